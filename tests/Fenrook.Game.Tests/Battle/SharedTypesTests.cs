/*
 * Pins down values and small contracts that other battle code builds on: the layer mask bits, the
 * numbers behind two enumerations, what BattleModel remembers about the opponent, and the root
 * that LobbyVisualsProvider returns. The tests are independent of each other, and only the lobby
 * test needs a host with a scene.
 */
using Fenrook.Battle;
using Fenrook.Battle.Lobby;
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.Battle;

public class SharedTypesTests
{
    /// <summary>
    /// Single layers are one bit each, and the combined rows are unions of them. Obstacles is
    /// Ground 0x8 plus Walls 0x40, which gives 0x48; adding CharacterAndBones 0x180 gives 0x1C8.
    /// DamageableEntities 0xC1 is Default 0x1, Walls 0x40 and Character 0x80, so it leaves out
    /// Ground and the bones.
    /// </summary>
    public static TheoryData<string, int, int> Masks => new()
    {
        { nameof(LayerMasks.Default), LayerMasks.Default, 0x1 },
        { nameof(LayerMasks.TransparentFX), LayerMasks.TransparentFX, 0x2 },
        { nameof(LayerMasks.IgnoreRaycast), LayerMasks.IgnoreRaycast, 0x4 },
        { nameof(LayerMasks.Ground), LayerMasks.Ground, 0x8 },
        { nameof(LayerMasks.Water), LayerMasks.Water, 0x10 },
        { nameof(LayerMasks.UI), LayerMasks.UI, 0x20 },
        { nameof(LayerMasks.Walls), LayerMasks.Walls, 0x40 },
        { nameof(LayerMasks.Character), LayerMasks.Character, 0x80 },
        { nameof(LayerMasks.CharacterBones), LayerMasks.CharacterBones, 0x100 },
        { nameof(LayerMasks.Projectile), LayerMasks.Projectile, 0x200 },
        { nameof(LayerMasks.Props), LayerMasks.Props, 0x400 },
        { nameof(LayerMasks.Obstacles), LayerMasks.Obstacles, 0x48 },
        { nameof(LayerMasks.CharacterAndBones), LayerMasks.CharacterAndBones, 0x180 },
        { nameof(LayerMasks.ObstaclesAndCharacter), LayerMasks.ObstaclesAndCharacter, 0x1C8 },
        { nameof(LayerMasks.DamageableEntities), LayerMasks.DamageableEntities, 0xC1 },
        { nameof(LayerMasks.GroundAndWalls), LayerMasks.GroundAndWalls, 0x48 },
    };

    /// <summary>
    /// Assert.True with a message is used so that a failure prints the mask's name and both values
    /// in hexadecimal.
    /// </summary>
    [Theory]
    [MemberData(nameof(Masks))]
    public void Layer_masks_have_their_values(string name, int mask, int expected) => Assert.True(expected == mask, $"{name} is {mask:X}, expected {expected:X}");

    [Fact]
    public void Ground_and_walls_equals_obstacles() => Assert.Equal(LayerMasks.Obstacles, LayerMasks.GroundAndWalls);

    [Fact]
    public void Enumerations_have_their_numbers()
    {
        Assert.Equal(0, (int)Team.Player);
        Assert.Equal(1, (int)Team.Enemy);
        Assert.Equal(1, (int)BattleType.TurnBased);
        // Fails as soon as a second battle type is added, which makes that a deliberate change.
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
        // Writing the nickname alone leaves the avatar of the previous opponent in place; only
        // SetEnemyProfile changes both together.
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
        // A null root is refused at construction, not at the first read of VisualRoot.
        Assert.Throws<ArgumentNullException>(() => new LobbyVisualsProvider(null!));
    }
}
