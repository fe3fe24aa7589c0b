using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Squads;

namespace Fenrook.Game.Tests.Battle.Turns.Fakes;

/// <summary>Raises its scripted ends from Update: each aim completes or cancels after a number of updates.</summary>
internal sealed class FakeAimingInput : IBattleAimingInput
{
    private int _updates;

    public event Action? AimCompleted;

    public event Action? AimCancelled;

    /// <summary>What each aim does, one entry per aim; the last entry repeats.</summary>
    public List<(int Updates, bool Cancel)> Script { get; } = [(3, false)];

    public int Aims { get; private set; }

    public int Inits { get; private set; }

    public IBattleSquad? Squad { get; private set; }

    public bool HasHandlers => AimCompleted is not null || AimCancelled is not null;

    public void SetCurrentSquad(IBattleSquad? squad) => Squad = squad;

    public void Init()
    {
        Inits++;
        _updates = 0;
    }

    public void Update()
    {
        var (updates, cancel) = Script[Math.Min(Aims, Script.Count - 1)];
        if (++_updates < updates)
        {
            return;
        }

        Aims++;
        _updates = int.MinValue;
        if (cancel)
        {
            AimCancelled?.Invoke();
        }
        else
        {
            AimCompleted?.Invoke();
        }
    }
}
