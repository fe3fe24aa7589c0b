/*
 * Stands in for the aim service by listening to one bound input at a time and turning its events
 * into an aiming result. Binding subscribes the handlers and resets the result to None; completion
 * and cancellation then set it, and callers poll it. The input stays bound after either event
 * until it is disabled or another is bound. The active squad must be selected before the aim
 * completes, since that is when it is copied as the last firing one.
 */
using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Squads;

namespace Fenrook.Game.Tests.Battle.Turns.Fakes;

/// <summary>The aim service's hand-over: an input's completion makes the squad the last firing one, its cancellation gives Cancelled.</summary>
internal sealed class FakeAimService(List<string>? journal = null) : IBattleAimService
{
    private IBattleAimingInput? _bound;

    public List<string> Journal { get; } = journal ?? [];

    public IBattleSquad? ActiveSquad { get; set; }

    public IBattleSquad? LastFiringSquad { get; set; }

    public AimingResult Result { get; set; }

    /// <summary>When set, a completed aim is turned into a tutorial retry this many times.</summary>
    public int TutorialRetries { get; set; }

    public int DisableCalls { get; private set; }

    public bool IsBound => _bound is not null;

    public void SelectSquad(IBattleSquad? squad)
    {
        Journal.Add($"select {squad}");
        ActiveSquad = squad;
    }

    public void ClearActiveSquad()
    {
        Journal.Add("clear active");
        ActiveSquad = null;
    }

    public void EnableSquadAiming(IBattleAimingInput input) => Bind(input, "aim bound");

    public void EnableSquadAimingWithoutTrajectory(IBattleAimingInput input) => Bind(input, "bot aim bound");

    public void DisableSquadAiming()
    {
        // Counted even with nothing bound, and Bind also passes through here, so one enable
        // followed by one disable gives 2.
        DisableCalls++;
        if (_bound is null)
        {
            return;
        }

        _bound.AimCompleted -= OnCompleted;
        _bound.AimCancelled -= OnCancelled;
        _bound = null;
        Journal.Add("aim unbound");
    }

    public AimingResult GetAimingResult() => Result;

    public void ResetAimingForTutorialRetry() => Result = AimingResult.None;

    private void Bind(IBattleAimingInput input, string line)
    {
        // Drops the previous input first, so its events can no longer change the result of the new
        // aim.
        DisableSquadAiming();
        _bound = input;
        Result = AimingResult.None;
        input.AimCompleted += OnCompleted;
        input.AimCancelled += OnCancelled;
        Journal.Add(line);
    }

    private void OnCompleted()
    {
        // With 2 retries, the first two completions give TutorialRetry and leave LastFiringSquad
        // alone; the third gives Completed.
        if (TutorialRetries > 0)
        {
            TutorialRetries--;
            Result = AimingResult.TutorialRetry;
            return;
        }

        Result = AimingResult.Completed;
        LastFiringSquad = ActiveSquad;
    }

    private void OnCancelled() => Result = AimingResult.Cancelled;
}
