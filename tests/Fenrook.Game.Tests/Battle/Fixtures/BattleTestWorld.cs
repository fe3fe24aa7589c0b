using Fenrook.Battle;
using Fenrook.Engine;
using Fenrook.Levels;

namespace Fenrook.Game.Tests.Battle.Fixtures;

/// <summary>What the test battle scopes of one engine share: the script, the fakes' calls, and the scopes built so far.</summary>
internal sealed class BattleTestWorld
{
    public BattleScript Script { get; } = new();

    public FakeAimService Aim { get; } = new();

    public List<BattleScope> Scopes { get; } = [];

    public Exception? SetupFailure { get; set; }

    public Func<CancellationToken, Task>? PreSpawn { get; set; }

    public static BattleTestWorld For(GameEngine engine) => engine.GetSubsystem(_ => new BattleTestWorld());

    /// <summary>One battle's scope and the fakes it resolved.</summary>
    internal sealed record BattleScope(TestBattleLifetimeScope Scope, SetupCalls Calls)
    {
        public IObjectResolver Container => Scope.Container!;

        public LevelSelectionService Levels => Container.Resolve<LevelSelectionService>();

        public T Get<T>() where T : class => Container.Resolve<T>();
    }
}
