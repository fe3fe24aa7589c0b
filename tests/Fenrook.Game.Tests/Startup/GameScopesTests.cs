/*
 * Runs the game's application scope and a battle scope of type SeamBattleLifetimeScope through
 * BattleApp. One test resolves everything the two containers register; the others play a battle
 * over the real squad service and kill one side through the debug page. The battle scope appears
 * only some frames after Boot, so each test polls for it and touches its Container only once
 * IsBuilt is true. Unresolved relies on RegisteredTypes, which reads the registrations by
 * reflection.
 */
using System.Reflection;
using Fenrook.Battle;
using Fenrook.Battle.Characters;
using Fenrook.Battle.Squads;
using Fenrook.Content.Battle;
using Fenrook.Debugging.Abstractions;
using Fenrook.Debugging.Config;
using Fenrook.Debugging.Menu;
using Fenrook.Debugging.Menu.SubMenus;
using Fenrook.Engine;
using Fenrook.Game.Tests.Battle.Fixtures;
using Fenrook.Levels;
using Fenrook.Logging;
using Fenrook.RootScope;

namespace Fenrook.Game.Tests.Startup;

/// <summary>
/// The game's own scopes, not shapes of them: the application scope of the bootstrap scene and the
/// battle scope with its real registrations (fakes only where a service's class is not built yet).
/// Every type each scope registers must resolve, in the development and in the normal mode.
/// </summary>
public sealed class GameScopesTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_registration_of_the_application_and_battle_scopes_resolves(bool development)
    {
        using var app = new BattleApp(development: development, registerBattleScene: e => BattleSceneBuilder.Register<SeamBattleLifetimeScope>(e));
        app.Boot();
        Assert.Empty(Unresolved(app.App));
        // The debug menu's types are registered in development only, so the expected result is the
        // flag itself; DebugSettings is there in both modes.
        Assert.Equal(development, app.App.TryResolve<DebugMenuContainer>(out _));
        Assert.Equal(development, app.App.TryResolve<IDebugMenuRegistration>(out _));
        Assert.True(app.App.TryResolve<DebugSettings>(out _));

        SeamBattleLifetimeScope? scope = null;
        // The condition stores the scope as it polls. A missing scene or an unbuilt scope fails
        // the pattern, so the wait goes on, for at most 120 frames.
        app.Host.StepUntil(() => (scope = app.BattleScene?.FindComponent<SeamBattleLifetimeScope>()) is { IsBuilt: true }, 120, "the battle scope is built");
        var battle = scope!.Container!;
        Assert.Same(app.App, battle.Parent);
        Assert.Empty(Unresolved(battle));

        // The squads' roles are the one squad service, not stand-ins.
        var squads = battle.Resolve<SquadService>();
        // Separate instances would each keep their own squads, and a count asked of one would miss
        // those set up through another.
        Assert.Same(squads, battle.Resolve<ISquadSetup>());
        Assert.Same(squads, battle.Resolve<ISquadCharacterCounts>());
        Assert.Same(squads, battle.Resolve<ISquadService>());
        Assert.Same(battle.Resolve<LevelSelectionService>(), battle.Resolve<ICurrentLevelSource>());
        Assert.NotNull(battle.Resolve<CharacterFactory>());
        Assert.Empty(app.Host.Log.Lines(LogSink.Exception));
    }

    [Fact]
    public void A_battle_over_the_real_squads_sets_up_the_level_s_pre_placed_squads_and_ends()
    {
        using var app = new BattleApp(registerBattleScene: e => BattleSceneBuilder.Register<SeamBattleLifetimeScope>(e));
        app.Boot();
        // Peaks over the whole run, because a single reading could come before the squads stand or
        // after they have lost characters. A peak of exactly 2 also shows that no side got extra
        // ones.
        int player = 0, enemy = 0;
        app.RunBattles(1, eachFrame: () =>
        {
            // Frames without a built battle scope are skipped.
            if (app.BattleScene?.FindComponent<SeamBattleLifetimeScope>() is { IsBuilt: true } scope)
            {
                var squads = scope.Container!.Resolve<SquadService>();
                player = Math.Max(player, squads.CountCharacters(Team.Player));
                enemy = Math.Max(enemy, squads.CountCharacters(Team.Enemy));
            }
        });

        Assert.Equal(2, player);
        Assert.Equal(2, enemy);
        Assert.Single(app.Events.Named("battle_finish"));
        Assert.Empty(app.Host.Log.Lines(LogSink.Exception));
        Assert.Empty(app.Host.Log.Lines(LogSink.Error));
    }

    [Fact]
    public void The_in_battle_page_kills_a_side_of_the_real_squads_and_the_squad_service_reports_it_eliminated()
    {
        using var app = new BattleApp(registerBattleScene: e => BattleSceneBuilder.Register<SeamBattleLifetimeScope>(e));
        app.Script.Seconds = 30f;
        app.Boot();
        SquadService? squads = null;
        // The enemy check assigns squads, so the player check, which uses it, has to come second.
        app.Host.StepUntil(
            () => app.BattleScene?.FindComponent<SeamBattleLifetimeScope>() is { IsBuilt: true } scope
                && (squads = scope.Container!.Resolve<SquadService>()).CountCharacters(Team.Enemy) == 2
                && squads.CountCharacters(Team.Player) == 2,
            600,
            "both sides' squads stand");
        var eliminated = new List<Team>();
        // Subscribed once both sides stand and before the kill, so the list holds only what the
        // page brings about.
        squads!.TeamEliminated += eliminated.Add;
        var battle = app.BattleScene!.FindComponent<SeamBattleLifetimeScope>()!.Container!;
        // Put together from both containers: the level list and squads come from the battle, the
        // rest from the application, with a fake for aiming. DebugMenuContainer resolves only in
        // development mode, so the app must run in it here.
        var page = new BattleInGameMenu(app.App.Resolve<DebugSettings>(), new Fenrook.Game.Tests.DevMenu.FakeAimService(), battle.Resolve<LevelListConfig>(),
            battle.Resolve<ISquadService>(), app.App.Resolve<IApplicationEventsService>(), app.App.Resolve<ILoggerFactory>(), app.App.Resolve<DebugMenuContainer>());

        page.EliminateTeam(Team.Enemy);
        app.Host.StepUntil(() => eliminated.Count > 0, 300, "the enemy side is eliminated");

        // Exactly one report is expected, for the enemy; the player's two characters must be
        // untouched.
        Assert.Equal([Team.Enemy], eliminated);
        Assert.Equal(0, squads.CountCharacters(Team.Enemy));
        Assert.Equal(2, squads.CountCharacters(Team.Player));
        Assert.Empty(app.Host.Log.Lines(LogSink.Exception));
    }

    /// <summary>Each type the scope's own registrations are resolvable as, with the failure it gave.</summary>
    private static List<string> Unresolved(IObjectResolver container)
    {
        // Failures are gathered instead of stopping at the first, so one failed run names all the
        // types that need attention.
        var failures = new List<string>();
        foreach (var type in RegisteredTypes(container))
        {
            try
            {
                // A null counts as a failure too, although nothing was thrown.
                if (container.Resolve(type) is null)
                {
                    failures.Add($"{type.Name}: null");
                }
            }
            catch (ContainerException e)
            {
                // Only the container's own exception is collected; another type leaves the method
                // and fails the test at once.
                failures.Add($"{type.Name}: {e.Message}");
            }
        }

        return failures;
    }

    // The engine keeps a scope's registration list to itself; the game's tests read it by reflection
    // rather than widen the engine's surface for them.
    private static List<Type> RegisteredTypes(IObjectResolver container)
    {
        const BindingFlags Internal = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        // Both properties are found by their names as text and cast to arrays. Renaming one or
        // changing its type still compiles, and shows only as an exception here.
        var registrations = (Array)container.GetType().GetProperty("Registrations", Internal)!.GetValue(container)!;
        var types = new List<Type>();
        foreach (var registration in registrations)
        {
            foreach (var type in (Type[])registration.GetType().GetProperty("ServiceTypes", Internal)!.GetValue(registration)!)
            {
                // A type registered several times is tried once, in the place where it was first
                // seen.
                if (!types.Contains(type))
                {
                    types.Add(type);
                }
            }
        }

        // Without this an empty list would let Unresolved report no failures and the test pass
        // with nothing checked.
        Assert.NotEmpty(types);
        return types;
    }
}
