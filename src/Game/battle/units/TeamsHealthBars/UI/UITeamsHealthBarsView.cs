/*
 * Holds the references through which the health bar service reaches both bars and fades them
 * together, any of which may be unset.
 */
using Fenrook.Engine;

namespace Fenrook.Battle.TeamsHealthBars.UI;

/// <summary>The two team bars of the battle screen under one canvas group.</summary>
public sealed class UITeamsHealthBarsView : Component
{
    private CanvasGroup? _canvasGroup;
    private UISingleTeamHealthBarView? _playerTeamHealthBarView;
    private UISingleTeamHealthBarView? _enemyTeamHealthBarView;

    public CanvasGroup? CanvasGroup
    {
        get => _canvasGroup;
        set => _canvasGroup = value;
    }

    public UISingleTeamHealthBarView? PlayerTeamHealthBarView
    {
        get => _playerTeamHealthBarView;
        set => _playerTeamHealthBarView = value;
    }

    public UISingleTeamHealthBarView? EnemyTeamHealthBarView
    {
        get => _enemyTeamHealthBarView;
        set => _enemyTeamHealthBarView = value;
    }

    protected override void Awake()
    {
        // Starts the group fully transparent, so the bars stay unseen until a fade raises alpha; a
        // group assigned after Awake keeps its own alpha.
        if (_canvasGroup.IsAlive())
        {
            _canvasGroup.Alpha = 0f;
        }
    }
}
