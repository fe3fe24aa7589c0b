using Fenrook.Battle.Parallax;
using Fenrook.Engine;
using Fenrook.Logging;
using Fenrook.Persistence;
using Fenrook.Resources;

namespace Fenrook.Levels;

/// <summary>
/// Chooses the level of this battle (the saved sequential index first, then a random draw), loads
/// its object template and publishes the level's config and instance to the battle's services.
/// </summary>
public sealed class LevelSelectionService : IParallaxLevelSource, ICurrentLevelSource
{
    private readonly IDynamicResourcesService _dynamicResourcesService;
    private readonly LevelListConfig _levelListConfig;
    private readonly GameStateService _gameStateService;
    private readonly IFenrookLogger _logger;
    private readonly List<int> _availableRandomIndices = [];
    private int _randomLevelIndex;
    private int _currentLevelEntryIndex;

    public LevelSelectionService(
        IDynamicResourcesService dynamicResourcesService,
        LevelListConfig levelListConfig,
        GameStateService gameStateService,
        ILoggerFactory loggerFactory)
    {
        ArgumentNullException.ThrowIfNull(loggerFactory);
        _dynamicResourcesService = dynamicResourcesService ?? throw new ArgumentNullException(nameof(dynamicResourcesService));
        _levelListConfig = levelListConfig ?? throw new ArgumentNullException(nameof(levelListConfig));
        _gameStateService = gameStateService ?? throw new ArgumentNullException(nameof(gameStateService));
        _logger = loggerFactory.Create<LevelSelectionService>();
        ResetRandomLevels();
    }

    /// <summary>The level object of this battle; null until the set-up sets it.</summary>
    public LevelView? CurrentLevel { get; set; }

    /// <summary>The background layers of the current level; null without a level or layers.</summary>
    public ParallaxView? CurrentParallaxView => CurrentLevel.IsAlive() ? CurrentLevel.ParallaxView : null;

    /// <summary>The rules of this battle; null until the next level has been chosen.</summary>
    public LevelConfig? CurrentLevelConfig { get; private set; }

    /// <summary>Index into the sequential list of the level chosen last.</summary>
    internal int CurrentLevelEntryIndex => _currentLevelEntryIndex;

    /// <summary>Index into the random list of the level drawn last.</summary>
    internal int RandomLevelIndex => _randomLevelIndex;

    internal IReadOnlyList<int> AvailableRandomIndices => _availableRandomIndices;

    private int SavedSequentialIndex => _gameStateService.GameState.PlayerState.CurrentSequentialLevelIndex;

    public bool HasCompletedAllSequentialLevels() => SavedSequentialIndex >= _levelListConfig.SequentialLevels.Count;

    public int GetTotalSequentialLevelsCount() => _levelListConfig.SequentialLevels.Count;

    public int GetTotalRandomLevelsCount() => _levelListConfig.RandomLevels.Count;

    /// <summary>The identifier of the current level object, or null when there is none.</summary>
    public LevelId? GetCurrentLevelId() => CurrentLevel.IsAlive() ? CurrentLevel.LevelId : null;

    /// <summary>Chooses this battle's level, sets its config (before the load) and loads its template.</summary>
    public async ValueTask<LevelView?> GetNextLevelPrefabAsync(CancellationToken cancellationToken)
    {
        var entry = ChooseNextEntry();
        CurrentLevelConfig = entry.LevelConfig;
        var reference = entry.LevelReference
            ?? throw new InvalidOperationException($"A level of the level list '{_levelListConfig.Name}' names no level object.");
        return await _dynamicResourcesService.LoadPrefabAsync(reference, cancellationToken);
    }

    /// <summary>After a win: the next sequential level is saved at once; a random level leaves this battle's pool.</summary>
    public void ProcessLevelWon()
    {
        if (HasCompletedAllSequentialLevels())
        {
            _availableRandomIndices.Remove(_randomLevelIndex);
            return;
        }

        _gameStateService.GameState.PlayerState.CurrentSequentialLevelIndex++;
        _gameStateService.Save();
    }

    public void ResetRandomLevels()
    {
        _availableRandomIndices.Clear();
        for (int i = 0; i < _levelListConfig.RandomLevels.Count; i++)
        {
            _availableRandomIndices.Add(i);
        }
    }

    private LevelConfigEntry ChooseNextEntry()
    {
        var sequential = _levelListConfig.SequentialLevels;
        if (!HasCompletedAllSequentialLevels())
        {
            _currentLevelEntryIndex = SavedSequentialIndex;
            return sequential[_currentLevelEntryIndex];
        }

        if (_availableRandomIndices.Count == 0)
        {
            ResetRandomLevels();
        }

        if (_availableRandomIndices.Count == 0)
        {
            // Drawing from an empty pool would fail every battle from here on; the last level of
            // the sequence is the nearest thing to a level the player has not seen too often.
            if (sequential.Count == 0)
            {
                throw new InvalidOperationException($"The level list '{_levelListConfig.Name}' holds no level.");
            }

            _logger.LogWarning($"The level list '{_levelListConfig.Name}' has no random levels; the last sequential level is played again.");
            _currentLevelEntryIndex = sequential.Count - 1;
            return sequential[_currentLevelEntryIndex];
        }

        int r = GameRandom.Range(0, _availableRandomIndices.Count);
        _randomLevelIndex = _availableRandomIndices[r];
        return _levelListConfig.RandomLevels[_randomLevelIndex];
    }
}
