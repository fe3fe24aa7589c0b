/*
 * Checks that a result badge given a null portrait disables its icon image, and that a later
 * portrait enables it again.
 */
using Fenrook.Art;
using Fenrook.Engine;
using Fenrook.Matchmaking;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.Battle.ResultScreen;

public class ResultBadgeTests
{
    [Fact]
    public void A_badge_without_a_portrait_draws_an_empty_frame_and_shows_the_next_one_it_gets()
    {
        using var host = new TestHost();
        host.CreateScene();
        var badge = new SceneObject("Badge").AddComponent<UIBattleResultPlayerBadgeView>();
        var icon = new SceneObject("Icon").AddComponent<Image>();
        badge.Author(new SceneObject("Name").AddComponent<Text>(), new SceneObject("Shattered").AddComponent<Text>(), icon);

        // The null comes first because the next call must also undo its effect: setting the sprite
        // alone would leave the picture disabled.
        badge.SetIcon(null);
        Assert.False(icon.Enabled);

        var avatar = SpriteArt.Avatar(1);
        badge.SetIcon(avatar);
        Assert.True(icon.Enabled);
        Assert.Same(avatar, icon.Sprite);
    }
}
