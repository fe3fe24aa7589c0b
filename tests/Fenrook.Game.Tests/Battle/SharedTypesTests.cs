using Fenrook.Battle;
using Fenrook.Battle.Lobby;
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.Battle;

public class SharedTypesTests
{
    public static TheoryData<int, int> Masks => new()
    {
        { LayerMasks.Default, 0x1 },
        { LayerMasks.TransparentFX, 0x2 },
        { LayerMasks.IgnoreRaycast, 0x4 },
        { LayerMasks.Ground, 0x8 },
        { LayerMasks.Water, 0x10 },
        { LayerMasks.UI, 0x20 },
        { LayerMasks.Walls, 0x40 },
        { LayerMasks.Character, 0x80 },
        { LayerMasks.CharacterBones, 0x100 },
        { LayerMasks.Projectile, 0x200 },
        { LayerMasks.Props, 0x400 },
        { LayerMasks.Obstacles, 0x48 },
        { LayerMasks.CharacterAndBones, 0x180 },
        { LayerMasks.ObstaclesAndCharacter, 0x1C8 },
        { LayerMasks.DamageableEntities, 0xC1 },
        { LayerMasks.GroundAndWalls, 0x48 },
    };

    [Theory]
    [MemberData(nameof(Masks))]
    public void Layer_masks_have_their_values(int mask, int expected) => Assert.Equal(expected, mask);

    [Fact]
    public void Ground_and_walls_equals_obstacles() => Assert.Equal(LayerMasks.Obstacles, LayerMasks.GroundAndWalls);

    [Fact]
    public void Enumerations_have_their_numbers()
    {
        Assert.Equal(0, (int)Team.Player);
        Assert.Equal(1, (int)Team.Enemy);
        Assert.Equal(1, (int)BattleType.TurnBased);
        Assert.Single(Enum.GetValues<BattleType>());
    }

    [Fact]
    public void The_battle_model_keeps_the_last_opponent_until_another_is_picked()
    {
        var model = new BattleModel();
        Assert.Null(model.EnemyNickname);
        Assert.Null(model.EnemyAvatar);

        var avatar = new Sprite(new Texture2D(2, 2));
        model.SetEnemyProfile("Grimble", avatar);
        Assert.Equal("Grimble", model.EnemyNickname);
        Assert.Same(avatar, model.EnemyAvatar);

        // A battle without matchmaking writes nothing: the previous opponent stays.
        Assert.Equal("Grimble", model.EnemyNickname);
        model.EnemyNickname = "Pip";
        Assert.Same(avatar, model.EnemyAvatar);
    }

    [Fact]
    public void The_lobby_provider_hands_out_its_root()
    {
        using var host = new TestHost();
        host.CreateScene();
        var root = new SceneObject("Lobby");
        var provider = new LobbyVisualsProvider(root);
        Assert.Same(root, provider.VisualRoot);
        Assert.Throws<ArgumentNullException>(() => new LobbyVisualsProvider(null!));
    }
}
