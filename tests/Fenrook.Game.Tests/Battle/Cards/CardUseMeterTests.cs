/*
 * Tests the card use meter and the turn banner on screens built in code. The meter tests set a
 * current count and an amount, then read its markers back as a short string through State. The
 * banner test steps the host through a flash and samples the group's alpha along the way.
 */
using Fenrook.Battle.Cards.UI;
using Fenrook.Content.Cards;
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.Battle.Cards;

public class CardUseMeterTests
{
    /// <summary>
    /// One sign per marker: "-" is inactive, "F" filled and "o" empty, with "|" added when its bar
    /// is shown. "F o| o| -" is thus one of three used, with the fourth marker hidden.
    /// </summary>
    private static string State(UICardUseMeter meter) =>
        string.Join(' ', meter.Items.Select(i => !i.SceneObject.ActiveSelf ? "-" : (i.FillObject!.ActiveSelf ? "F" : "o") + (i.ProgressBarRoot!.ActiveSelf ? "|" : string.Empty)));

    /// <summary>
    /// There are four markers, so an amount of 6 looks like 4. The first marker shows no bar in
    /// these rows.
    /// </summary>
    [Theory]
    [InlineData(1, 3, "F o| o| -")]
    [InlineData(0, 6, "o o| o| o|")]
    [InlineData(0, 2, "o o| - -")]
    [InlineData(2, 4, "F F| o| o|")]
    public void Set_meter_shows_the_markers_of_the_phase_with_their_bars(int current, int amount, string expected)
    {
        using var host = new TestHost();
        host.CreateScene();
        var meter = CardUseMeterScreen.Build(AssetCatalog.For(host.Engine));
        host.Step();
        Assert.False(meter.SceneObject.ActiveSelf);
        meter.SetMeter(current, amount);
        Assert.Equal(expected, State(meter));
    }

    [Fact]
    public void A_longer_phase_after_a_shorter_one_gets_its_bars_back_and_an_inactive_meter_prebakes_on_first_use()
    {
        using var host = new TestHost();
        host.CreateScene();
        var meter = CardUseMeterScreen.Build(AssetCatalog.For(host.Engine));
        meter.SceneObject.SetActive(false);

        // Never started: SetMeter still finds four markers.
        meter.SetMeter(0, 2);
        Assert.Equal("o o| - -", State(meter));
        // Going from 2 to 4 must bring back the markers and bars that the first call hid.
        meter.SetMeter(1, 4);
        Assert.Equal("F o| o| o|", State(meter));
        // The fill is set even though the first marker's bar is hidden.
        Assert.Equal(1f, meter.Items[0].ProgressBar!.FillAmount);

        // Bars sit under the container before every marker, so they are drawn behind them.
        var container = meter.ItemContainer!;
        int lastBar = meter.Items.Max(i => i.ProgressBarRoot!.Transform.GetSiblingIndex());
        int firstMarker = meter.Items.Min(i => i.Transform.GetSiblingIndex());
        Assert.True(lastBar < firstMarker);
        Assert.All(meter.Items, i => Assert.Same(container, i.ProgressBarRoot!.Transform.Parent));
    }

    [Fact]
    public void Who_goes_first_needs_both_labels()
    {
        using var host = new TestHost();
        host.CreateScene();
        var meter = CardUseMeterScreen.Build(AssetCatalog.For(host.Engine));
        host.Step();
        // False means the enemy starts, so only the enemy's label is shown.
        meter.ShowWhoGoesFirst(false);
        Assert.Equal((false, true), (meter.PlayerGoesFirstLabel!.SceneObject.ActiveSelf, meter.EnemyGoesFirstLabel!.SceneObject.ActiveSelf));
        meter.HideWhoGoesFirst();
        // With one label missing nothing is shown, even though the player's label, the one asked
        // for, is still there.
        meter.EnemyGoesFirstLabel = null;
        meter.ShowWhoGoesFirst(true);
        Assert.False(meter.PlayerGoesFirstLabel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_flash_runs_in_and_out_and_a_new_flash_starts_from_where_the_old_one_stopped()
    {
        using var host = new TestHost();
        host.CreateScene();
        var view = PickSquadBanner.Build();
        var group = view.PlayerTurnGroup!;
        host.Step();
        Assert.Equal(0f, group.Alpha);
        view.ShowPlayerTurn();
        host.StepSeconds(0.25f);
        float midway = group.Alpha;
        Assert.InRange(midway, 0.3f, 0.9f);
        // Called again in mid-fade: restarting from 0 would drop the alpha below midway on the
        // next step.
        view.ShowPlayerTurn();
        host.Step();
        Assert.True(group.Alpha >= midway);
        host.StepSeconds(0.6f);
        Assert.Equal(1f, group.Alpha);
        // The flash also fades out by itself, with no call to hide it.
        host.StepSeconds(1.6f);
        Assert.Equal(0f, group.Alpha);

        view.ShowEnemyTurn();
        host.StepSeconds(0.6f);
        // Hiding cuts the flash short: alpha reaches 0 within 0.35 s.
        view.HideEnemyTurn();
        host.StepSeconds(0.35f);
        Assert.Equal(0f, view.EnemyTurnGroup!.Alpha);
    }
}
