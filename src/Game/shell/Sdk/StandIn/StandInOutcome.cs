namespace Fenrook.Sdk;

/// <summary>How a stand-in SDK answers its start-up call, so tests can play every case.</summary>
public enum StandInOutcome
{
    Succeed,

    /// <summary>Answers, but reports itself not ready (or an unavailable dependency).</summary>
    Fail,

    Throw,

    /// <summary>Never answers.</summary>
    Hang,
}
