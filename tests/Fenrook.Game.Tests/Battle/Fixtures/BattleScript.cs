namespace Fenrook.Game.Tests.Battle.Fixtures;

/// <summary>What the scripted battle flows of a test do: their results in order, their length, a failure or a cancellation.</summary>
internal sealed class BattleScript
{
    public Queue<bool> Results { get; } = new();

    public float Seconds { get; set; } = 0.5f;

    public Exception? Failure { get; set; }

    /// <summary>Run by the flow just before it returns its result.</summary>
    public Action? BeforeReturn { get; set; }

    public Action? Started { get; set; }

    public int Runs { get; set; }

    public int Disposals { get; set; }
}
