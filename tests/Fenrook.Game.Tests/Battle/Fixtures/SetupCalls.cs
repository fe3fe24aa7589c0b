namespace Fenrook.Game.Tests.Battle.Fixtures;

/// <summary>The calls the fakes of one battle saw, in order.</summary>
internal sealed class SetupCalls
{
    public List<string> Order { get; } = [];
}
