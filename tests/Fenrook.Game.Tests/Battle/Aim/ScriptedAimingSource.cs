/*
 * Returns whatever Values holds and raises an event only when the matching method is called, so no
 * pointer or frame is involved. Init and SetCurrentSquad do nothing.
 */
using System.Numerics;
using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Squads;

namespace Fenrook.Game.Tests.Battle.Aim;

/// <summary>An aiming source whose values and events the test sets.</summary>
internal sealed class ScriptedAimingSource : IAimingInput
{
    public event Action? AimStarted;

    public event Action? AimCompleted;

    public event Action? AimCancelled;

    public Vector2 Values { get; set; } = new(0.5f, 0.5f);

    /// <summary>
    /// Counts the calls of Update, so a test can tell whether the input is being driven.
    /// </summary>
    public int Updates { get; private set; }

    public void Init()
    {
    }

    public void Update() => Updates++;

    public void SetCurrentSquad(IAimingSquad? squad)
    {
    }

    public Vector2 GetCurrentAnglePercentage() => Values;

    public void Start() => AimStarted?.Invoke();

    public void Complete() => AimCompleted?.Invoke();

    public void Cancel() => AimCancelled?.Invoke();
}
