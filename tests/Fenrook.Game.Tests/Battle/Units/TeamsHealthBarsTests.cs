/*
 * Exercises the two team bars at the top level of a battle, by changing fake squad counts and
 * reading labels, fill widths and tweens. The fixture hooks Service.Tick into the frame loop, but
 * the service counts only between Show and Hide, and Show itself takes a first count without
 * waiting for a frame. A bar's fill is the living units divided by everyone the team has had since
 * ResetRound, so arrivals raise the divisor as well.
 */
using Fenrook.Art;
using Fenrook.Battle;
using Fenrook.Battle.TeamsHealthBars;
using Fenrook.Battle.TeamsHealthBars.UI;
using Fenrook.Content.Battlefield;
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.Battle.Units;

public class TeamsHealthBarsTests
{
    private sealed class Screen : IDisposable
    {
        public Screen()
        {
            Host = new TestHost();
            Host.CreateScene("BattleScene");
            View = TeamsHealthBarsTemplate.Build();
            // Squads and Model are set by property initialisers, so they exist before this line.
            // Tests change them afterwards through the same instances.
            Service = new TeamsHealthBarsService(Squads, Model, View);
            FrameHook.Add(Service.Tick);
        }

        public TestHost Host { get; }

        public FakeSquadCounts Squads { get; } = new();

        public BattleModel Model { get; } = new();

        public UITeamsHealthBarsView View { get; }

        public TeamsHealthBarsService Service { get; }

        public UISingleTeamHealthBarView Player => View.PlayerTeamHealthBarView!;

        public UISingleTeamHealthBarView Enemy => View.EnemyTeamHealthBarView!;

        /// <summary>
        /// Meaningful only when the root has a width; for an empty team the tests read the fill's
        /// width directly.
        /// </summary>
        public static float Share(UISingleTeamHealthBarView bar) => bar.BarFill!.Rect.Width / bar.BarFillRoot!.Rect.Width;

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_round_counts_losses_and_arrivals_against_everyone_the_team_had()
    {
        using var screen = new Screen();
        Assert.Equal(0f, screen.View.CanvasGroup!.Alpha);
        Assert.Equal(0f, screen.Player.BarFillBlinkImage!.Color.A);

        screen.Squads.Player = 5;
        // The round is reset after the squad is filled, so the team starts with 5 of 5 and a full
        // bar.
        screen.Service.ResetRound();
        screen.Service.Show();
        Assert.Equal("5", screen.Player.UnitsCountLabel!.Content);
        Assert.Equal(1f, Screen.Share(screen.Player), 4);
        // Half a second lets the fade-in finish. The first count is no loss, so the bar itself
        // must not be tweening.
        screen.Host.StepSeconds(0.5f);
        Assert.Equal(1f, screen.View.CanvasGroup.Alpha);
        Assert.False(Tweens.IsTweening(screen.Player.Transform));

        screen.Squads.Player = 3;
        screen.Host.Step();
        Assert.Equal("3", screen.Player.UnitsCountLabel.Content);
        Assert.Equal(0.6f, Screen.Share(screen.Player), 4);
        // The blink has already begun to fade within this frame, so it is checked against a bound
        // and not against 1.
        Assert.True(screen.Player.BarFillBlinkImage.Color.A > 0.8f);
        Assert.True(Tweens.IsTweening(screen.Player.Transform));
        Assert.Equal(Screen.Share(screen.Player), screen.Player.BarFillBlink!.Rect.Width / screen.Player.BarFillRoot!.Rect.Width, 4);
        screen.Host.StepSeconds(0.5f);
        Assert.Equal(0f, screen.Player.BarFillBlinkImage.Color.A);
        Assert.False(Tweens.IsTweening(screen.Player.Transform));

        // Two arrivals raise the total from 5 to 7, so the fill ends at 5 / 7, about 0.714, and
        // does not return to full. A gain causes no blink.
        screen.Squads.Player = 5;
        screen.Host.Step();
        Assert.Equal("5", screen.Player.UnitsCountLabel.Content);
        Assert.Equal(7, screen.Service.PlayerTotalSpawned);
        Assert.Equal(5f / 7f, Screen.Share(screen.Player), 4);
        Assert.Equal(0f, screen.Player.BarFillBlinkImage.Color.A);
    }

