using System.Numerics;
using Fenrook.Battle;
using Fenrook.Battle.Cards.UI;
using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Squads;
using Fenrook.Debugging.Menu;
using Fenrook.Debugging.Menu.SubMenus;
using Fenrook.Engine;
using Fenrook.Game.Tests.Battle.Fixtures;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.DevMenu;

/// <summary>
/// The application with the bootstrap scene's own battle (the game's content) on a headless engine,
/// and the developer menu driven through scripted keys and mouse buttons at GUI pixels.
/// </summary>
internal sealed class RealBattle : IDisposable
{
    public RealBattle(bool development = true)
    {
        App = new BattleApp(development: development, registerBattleScene: static _ => { });
        App.Boot();
    }

    public BattleApp App { get; }

    public TestHost Host => App.Host;

    public BattleLifetimeScope? Scope => App.BattleScene?.FindComponent<BattleLifetimeScope>() is { IsBuilt: true } scope ? scope : null;

    public IObjectResolver Battle => Scope?.Container ?? throw new Xunit.Sdk.XunitException("No battle scope is built.");

    public SquadService Squads => Battle.Resolve<SquadService>();

    public DebugMenuContainer Menu => App.App.Resolve<DebugMenuContainer>();

    public BattleMenu BattlePage => App.App.Resolve<BattleMenu>();

    public GuiSystem Gui => GuiSystem.For(Host.Engine);

    /// <summary>
    /// Steps until the battle's flow has started over the level's pre-placed squads of both sides:
    /// it counts eliminations from then on, and its opening takes some seconds before the deployment
    /// asks for the first card (from then on a round ends only after the player's pick). By then the
    /// first 0.2 s, in which polled labels show their constructor texts, are long past.
    /// </summary>
    public void WaitForSquads() =>
        Host.StepUntil(
            () => Scope is not null && Squads.CountCharacters(Team.Player) > 0 && Squads.CountCharacters(Team.Enemy) > 0
                && Host.Log.Entries.Count(e => e.Message.Contains("Starting battle", StringComparison.Ordinal)) > App.BattlesEnded,
            900,
            "the battle has started with both sides' squads standing");

    /// <summary>Steps until a battle scope is built and its page added.</summary>
    public void WaitForBattle() => Host.StepUntil(() => Scope is not null && BattlePage.Elements.Count == 2, 900, "a battle with its page");

    /// <summary>Whether the deployment still waits to start; what a test does by then must be done before.</summary>
    public bool BeforeDeployment => !Battle.Resolve<UICardSlotsView>().SceneObject.ActiveInHierarchy;

    public void OpenInGamePage()
    {
        if (!Menu.IsOpened)
        {
            Host.PressKey(Key.F1);
        }

        Host.PressKey(Key.B);
        Host.PressKey(Key.I);
        Assert.Same(Battle.Resolve<BattleInGameMenu>(), Menu.CurrentMenu);
    }

    /// <summary>
    /// Plays the player up to the middle of an aim: clicks the given card when the reels wait, holds
    /// on the first fully lit slot ring (placement, then squad selection), then drags for the aim.
    /// Answers the aim service's view of the aim and which angle bar shows at the drag's middle.
    /// </summary>
    public (bool Aiming, bool VerticalBar, bool HorizontalBar) AimOnce(int card, int maxFrames = 900)
    {
        var start = new Vector2(960f, 300f);
        var end = new Vector2(840f, 120f);
        for (int f = 0; f < maxFrames; f++)
        {
            Host.Step();
            var aim = Battle.Resolve<CharacterAimService>();
            var cards = Battle.Resolve<UICardSlotsView>();
            if (cards.SceneObject.ActiveInHierarchy && cards.Slots.Length > card && cards.Slots[card].SelectButton is { IsInteractable: true } button)
            {
                ScreenPoints.Click(Host, button);
                continue;
            }

            if (LitRing() is { } point)
            {
                Host.PointerDown(point);
                Host.Step(3);
                Host.PointerUp(point);
                Host.Step(3);
                continue;
            }

            if (aim.ActiveSquad?.Team == Team.Player && !Input.PointerHeld)
            {
                Host.PointerDown(start);
                Host.Step();
                Host.PointerMove(Vector2.Lerp(start, end, 0.5f));
                Host.Step();
                var seen = (aim.IsAiming, Battle.Resolve<UIVerticalAngleBar>().SceneObject.ActiveInHierarchy, Battle.Resolve<UIHorizontalAngleBar>().SceneObject.ActiveInHierarchy);
                Host.PointerMove(end);
                Host.Step();
                Host.PointerUp(end);
                Host.Step();
                return seen;
            }
        }

        throw new Xunit.Sdk.XunitException("The player's aim was not reached.");
    }

    /// <summary>The screen point of the first fully lit slot ring (a slot to place on or a squad to select), or none.</summary>
    public Vector2? LitRing()
    {
        var ring = App.BattleScene!.FindComponents<SquadSlotView>().FirstOrDefault(v => v.SelectionRing is { } r && r.SceneObject.ActiveInHierarchy && r.Color.A > 0.9f);
        if (ring is null || Camera.Main is not { } camera)
        {
            return null;
        }

        var at = camera.WorldToScreenPoint(ring.Transform.Position);
        return new Vector2(at.X, at.Y);
    }

    /// <summary>Clicks the given card when the reels wait, until a slot ring is lit outside the card prompt.</summary>
    public Vector2 PlayCardUntilSquadSelection(int card, int maxFrames = 900)
    {
        for (int f = 0; f < maxFrames; f++)
        {
            Host.Step();
            var cards = Battle.Resolve<UICardSlotsView>();
            if (cards.SceneObject.ActiveInHierarchy && cards.Slots.Length > card && cards.Slots[card].SelectButton is { IsInteractable: true } button)
            {
                ScreenPoints.Click(Host, button);
            }
            else if (!cards.SceneObject.ActiveInHierarchy && LitRing() is { } ring)
            {
                return ring;
            }
        }

        throw new Xunit.Sdk.XunitException("The player's squad selection was not reached.");
    }

    public Vector2 ToScreen(Vector2 gui) => new(gui.X, RenderWorld.For(Host.Engine).ScreenHeight - gui.Y);

    public void ClickText(string text, int button = 0)
    {
        var line = GuiTexts.Require(Gui, text);
        var point = ToScreen(new Vector2(line.X + (line.Width / 2f), line.Y + (line.Height / 2f)));
        Host.MouseDown(button, point);
        Host.Step();
        Host.MouseUp(button, point);
        Host.Step();
    }

    public void Dispose() => App.Dispose();
}
