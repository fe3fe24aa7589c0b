namespace Fenrook.Content.Battle;

/// <summary>Where the battle scene finds the configs that differ between the game's content and the small test levels.</summary>
public sealed record BattleContentAddresses
{
    /// <summary>The game's own content under content/game.</summary>
    public static readonly BattleContentAddresses Game = new()
    {
        MatchmakingConfig = "game/battle/Matchmaking",
        LevelList = "game/levels/LevelList",
        CharacterUnlock = "game/battle/CharacterUnlock",
        AimingCamera = "game/cameras/AimingCamera",
        SquadsCollection = "game/squads/SquadsCollection",
        CardsConfig = "game/cards/CardsConfig",
        PlayerAimingInputs = ["game/aiming/RegularPlayerAimingInput", "game/aiming/VerticalPlayerAimingInput", "game/aiming/InversePlayerAimingInput"],
        RegistersWorld = true,
    };

    /// <summary>The fixture levels the tests register themselves.</summary>
    public static readonly BattleContentAddresses Fixtures = new()
    {
        MatchmakingConfig = "battle/Matchmaking",
        LevelList = "levels/LevelList",
        CharacterUnlock = "battle/CharacterUnlock",
        AimingCamera = "cameras/AimingCamera",
        SquadsCollection = "squads/SquadsCollection",
        CardsConfig = "battle/cards/CardsConfig",
        // The test scopes register their own player inputs.
        PlayerAimingInputs = [],
        RegistersWorld = false,
    };

    public required string MatchmakingConfig { get; init; }

    public required string LevelList { get; init; }

    public required string CharacterUnlock { get; init; }

    public required string AimingCamera { get; init; }

    public required string SquadsCollection { get; init; }

    public required string CardsConfig { get; init; }

    /// <summary>In the order of the input modes: normal, vertical, inverse.</summary>
    public required IReadOnlyList<string> PlayerAimingInputs { get; init; }

    /// <summary>Whether the scene registers the game's sounds, figures, faces, shots and level templates first.</summary>
    public bool RegistersWorld { get; init; }
}
