using System.Numerics;
using Fenrook.Battle;
using Fenrook.Battle.Lobby;
using Fenrook.Battle.ResultScreen;
using Fenrook.Battle.Squads;
using Fenrook.Debugging.Config;
using Fenrook.Debugging.Menu;
using Fenrook.Debugging.Menu.SubMenus;
using Fenrook.Engine;
using Fenrook.Logging;
using Fenrook.RootScope;
using Xunit.Abstractions;

namespace Fenrook.Window.Tests;

/// <summary>
/// The app from its start through two battles into the third, played with the mouse in a real
/// window under Xvfb. The mouse is scripted input merged into the window backend's poll; every
/// point it goes to is read from the live scene (the reels' buttons, the slots' pick boxes seen
/// through the main camera), never fixed pixels. The pictures stay in the test output's
/// screenshots/game-loop folder, whose path the test prints.
/// </summary>
public sealed class GameLoopWindowTests(ITestOutputHelper output)
{
    [DisplayFact]
    public void By_the_mouse_a_new_player_goes_from_the_lobby_through_two_won_battles_and_the_unlock_claim_into_the_third()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "screenshots", "game-loop");
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }

        Directory.CreateDirectory(folder);
        output.WriteLine($"Pictures: {folder}");
        var data = Directory.CreateTempSubdirectory("fenrook-game-loop-");
        var console = ConsoleLog.Backend;
        var log = new CapturingLogBackend(console);
        ConsoleLog.Backend = log;
        List<string> pictures;
        try
        {
            using var game = new GameSession(folder, data.FullName);
            pictures = game.Pictures;
            Play(game);
            output.WriteLine($"Played {game.GameSeconds:F0} s of game time.");
        }
        finally
        {
            ConsoleLog.Backend = console;
            data.Delete(recursive: true);
        }

        var faults = log.Entries.Where(e => e.Sink is LogSink.Error or LogSink.Exception).Select(e => e.Message).ToArray();
        Assert.True(faults.Length == 0, "the game logged errors:\n" + string.Join("\n", faults));

        var loaded = pictures.Select(PngPixels.Load).ToArray();
        for (int i = 0; i < loaded.Length; i++)
        {
            string name = Path.GetFileName(pictures[i]);
            int colors = loaded[i].DistinctColors();
            double largest = GamePictures.LargestColorShare(loaded[i]);
            output.WriteLine($"{name}: {colors} colours, the commonest covers {largest:P0}");
            Assert.True(colors > 400, $"{name} is flat: {colors} colours");
            Assert.True(largest < 0.5, $"{name} is mostly one colour ({largest:P0})");
            for (int j = 0; j < i; j++)
            {
                double changed = GamePictures.ChangedShare(loaded[i], loaded[j]);
                Assert.True(changed > 0.02, $"{name} is nearly {Path.GetFileName(pictures[j])} ({changed:P1} of the pixels differ)");
            }
        }
    }

    private static void Play(GameSession game)
    {
        var engine = game.Engine;
        PlatformInfo.For(engine).IsDevelopmentEnvironment = true;
        BootstrapScene.Load(engine);
        GameBattle? battle = null;
        game.Until(() => (battle = GameBattle.Find(engine)) is not null, 10f, "the battle scene loads");
        var app = engine.Scenes.GetScene("BootstrapScene")!.FindComponent<ApplicationLifetimeScope>()!.Container!;
        var lobby = app.Resolve<LobbyVisualsProvider>().VisualRoot;
        game.Until(() => lobby.ActiveInHierarchy, 5f, "the lobby shows");
        game.Step(3);
        game.Picture("01-lobby");

        // The first level has no opponent search: the card reels come when the lobby has gone.
        PickCard(game, battle!, "02-cards", "02-placement");
        SelectSquad(game, battle!);
        AimAndShoot(game, battle!);

        // The bot's turn: its shot flies and lands.
        game.Until(() => battle!.Projectiles.HasActiveProjectiles, 30f, "the bot fires", skim: true);
        game.Until(() => !battle!.Projectiles.HasActiveProjectiles, 15f, "the bot's shot lands");
        game.Step(3);
        game.Picture("05-bot-shot");
        game.Wait(1f, skim: true);

        WinByMenu(game, app, battle!);
        game.Until(() => battle!.Result.SceneObject.ActiveInHierarchy, 15f, "the result screen shows", skim: true);
        game.Wait(1.5f, skim: true);
        game.Picture("06-result");

        // The first win moves a character's unlock on: the progress counts up under the result.
        var animator = battle!.Result.Animator!;
        game.Until(() => animator.GetCurrentAnimatorStateInfo(0).IsName(UIBattleResultScreenView.CharacterProgressionState), 8f, "the unlock progress shows", skim: true);
        game.Wait(1.8f, skim: true);
        game.Picture("07-unlock-progress");
        Assert.False(ClaimIfOffered(game, battle), "a claim after the first win");

        // The next battle comes by itself, through the opponent search of the second level.
        GameBattle? next = null;
        game.Until(() => (next = GameBattle.Find(engine)) is not null && !ReferenceEquals(next.Scope, battle.Scope), 40f, "the next battle's scene loads", skim: true);
        game.Until(() => next!.Matchmaking.SceneObject.ActiveInHierarchy, 15f, "the opponent search shows", skim: true);
        game.Wait(1.2f, skim: true);
        game.Picture("08-matchmaking");
        game.Until(() => !next!.Matchmaking.SceneObject.ActiveInHierarchy, 20f, "the opponent search ends", skim: true);
        game.Wait(1.5f, skim: true);
        game.Picture("09-next-battle");

        // Its first pick: a squad card goes to the lit slot the mouse taps.
        int before = next!.Squads.TryGetSquads(Team.Player, out var squads) ? squads.Count : 0;
        Assert.True(PickCard(game, next, null, "10-placement"), "the squad card asks for no slot");
        game.Until(() => next.Squads.TryGetSquads(Team.Player, out var now) && now.Count > before, 5f, "the tapped slot gets a new squad");
        game.Wait(1f, skim: true);

        // The second win unlocks the character the first one moved on: the result waits for the claim.
        WinByMenu(game, app, next);
        game.Until(() => next.Result.SceneObject.ActiveInHierarchy, 15f, "the second result shows", skim: true);
        Assert.True(ClaimIfOffered(game, next, "11-claim"), "no claim after the second win");
        game.Until(() => GameBattle.Find(engine) is { } third && !ReferenceEquals(third.Scope, next.Scope), 40f, "the third battle's scene loads after the claim", skim: true);
    }

    /// <summary>
    /// F1, B and I open the in-battle page (added over this battle's services, as the battle scope
    /// does not add it yet); W kills the enemy; F1 closes the menu before any picture.
    /// </summary>
    private static void WinByMenu(GameSession game, IObjectResolver app, GameBattle battle)
    {
        var menu = app.Resolve<DebugMenuContainer>();
        var battlePage = app.Resolve<BattleMenu>();
        foreach (var old in battlePage.Elements.OfType<BattleInGameMenu>().ToArray())
        {
            battlePage.Remove(old);
        }

        battlePage.Add(new BattleInGameMenu(app.Resolve<DebugSettings>(), new GameAimServiceView(battle.Aim), battle.Scope.LevelListConfig!, battle.Squads,
            app.Resolve<IApplicationEventsService>(), app.Resolve<ILoggerFactory>(), menu));
        game.Key(Key.F1);
        game.Key(Key.B);
        game.Key(Key.I);
        Assert.IsType<BattleInGameMenu>(menu.CurrentMenu);
        game.Key(Key.W);
        game.Key(Key.F1);
        Assert.False(menu.IsOpened);
    }

    /// <summary>Clicks a waiting reel (a squad card's when one is offered); taps a lit slot when the card asks for one.</summary>
    private static bool PickCard(GameSession game, GameBattle battle, string? cardsPicture, string placementPicture)
    {
        game.Until(() => battle.ListeningReel() is not null, 40f, "a card reel waits for its click", skim: true);
        game.Wait(0.6f);
        if (cardsPicture is not null)
        {
            game.Picture(cardsPicture);
        }

        var reels = battle.Reels.Slots.Where(s => s.IsAlive() && s.IsListening && s.SelectButton.IsAlive()).ToArray();
        var reel = Array.Find(reels, r => r.MainCard?.AmountText?.Content.StartsWith('+') == true) ?? reels[0];
        game.Tap(GameScreenPoints.Center(reel.SelectButton!.SceneObject.GetComponent<RectTransform>()!));
        game.Until(() => battle.ListeningReel() is null, 2f, "the reel takes the click");
        return PlaceCardIfAsked(game, battle, battle.Scope.SceneObject.Scene!, placementPicture);
    }

    private static bool PlaceCardIfAsked(GameSession game, GameBattle battle, Scene scene, string picture)
    {
        // A targeted card lights the slots it may go to, before the squad choice shows its banner;
        // a tap on one places the card. Slots lit for a few frames with no banner are that prompt.
        float end = game.GameSeconds + 4f;
        int litFrames = 0;
        while (game.GameSeconds < end && !battle.PlayerTurnShown)
        {
            var lit = battle.LitPlayerSlots(scene).FirstOrDefault();
            litFrames = lit is null ? 0 : litFrames + 1;
            if (litFrames >= 3 && GameScreenPoints.TryFindPick(Camera.Main!, lit!.BoxCollider!, out var point))
            {
                game.Wait(0.4f);
                game.Picture(picture);
                game.Tap(point);
                game.Step(3);
                return true;
            }

            game.Step();
        }

        return false;
    }

    private static void SelectSquad(GameSession game, GameBattle battle)
    {
        SquadController? squad = null;
        game.Until(() => (squad = battle.AvailablePlayerSquads().FirstOrDefault()) is not null, 20f, "a squad of the player's may fire");
        game.Wait(0.3f);
        Assert.True(GameScreenPoints.TryFindPick(Camera.Main!, squad!.SelectionCollider!, out var point), "no point on screen picks the squad's slot");
        game.Press(point);
        game.Until(() => battle.Aim.ActiveSquad is not null, 2f, "the held press chooses the squad");
        game.Wait(0.2f);
        game.Release(point);
    }

    /// <summary>
    /// A drag from the middle of the screen, steered by the angles the aim shows until they meet the
    /// tutorial's (or a lob of 35°), then released away from the cancel zones.
    /// </summary>
    private static void AimAndShoot(GameSession game, GameBattle battle)
    {
        // The press that chose the squad never starts the aim: the drag is a new press.
        game.Wait(0.5f);
        var level = battle.Levels.CurrentLevelConfig!;
        var target = level.InputTutorial && battle.Aim.PlayerShotCount < level.TutorialAngles.Count
            ? new Vector2(level.TutorialAngles[battle.Aim.PlayerShotCount].HorizontalAngle, level.TutorialAngles[battle.Aim.PlayerShotCount].VerticalAngle)
            : new Vector2(0f, 35f);
        float threshold = MathF.Max(1f, level.TutorialAngleThreshold / 2f);
        var screen = new Vector2(Camera.Main!.PixelWidth, Camera.Main.PixelHeight);
        var point = screen / 2f;
        game.Press(point);
        game.Until(() => battle.Aim.IsAiming, 3f, "the press starts the aim");
        game.Step(2);
        var angles = Angles(battle);

        // How far one pixel turns each angle, measured on a short move along each axis.
        const float Probe = 40f;
        point += new Vector2(Probe, 0f);
        game.Move(point);
        game.Step();
        float perPixelX = (Angles(battle).X - angles.X) / Probe;
        angles = Angles(battle);
        point += new Vector2(0f, -Probe);
        game.Move(point);
        game.Step();
        float perPixelY = (Angles(battle).Y - angles.Y) / -Probe;
        for (int i = 0; i < 12 && Vector2.Distance(Angles(battle), target) > threshold; i++)
        {
            var error = target - Angles(battle);
            var move = new Vector2(MathF.Abs(perPixelX) > 1e-4f ? error.X / perPixelX : 0f, MathF.Abs(perPixelY) > 1e-4f ? error.Y / perPixelY : 0f);
            point = Vector2.Clamp(point + move, new Vector2(5f, 5f), screen - new Vector2(5f, 5f));
            game.Move(point);
            game.Step();
        }

        Assert.True(Vector2.Distance(Angles(battle), target) <= level.TutorialAngleThreshold || !level.InputTutorial, $"the drag does not meet the tutorial's angles {target}: {Angles(battle)}");
        Assert.False(battle.CancelView.IsHoveringAtCancel(point), "the drag ends on a cancel zone");
        game.Wait(0.4f);
        game.Picture("03-aiming");
        game.Release(point);

        game.Until(() => battle.Projectiles.HasActiveProjectiles, 5f, "the shot leaves");
        int flying = battle.Projectiles.ActiveProjectiles.Count;
        game.Until(() => battle.Projectiles.ActiveProjectiles.Count < flying, 15f, "the shot lands");
        game.Step(3);
        game.Picture("04-explosion");
    }

    private static Vector2 Angles(GameBattle battle) => new(battle.Aim.LastAngles.Horizontal, battle.Aim.LastAngles.Vertical);

    private static bool ClaimIfOffered(GameSession game, GameBattle battle, string? picture = null)
    {
        // A win that completes a character's unlock shows the unlocked character and waits for the claim button.
        var animator = battle.Result.Animator!;
        float end = game.GameSeconds + 10f;
        while (game.GameSeconds < end && battle.Result.SceneObject.ActiveInHierarchy)
        {
            var state = animator.GetCurrentAnimatorStateInfo(0);
            if (state.IsName(UIBattleResultScreenView.CharacterUnlockedStartState) && battle.Result.ClaimCharacterButton is { } claim)
            {
                game.Wait(state.Length + 0.3f, skim: true);
                if (picture is not null)
                {
                    game.Picture(picture);
                }

                game.Tap(GameScreenPoints.Center(claim.SceneObject.GetComponent<RectTransform>()!));
                game.Until(() => !animator.GetCurrentAnimatorStateInfo(0).IsName(UIBattleResultScreenView.CharacterUnlockedStartState), 2f, "the claim button takes the click");
                return true;
            }

            game.Step(1, skim: true);
        }

        return false;
    }
}
