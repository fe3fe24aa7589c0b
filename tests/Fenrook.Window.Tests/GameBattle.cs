using Fenrook.Battle;
using Fenrook.Battle.Cards.UI;
using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Projectiles;
using Fenrook.Battle.ResultScreen;
using Fenrook.Battle.Squads;
using Fenrook.Engine;
using Fenrook.Levels;
using Fenrook.Matchmaking;

namespace Fenrook.Window.Tests;

/// <summary>The live services of the battle scene now loaded, read from its own scope.</summary>
internal sealed class GameBattle
{
    private GameBattle(BattleLifetimeScope scope, IObjectResolver container)
    {
        Scope = scope;
        Reels = container.Resolve<UICardSlotsView>();
        Squads = container.Resolve<SquadService>();
        Aim = container.Resolve<CharacterAimService>();
        Projectiles = container.Resolve<ProjectileService>();
        Matchmaking = container.Resolve<UIMatchmakingScreenView>();
        Result = container.Resolve<UIBattleResultScreenView>();
        Levels = container.Resolve<LevelSelectionService>();
        CancelView = container.Resolve<UIAimCancelView>();
        PickSquad = container.Resolve<UIPickSquadView>();
        Container = container;
    }

    public BattleLifetimeScope Scope { get; }

    public IObjectResolver Container { get; }

    public UICardSlotsView Reels { get; }

    public SquadService Squads { get; }

    public CharacterAimService Aim { get; }

    public ProjectileService Projectiles { get; }

    public UIMatchmakingScreenView Matchmaking { get; }

    public UIBattleResultScreenView Result { get; }

    public LevelSelectionService Levels { get; }

    public UIAimCancelView CancelView { get; }

    public UIPickSquadView PickSquad { get; }

    /// <summary>Whether the "your turn" banner of the squad choice is showing.</summary>
    public bool PlayerTurnShown => PickSquad.PlayerTurnGroup is { } group && group.Alpha > 0f;

    public static GameBattle? Find(GameEngine engine)
    {
        var scene = engine.Scenes.GetScene(SceneManagement.SceneNameConstants.BattleScene);
        if (scene is not { IsLoaded: true } || scene.FindComponent<BattleLifetimeScope>() is not { Container: { } container } scope)
        {
            return null;
        }

        return new GameBattle(scope, container);
    }

    /// <summary>The reel whose button waits for a click, or null.</summary>
    public UICardSlot? ListeningReel() => Array.Find(Reels.Slots, s => s.IsAlive() && s.IsListening && s.SelectButton.IsAlive());

    /// <summary>The player's slot views lit for a card's placement (ring on, no squad picked from them yet).</summary>
    public IEnumerable<SquadSlotView> LitPlayerSlots(Scene scene)
    {
        foreach (var view in scene.FindComponents<SquadSlotView>())
        {
            if (view.SelectionRing is { } ring && ring.SceneObject.ActiveInHierarchy && view.BoxCollider is { Enabled: true } box
                && Squads.TryGetSlotIndexFromCollider(box, Team.Player, out _))
            {
                yield return view;
            }
        }
    }

    /// <summary>The player's squads that may fire now, their rings lit for the choice.</summary>
    public IEnumerable<SquadController> AvailablePlayerSquads()
    {
        if (!Squads.TryGetSquads(Team.Player, out var squads))
        {
            yield break;
        }

        foreach (var squad in squads)
        {
            if (!squad.IsEliminated && Squads.GetCooldown(squad) == 0 && squad.SlotView.SelectionRing is { } ring && ring.SceneObject.ActiveInHierarchy
                && ring.Color.A >= SquadSlotView.SelectableAlpha)
            {
                yield return squad;
            }
        }
    }
}
