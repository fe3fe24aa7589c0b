/*
 * Turns the number of living characters on each side into the fill, count and loss reaction of two
 * bars. Show and Hide fade the view and switch counting on and off; between them Tick recounts
 * through the squad service. Each count passes through Compare, which updates that team's last
 * count and running total, then through Present, which draws it.
 */
using Fenrook.Battle.Squads;
using Fenrook.Battle.TeamsHealthBars.UI;
using Fenrook.Engine;

namespace Fenrook.Battle.TeamsHealthBars;

/// <summary>
/// The two team bars: each team's alive characters out of all it has had in the round. While
/// shown, the counts are taken every frame; a loss flashes and shakes the team's bar once.
/// </summary>
public sealed class TeamsHealthBarsService : ITickable
{
    public const float FadeDuration = 0.5f;

    private readonly ISquadCharacterCounts _squadService;
    private readonly BattleModel _battleModel;
    private readonly UITeamsHealthBarsView _view;
    private int _playerTotalSpawned;
    private int _playerPreviousCount;
    private int _enemyTotalSpawned;
    private int _enemyPreviousCount;
    private bool _isActive;

    public TeamsHealthBarsService(ISquadCharacterCounts squadService, BattleModel battleModel, UITeamsHealthBarsView view)
    {
        _squadService = squadService ?? throw new ArgumentNullException(nameof(squadService));
        _battleModel = battleModel ?? throw new ArgumentNullException(nameof(battleModel));
        _view = view ?? throw new ArgumentNullException(nameof(view));
        Hide();
    }

    public bool IsActive => _isActive;

    public int PlayerTotalSpawned => _playerTotalSpawned;

    public int EnemyTotalSpawned => _enemyTotalSpawned;

    /// <summary>
    /// With the last counts at zero too, the next count takes everyone alive as newly spawned: 5
    /// alive give a total of 5.
    /// </summary>
    public void ResetRound()
    {
        _playerTotalSpawned = 0;
        _playerPreviousCount = 0;
        _enemyTotalSpawned = 0;
        _enemyPreviousCount = 0;
    }

    public void Show()
    {
        _isActive = true;
        Fade(1f);
        if (_view.EnemyTeamHealthBarView.IsAlive())
        {
            _view.EnemyTeamHealthBarView.SetName(_battleModel.EnemyNickname ?? string.Empty);
            if (_battleModel.EnemyAvatar.IsAlive())
            {
                _view.EnemyTeamHealthBarView.SetIcon(_battleModel.EnemyAvatar);
            }
        }

        // Counts at once instead of waiting for Tick; a drop that happened while hidden plays its
        // reaction here.
        UpdateCounts();
    }

    public void Hide()
    {
        _isActive = false;
        Fade(0f);
    }

    public void Tick()
    {
        if (_isActive)
        {
            UpdateCounts();
        }
    }

    private void Fade(float alpha)
    {
        // The fade below has the view as its target, so this stops one still running before it can
        // pull alpha the other way.
        _view.KillTweens();
        if (_view.CanvasGroup.IsAlive())
        {
            _view.CanvasGroup.TweenAlpha(alpha, FadeDuration).SetTarget(_view);
        }
    }

    private void UpdateCounts()
    {
        int player = _squadService.CountCharacters(Team.Player);
        int enemy = _squadService.CountCharacters(Team.Enemy);
        // Totals are raised before anything is drawn, so alive stays within total and the fill
        // within the full width.
        Compare(player, ref _playerPreviousCount, ref _playerTotalSpawned, _view.PlayerTeamHealthBarView);
        Compare(enemy, ref _enemyPreviousCount, ref _enemyTotalSpawned, _view.EnemyTeamHealthBarView);
        Present(_view.PlayerTeamHealthBarView, player, _playerTotalSpawned);
        Present(_view.EnemyTeamHealthBarView, enemy, _enemyTotalSpawned);
    }

    private static void Compare(int alive, ref int previous, ref int total, UISingleTeamHealthBarView? bar)
    {
        // From 5 alive to 8 the total gains 3; from 8 down to 6 it stays 8, the bar reacts once
        // and the fill becomes 6/8.
        if (alive > previous)
        {
            total += alive - previous;
        }
        else if (alive < previous && bar.IsAlive())
        {
            bar.PlayLossReaction();
        }

        previous = alive;
    }

    private static void Present(UISingleTeamHealthBarView? bar, int alive, int total)
    {
        if (bar.IsAlive())
        {
            bar.SetUnitsCount(alive);
            bar.SetFill(alive, total);
        }
    }
}
