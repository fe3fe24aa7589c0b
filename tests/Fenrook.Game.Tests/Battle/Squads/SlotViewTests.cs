/*
 * Checks what a squad slot shows and when it can be touched: the selection ring, the status
 * badges, the preferred target indicator and the collider. Most tests instantiate the slot
 * template in a bare scene and call the view directly. The last one uses a whole SquadField, since
 * it needs a camera, a tap on the screen and the service that turns a hit collider into a slot
 * index.
 */
using System.Numerics;
using Fenrook.Battle;
using Fenrook.Battle.Squads;
using Fenrook.Content.Squads;
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.Battle.Squads;

public sealed class SlotViewTests
{
    [Theory]
    [InlineData(0f, 0f, 10f, 10f)]
    [InlineData(5f, 2f, 10f, 10f)]
    [InlineData(10.5f, 1f, 13.5f, 10f)]
    [InlineData(7f, 12f, 10f, 15f)]
    public void The_ring_is_the_formation_at_least_seven_wide_plus_three(float width, float depth, float ringWidth, float ringDepth)
    {
        using var host = new TestHost();
        host.CreateScene();
        var view = EngineObject.Instantiate(SquadSlotViewTemplate.Create()).GetComponent<SquadSlotView>()!;
        view.ActivateSelectionRing(true, new Vector2(width, depth));
        // Each side is worked out apart as the larger of 7 and the formation's size, plus 3: 5
        // gives 10, 10.5 gives 13.5 and 12 gives 15.
        Assert.Equal(new Vector2(ringWidth, ringDepth), view.SelectionRing!.Size);
        // The true flag gives the full opacity; with false the ring is dimmed.
        Assert.Equal(1f, view.SelectionRing.Color.A);
        Assert.True(view.SelectionRing.SceneObject.ActiveSelf);
        Assert.True(view.BoxCollider!.Enabled);
        Assert.Equal(SpriteDrawMode.Sliced, view.SelectionRing.DrawMode);
    }

    [Theory]
    [InlineData(1, "1 Turn")]
    [InlineData(2, "2 Turns")]
    [InlineData(0, "0 Turns")]
    [InlineData(11, "11 Turns")]
    [InlineData(-1, "-1 Turns")]
    public void The_cooldown_badge_counts_turns(int turns, string text)
    {
        using var host = new TestHost();
        host.CreateScene();
        var view = EngineObject.Instantiate(SquadSlotViewTemplate.Create()).GetComponent<SquadSlotView>()!;
        view.ShowStatusBadgeCooldown(turns);
        // The singular is kept for exactly 1, so 0 and -1 read as plurals.
        Assert.Equal(text, view.StatusBadgeCooldownText!.Text);
        Assert.True(view.StatusBadgeCooldownRoot!.ActiveSelf);
        Assert.False(view.StatusBadgeAvailableRoot!.ActiveSelf);
        Assert.True(view.IsStatusBadgeVisible);
        // Showing one badge must also hide the other, so the cooldown badge is left on before this
        // call.
        view.ShowStatusBadgeAvailable();
        Assert.True(view.StatusBadgeAvailableRoot.ActiveSelf);
        Assert.False(view.StatusBadgeCooldownRoot.ActiveSelf);
        view.HideStatusBadge();
        Assert.False(view.IsStatusBadgeVisible);
    }

    [Fact]
    public void A_new_slot_view_starts_hidden_with_its_collider_off()
    {
        using var host = new TestHost();
        host.CreateScene();
        var view = EngineObject.Instantiate(SquadSlotViewTemplate.Create()).GetComponent<SquadSlotView>()!;
        // Read before any call on the view, so these are the states the template itself sets.
        Assert.False(view.SelectionRing!.SceneObject.ActiveSelf);
        Assert.False(view.BoxCollider!.Enabled);
        Assert.False(view.PreferredTargetIndicator!.ActiveSelf);
        Assert.False(view.IsStatusBadgeVisible);
        Assert.Equal(0, view.SceneObject.Layer);
        view.ActivatePreferredTargetIndicator();
        Assert.True(view.PreferredTargetIndicator.ActiveSelf);
        view.ActivateTargetSelection();
        Assert.True(view.BoxCollider.Enabled);
        view.DeactivateTargetSelection();
        Assert.False(view.BoxCollider.Enabled);
        var rotation = Rotations.Euler(20f, 40f, 0f);
        view.UpdateStatusBadgeRotation(rotation);
        // A dot near 1 means the same rotation, with room for rounding.
        Assert.True(Quaternion.Dot(rotation, view.StatusBadgeLookAtCameraRoot!.Rotation) > 0.9999f);
    }

    [Fact]
    public void A_template_without_ring_or_indicator_still_switches_its_collider()
    {
        using var host = new TestHost();
        host.CreateScene();
        // Starts from the full slot and authors its view again with null for the ring and the
        // indicator, keeping the collider and the badge parts.
        var template = new ObjectTemplate("Bare", "00000000000000000000000000000b0e", () =>
        {
            var full = SquadSlotViewTemplate.Build();
            var view = full.GetComponent<SquadSlotView>()!;
            view.Author(view.BoxCollider, null, null, view.StatusBadgeLookAtCameraRoot, view.StatusBadgeAvailableRoot, view.StatusBadgeCooldownRoot, view.StatusBadgeCooldownText);
            return full;
        });
        var bare = EngineObject.Instantiate(template).GetComponent<SquadSlotView>()!;
        // With no ring to show, the collider must still follow the calls, and the indicator call
        // has to pass without an exception.
        bare.ActivateSelectionRing(false, Vector2.Zero);
        Assert.True(bare.BoxCollider!.Enabled);
        bare.ActivatePreferredTargetIndicator();
        bare.DeactivateSelectionRing();
        Assert.False(bare.BoxCollider.Enabled);
    }

    [Fact]
    public void A_touch_ray_misses_a_hidden_slot_and_finds_one_on_cooldown()
    {
        using var field = new SquadField(playerSlots: 1, enemySlots: 1);
        field.SetUp();
        var picker = new SceneObject("Picker").AddComponent<TouchPicker>();
        var view = field.SlotView(Team.Player, 0);
        // Aims half a metre above the slot's origin. The depth is dropped below because a tap
        // takes a screen point.
        var screen = field.Camera.WorldToScreenPoint(view.Transform.Position + new Vector3(0f, 0.5f, 0f));
        var point = new Vector2(screen.X, screen.Y);
        field.Host.Step();

        // Shown and hidden again, so the miss is owed to the deactivation and not to the state a
        // new slot starts in.
        view.ActivateSelectionRing(true, Vector2.Zero);
        view.DeactivateSelectionRing();
        field.Host.Tap(point);
        // The counted touch shows that the tap arrived, so the null hit is a true miss.
        Assert.Equal(1, picker.Touches);
        Assert.Null(picker.LastHit);

        view.ActivateSelectionRing(false, new Vector2(3f, 1f));
        field.Host.Tap(point);
        Assert.Same(view.BoxCollider, picker.LastHit);
        // The ring is dimmed to 0.3, yet its collider is on and takes the touch.
        Assert.Equal(0.3f, view.SelectionRing!.Color.A, 5);
        Assert.True(field.Service.TryGetSlotIndexFromCollider(picker.LastHit!, Team.Player, out int slot));
        Assert.Equal(0, slot);
    }
}
