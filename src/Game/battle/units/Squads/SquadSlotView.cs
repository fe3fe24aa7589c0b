/*
 * Holds the visual and pickable parts of one slot and turns them on or off on request. Author
 * hands the parts over, Awake puts them all into the hidden state, and from then on each call sets
 * its parts outright, so repeating a call does no harm. Ring, collider and indicator are checked
 * before use, whereas the badge parts are used directly and must be present. Turning off the ring
 * also turns off the collider, but the collider can be enabled alone for picking a target.
 */
using System.Globalization;
using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Battle.Squads;

/// <summary>
/// One squad slot on the battlefield: the pick collider, the ring around the formation, the
/// preferred-target indicator and the camera-facing status badge. It only switches its parts;
/// the squad service decides when.
/// </summary>
public sealed class SquadSlotView : Component
{
    public const float SelectableAlpha = 1f;
    public const float OnCooldownAlpha = 0.3f;
    /// <summary>
    /// Lower limit for each axis before the margin is added, so that small or empty formations
    /// still get a visible ring.
    /// </summary>
    public const float MinimumRingExtent = 7f;
    /// <summary>
    /// Added once to each axis, to the whole extent and not to each side.
    /// </summary>
    public const float RingMargin = 3f;

    private BoxCollider? _boxCollider;
    private SpriteRenderer? _selectionRing;
    private SceneObject? _preferredTargetIndicator;
    private Transform? _statusBadgeLookAtCameraRoot;
    private SceneObject? _statusBadgeAvailableRoot;
    private SceneObject? _statusBadgeCooldownRoot;
    private WorldText? _statusBadgeCooldownText;

    public BoxCollider? BoxCollider => _boxCollider;

    public SpriteRenderer? SelectionRing => _selectionRing;

    public SceneObject? PreferredTargetIndicator => _preferredTargetIndicator;

    public Transform? StatusBadgeLookAtCameraRoot => _statusBadgeLookAtCameraRoot;

    public SceneObject? StatusBadgeAvailableRoot => _statusBadgeAvailableRoot;

    public SceneObject? StatusBadgeCooldownRoot => _statusBadgeCooldownRoot;

    public WorldText? StatusBadgeCooldownText => _statusBadgeCooldownText;

    /// <summary>
    /// Either root counts. The liveness test comes first so that ActiveSelf isn't read from a
    /// missing or destroyed object.
    /// </summary>
    public bool IsStatusBadgeVisible =>
        (_statusBadgeAvailableRoot.IsAlive() && _statusBadgeAvailableRoot.ActiveSelf)
        || (_statusBadgeCooldownRoot.IsAlive() && _statusBadgeCooldownRoot.ActiveSelf);

    /// <summary>Fills the authored parts; the template builder calls it once.</summary>
    public void Author(
        BoxCollider? boxCollider,
        SpriteRenderer? selectionRing,
        SceneObject? preferredTargetIndicator,
        Transform? statusBadgeLookAtCameraRoot,
        SceneObject? statusBadgeAvailableRoot,
        SceneObject? statusBadgeCooldownRoot,
        WorldText? statusBadgeCooldownText)
    {
        _boxCollider = boxCollider;
        _selectionRing = selectionRing;
        _preferredTargetIndicator = preferredTargetIndicator;
        _statusBadgeLookAtCameraRoot = statusBadgeLookAtCameraRoot;
        _statusBadgeAvailableRoot = statusBadgeAvailableRoot;
        _statusBadgeCooldownRoot = statusBadgeCooldownRoot;
        _statusBadgeCooldownText = statusBadgeCooldownText;
    }

    /// <summary>
    /// A formation of 12 by 4 gives a ring of 15 by 10: the width is above the minimum of 7, the
    /// depth is raised to it, and both gain 3. The collider is enabled whatever canBeSelected says;
    /// that flag changes the alpha only.
    /// </summary>
    public void ActivateSelectionRing(bool canBeSelected, Vector2 formationSize)
    {
        if (_selectionRing.IsAlive())
        {
            var color = _selectionRing.Color;
            // Only the alpha is replaced, so the authored tint survives each switch between
            // selectable and on cooldown.
            _selectionRing.Color = new Color(color.R, color.G, color.B, canBeSelected ? SelectableAlpha : OnCooldownAlpha);
            _selectionRing.Size = new Vector2(
                MathF.Max(formationSize.X, MinimumRingExtent) + RingMargin,
                MathF.Max(formationSize.Y, MinimumRingExtent) + RingMargin);
            _selectionRing.SceneObject.SetActive(true);
        }

        if (_boxCollider.IsAlive())
        {
            _boxCollider.Enabled = true;
        }
    }

    public void DeactivateSelectionRing()
    {
        if (_selectionRing.IsAlive())
        {
            _selectionRing.SceneObject.SetActive(false);
        }

        // Without its ring the slot must not stay pickable, so the collider goes off with it.
        DeactivateTargetSelection();
    }

    /// <summary>
    /// Enables picking without showing the ring; the ring's own state is left as it is.
    /// </summary>
    public void ActivateTargetSelection()
    {
        if (_boxCollider.IsAlive())
        {
            _boxCollider.Enabled = true;
        }
    }

    public void DeactivateTargetSelection()
    {
        if (_boxCollider.IsAlive())
        {
            _boxCollider.Enabled = false;
        }
    }

    public void ActivatePreferredTargetIndicator()
    {
        if (_preferredTargetIndicator.IsAlive())
        {
            _preferredTargetIndicator.SetActive(true);
        }
    }

    public void DeactivatePreferredTargetIndicator()
    {
        if (_preferredTargetIndicator.IsAlive())
        {
            _preferredTargetIndicator.SetActive(false);
        }
    }

    /// <summary>
    /// Both roots are set in each badge method, so the two badges never show together after a call.
    /// </summary>
    public void ShowStatusBadgeAvailable()
    {
        _statusBadgeAvailableRoot!.SetActive(true);
        _statusBadgeCooldownRoot!.SetActive(false);
    }

    public void ShowStatusBadgeCooldown(int turnsRemaining)
    {
        _statusBadgeAvailableRoot!.SetActive(false);
        _statusBadgeCooldownRoot!.SetActive(true);
        // The text is written with the switch and doesn't count down by itself; a new number needs
        // another call.
        _statusBadgeCooldownText!.Text = TurnsText(turnsRemaining);
    }

    public void HideStatusBadge()
    {
        _statusBadgeAvailableRoot!.SetActive(false);
        _statusBadgeCooldownRoot!.SetActive(false);
    }

    /// <summary>
    /// Needs the look-at root to be authored on each slot whose badge can become visible.
    /// </summary>
    public void UpdateStatusBadgeRotation(Quaternion rotation) => _statusBadgeLookAtCameraRoot!.Rotation = rotation;

    /// <summary>
    /// Only exactly 1 takes the singular: 1 gives "1 Turn", 0 gives "0 Turns" and 3 gives "3
    /// Turns". The invariant culture keeps the number's format the same on each machine.
    /// </summary>
    internal static string TurnsText(int turnsRemaining) =>
        turnsRemaining.ToString(CultureInfo.InvariantCulture) + (turnsRemaining == 1 ? " Turn" : " Turns");

    /// <summary>
    /// The badge roots must be set before this runs, because HideStatusBadge uses them without a
    /// check.
    /// </summary>
    protected override void Awake()
    {
        DeactivateSelectionRing();
        DeactivatePreferredTargetIndicator();
        HideStatusBadge();
    }
}
