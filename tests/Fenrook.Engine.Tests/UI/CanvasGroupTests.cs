/*
 * Checks how canvas groups combine down a tree of scene objects, and which values groups and
 * images start with or accept. The static queries on CanvasGroup work for an object with no group
 * of its own, while the Effective properties give the same answer from a group's side. Alpha
 * combines by multiplication, the two switches by logical and, and disabled groups are left out of
 * both. Nothing is drawn or stepped here: each test makes a host with a scene first, then builds
 * objects and reads the results directly.
 */
namespace Fenrook.Engine.Tests.UI;

public class CanvasGroupTests
{
    [Fact]
    public void Alpha_multiplies_down_the_tree_over_enabled_groups_only()
    {
        using var host = NewHost();
        var root = new SceneObject("Root");
        var middle = new SceneObject("Middle");
        var leaf = new SceneObject("Leaf");
        middle.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(middle.Transform);

        // With no group anywhere on the path the product is empty, so the alpha is 1.
        Assert.Equal(1f, CanvasGroup.AlphaOf(leaf));

        root.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var leafGroup = leaf.AddComponent<CanvasGroup>();
        leafGroup.Alpha = 0.5f;
        // Two groups on one object both count: the leaf gets 0.5 × 0.5 × 0.8 = 0.2, while the
        // middle, having no group, takes only the root's 0.5.
        var second = leaf.AddComponent<CanvasGroup>();
        second.Alpha = 0.8f;

        Assert.Equal(0.5f, CanvasGroup.AlphaOf(middle), 1e-6);
        Assert.Equal(0.2f, CanvasGroup.AlphaOf(leaf), 1e-6);
        // Asked through one group, the answer still includes its neighbour on the same object and
        // the groups above.
        Assert.Equal(0.2f, leafGroup.EffectiveAlpha, 1e-6);

        // Without the 0.8 group the leaf is at 0.5 × 0.5 = 0.25; once leafGroup is destroyed as
        // well, only the root's 0.5 is left.
        second.Enabled = false;
        Assert.Equal(0.25f, CanvasGroup.AlphaOf(leaf), 1e-6);

        EngineObject.DestroyImmediate(leafGroup);
        Assert.Equal(0.5f, CanvasGroup.AlphaOf(leaf), 1e-6);

        // Nothing is cached: a move to another parent counts at once.
        leaf.Transform.SetParent(null);
        Assert.Equal(1f, CanvasGroup.AlphaOf(leaf));
    }

    /// <summary>
    /// The two switches are independent of each other, and a child cannot turn back on what its
    /// parent turned off: in the fourth row the child blocks rays but the parent does not, so the
    /// result is false. The child's Interactable is never set, so that column follows the parent
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, true, true)]
    [InlineData(false, true, true, false, true)]
    [InlineData(true, true, false, true, false)]
    [InlineData(true, false, true, true, false)]
    [InlineData(false, false, false, false, false)]
    public void Interactable_and_blocking_rays_are_switched_off_for_everything_below(
        bool parentInteractable, bool parentBlocks, bool childBlocks, bool expectedInteractable, bool expectedBlocks)
    {
        using var host = NewHost();
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child");
        var grandchild = new SceneObject("Grandchild");
        child.Transform.SetParent(parent.Transform);
        grandchild.Transform.SetParent(child.Transform);
        var parentGroup = parent.AddComponent<CanvasGroup>();
        parentGroup.Interactable = parentInteractable;
        parentGroup.BlocksRaycasts = parentBlocks;
        var childGroup = child.AddComponent<CanvasGroup>();
        childGroup.BlocksRaycasts = childBlocks;

        // The grandchild has no group, so its answers come entirely from the two objects above it.
        Assert.Equal(expectedInteractable, CanvasGroup.InteractableOf(grandchild));
        Assert.Equal(expectedBlocks, CanvasGroup.BlocksRaycastsOf(grandchild));
        Assert.Equal(expectedInteractable, childGroup.EffectiveInteractable);
        Assert.Equal(expectedBlocks, childGroup.EffectiveBlocksRaycasts);

        // A disabled group switches nothing off.
        parentGroup.Enabled = false;
        childGroup.Enabled = false;
        Assert.True(CanvasGroup.InteractableOf(grandchild));
        Assert.True(CanvasGroup.BlocksRaycastsOf(grandchild));
    }

    /// <summary>
    /// NaN needs its own case because an ordinary clamp hands it back unchanged: its comparisons
    /// with 0 and 1 are all false. Here it has to end as 0, while positive infinity ends as 1.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Group_alpha_and_image_fill_are_kept_within_0_and_1(float given, float kept)
    {
        using var host = NewHost();
        var obj = new SceneObject("Panel");
        var group = obj.AddComponent<CanvasGroup>();
        var image = obj.AddComponent<Image>();

        group.Alpha = given;
        image.FillAmount = given;

        Assert.Equal(kept, group.Alpha);
        Assert.Equal(kept, image.FillAmount);
    }

    [Fact]
    public void New_components_start_opaque_white_full_and_open()
    {
        using var host = NewHost();
        var obj = new SceneObject("Panel");
        var group = obj.AddComponent<CanvasGroup>();
        var image = obj.AddComponent<Image>();

        // These defaults are neutral: adding a group changes neither the alpha nor the switches of
        // what lies below it.
        Assert.Equal((1f, true, true), (group.Alpha, group.Interactable, group.BlocksRaycasts));
        Assert.Equal((Color.White, 1f), (image.Color, image.FillAmount));
        Assert.Null(image.Sprite);
    }

    /// <summary>
    /// The caller owns the host and must dispose it. The scene is made here, before any
    /// SceneObject, whose constructor is given neither host nor scene.
    /// </summary>
    private static Fenrook.Testing.TestHost NewHost()
    {
        var host = new Fenrook.Testing.TestHost(0.1f);
        host.CreateScene();
        return host;
    }
}
