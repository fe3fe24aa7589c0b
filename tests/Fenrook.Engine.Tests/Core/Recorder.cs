/*
 * Test doubles that turn engine callbacks into text, so a test can assert the order of calls.
 * Recorders given the same list and different tags interleave their entries there as
 * "tag.Callback". The hook adds bare phase names to the list it was constructed with.
 */
using Fenrook.Engine;

namespace Fenrook.Engine.Tests.Core;

/// <summary>Writes every lifecycle call it receives into a shared journal.</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// Read at each call, so entries made before a reassignment stay in the earlier list.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    public string Tag { get; set; } = "r";

    protected internal override void Awake() => Journal.Add($"{Tag}.Awake");

    protected internal override void OnEnable() => Journal.Add($"{Tag}.OnEnable");

    protected internal override void Start() => Journal.Add($"{Tag}.Start");

    protected internal override void FixedUpdate() => Journal.Add($"{Tag}.FixedUpdate");

    protected internal override void Update() => Journal.Add($"{Tag}.Update");

    protected internal override void LateUpdate() => Journal.Add($"{Tag}.LateUpdate");

    protected internal override void OnDisable() => Journal.Add($"{Tag}.OnDisable");

    protected internal override void OnDestroy() => Journal.Add($"{Tag}.OnDestroy");

    /// <summary>
    /// Journalled as "Quit", not under the method's name.
    /// </summary>
    protected internal override void OnApplicationQuit() => Journal.Add($"{Tag}.Quit");
}

/// <summary>A hook that notes the phase it ran in.</summary>
internal sealed class PhaseHook(List<string> journal) : IFrameHook
{
    public void Run(FramePhase phase) => journal.Add(phase.ToString());
}