    [Fact]
    public void A_team_without_characters_reads_0_with_an_empty_fill_also_after_a_round_that_had_some()
    {
        using var screen = new Screen();
        screen.Squads.Enemy = 4;
        screen.Service.Show();
        Assert.Equal(1f, Screen.Share(screen.Enemy), 4);

        screen.Service.Hide();
        screen.Squads.Enemy = 0;
        // The reset clears the earlier 4, leaving 0 units out of 0. That share must come out as an
        // empty fill, not as NaN.
        screen.Service.ResetRound();
        screen.Service.Show();

        Assert.Equal("0", screen.Enemy.UnitsCountLabel!.Content);
        Assert.Equal(0f, screen.Enemy.BarFill!.Rect.Width);
        Assert.Equal(0f, screen.Enemy.BarFillBlink!.Rect.Width);
        Assert.Equal("0", screen.Player.UnitsCountLabel!.Content);
        Assert.Equal(0f, screen.Player.BarFill!.Rect.Width);
    }

    [Fact]
    public void While_hidden_nothing_is_counted_and_the_first_count_after_show_catches_up()
    {
        using var screen = new Screen();
        screen.Squads.Player = 6;
        screen.Service.Show();
        screen.Host.StepSeconds(0.6f);
        screen.Service.Hide();
        screen.Squads.Player = 2;
        // These frames do tick the service, yet the label keeps its 6 because the bars are hidden.
        screen.Host.Step(3);
        Assert.Equal("6", screen.Player.UnitsCountLabel!.Content);
        Assert.False(Tweens.IsTweening(screen.Player.Transform));
        screen.Host.StepSeconds(0.5f);
        Assert.Equal(0f, screen.View.CanvasGroup!.Alpha);

        // No frame follows before the checks, so Show itself must count the drop from 6 to 2 and
        // start the reaction. The blink is therefore still at exactly 1.
        screen.Service.Show();
        Assert.Equal("2", screen.Player.UnitsCountLabel.Content);
        Assert.True(Tweens.IsTweening(screen.Player.Transform));
        Assert.Equal(1f, screen.Player.BarFillBlinkImage!.Color.A);
    }

    [Fact]
    public void The_enemy_bar_takes_the_opponents_nickname_and_avatar_when_there_are_some()
    {
        using var screen = new Screen();
        var authoredIcon = screen.Enemy.Icon!.Sprite;
        var playerIcon = screen.Player.Icon!.Sprite;
        screen.Service.Show();
        // Without a profile the name is blank, but the icon keeps the sprite it was built with.
        Assert.Equal(string.Empty, screen.Enemy.NameLabel!.Content);
        Assert.Same(authoredIcon, screen.Enemy.Icon.Sprite);

        var avatar = SpriteArt.Avatar(2);
        screen.Model.SetEnemyProfile("Grimwald", avatar);
        // No frame is stepped in this test, so the profile has to arrive through Show and not
        // through a tick.
        screen.Service.Show();
        Assert.Equal("Grimwald", screen.Enemy.NameLabel.Content);
        Assert.Same(avatar, screen.Enemy.Icon.Sprite);
        Assert.Equal("You", screen.Player.NameLabel!.Content);
        Assert.Same(playerIcon, screen.Player.Icon.Sprite);

        // The player's bar has the same setters, although the service leaves its name and icon
        // alone.
        screen.Player.SetName("Blue");
        screen.Player.SetIcon(avatar);
        Assert.Equal("Blue", screen.Player.NameLabel.Content);
        Assert.Same(avatar, screen.Player.Icon.Sprite);
    }
}
