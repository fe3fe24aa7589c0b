using Fenrook.Battle;
using Fenrook.Content.Battle;
using Fenrook.Engine;
using Fenrook.Game.Tests.Battle.Fixtures;
using Fenrook.RootScope;

namespace Fenrook.Game.Tests.Battle.Game;

/// <summary>The real application with the game's battle scene and content, its player played by the mouse driver.</summary>
internal sealed class GameSession : IDisposable
{
    /// <summary>The longest a battle may take, in game time.</summary>
    public const float BattleTimeLimit = 20f * 60f;

    public GameSession(int seed)
    {
        Seed = seed;
        App = new BattleApp(seed: seed, registerBattleScene: BattleSceneBuilder.RegisterGame);
        App.Boot();
        Driver = new MousePlayerDriver(App.Host.Engine, App.Host.ScriptedInput);
        App.AppScope.Container!.Resolve<IApplicationEventsService>().BattleEnded += () =>
        {
            EndedAt.Add(App.Host.Time.Time);
            OnBattleEnded?.Invoke();
        };
    }

    public int Seed { get; }

    /// <summary>The battle scene of the last battle played.</summary>
    public Fenrook.Engine.Scene? PlayedScene { get; private set; }

    /// <summary>Runs at each battle ended, after the application's own handler.</summary>
    public Action? OnBattleEnded { get; set; }

    public BattleApp App { get; }

    public MousePlayerDriver Driver { get; }

    /// <summary>The game time at each battle ended.</summary>
    public List<float> EndedAt { get; } = [];

    /// <summary>The name of the level of the battle running now, once its set-up has made it.</summary>
    public string? CurrentLevelName()
    {
        var scope = App.BattleScene?.FindComponent<BattleLifetimeScope>(includeInactive: true);
        return scope?.Container?.Resolve<Fenrook.Levels.LevelSelectionService>().CurrentLevel is { } level && level.IsAlive() ? level.SceneObject.Name : null;
    }

    /// <summary>Steps, the driver playing, until one more battle has ended; a stuck battle fails with its level, seed and log tail.</summary>
    public void PlayBattle(Action? eachFrame = null)
    {
        int ended = App.BattlesEnded;
        PlayedScene = App.BattleScene;
        float start = App.Host.Time.Time;
        string? level = null;
        int frames = (int)MathF.Ceiling(BattleTimeLimit / App.Host.FrameDelta);
        for (int i = 0; i < frames && App.BattlesEnded == ended; i++)
        {
            Driver.Tick();
            App.Host.Step();
            level ??= CurrentLevelName();
            PlayedScene ??= App.BattleScene;
            eachFrame?.Invoke();
        }

        if (App.BattlesEnded == ended)
        {
            var tail = App.Host.Log.Entries.TakeLast(40).Select(e => $"[{e.Sink}] {e.Message}");
            throw new TimeoutException($"Battle {ended + 1} on level {level ?? "(none)"} with seed {Seed} did not end within {BattleTimeLimit} s of game time (started at {start} s). {FieldState()}{Environment.NewLine}{string.Join(Environment.NewLine, tail)}");
        }
    }

    /// <summary>Each side's squads: where they stand, their characters and health.</summary>
    public string FieldState()
    {
        var scope = App.BattleScene?.FindComponent<BattleLifetimeScope>(includeInactive: true);
        if (scope?.Container?.Resolve<Fenrook.Battle.Squads.SquadService>() is not { } squads)
        {
            return "No battle scope.";
        }

        string Side(Team team) => squads.TryGetSquads(team, out var list)
            ? string.Join("; ", list.Select(s => $"{s.CharacterConfig?.CharacterName} at {s.GetCenterPosition()}: {s.GetCharacters().Count} alive, {s.GetCharacters().Sum(c => c.Health)} hp"))
            : "none";
        return $"Player: {Side(Team.Player)}. Enemy: {Side(Team.Enemy)}.";
    }

    /// <summary>Lets go of the last battle: its scene and what the driver looked at in it.</summary>
    public void ForgetPlayedBattle()
    {
        PlayedScene = null;
        Driver.Forget();
    }

    public void Dispose() => App.Dispose();
}
