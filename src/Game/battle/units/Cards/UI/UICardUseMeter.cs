/*
 * Shows how many picks are used out of those a phase allows, and which side goes first. The
 * markers are made once by Prebake, on whichever comes first of Items, SetMeter and Start, and are
 * then only switched on, off, filled or emptied. The prefab, container and count therefore have to
 * be set before that first use.
 */
using Fenrook.Engine;

namespace Fenrook.Battle.Cards.UI;

/// <summary>The row of markers of the player's picks in a deployment phase, and the who-goes-first labels.</summary>
public sealed class UICardUseMeter : Component, IBattleCardUseMeter
{
    private readonly List<UICardUseMeterItem> _items = [];
    private ObjectTemplate? _itemPrefab;
    private Transform? _itemContainer;
    /// <summary>
    /// Also the upper limit of the meter: with 4 markers, an amount of 6 shows 4.
    /// </summary>
    private int _itemCountPrebake = 4;
    private Text? _playerGoesFirstLabel;
    private Text? _enemyGoesFirstLabel;
    private bool _prebaked;

    /// <summary>The marker template: its root carries a <see cref="UICardUseMeterItem"/>.</summary>
    public ObjectTemplate? ItemPrefab
    {
        get => _itemPrefab;
        set => _itemPrefab = value;
    }

    public Transform? ItemContainer
    {
        get => _itemContainer;
        set => _itemContainer = value;
    }

    public int ItemCountPrebake
    {
        get => _itemCountPrebake;
        set => _itemCountPrebake = value;
    }

    public Text? PlayerGoesFirstLabel
    {
        get => _playerGoesFirstLabel;
        set => _playerGoesFirstLabel = value;
    }

    public Text? EnemyGoesFirstLabel
    {
        get => _enemyGoesFirstLabel;
        set => _enemyGoesFirstLabel = value;
    }

    public IReadOnlyList<UICardUseMeterItem> Items
    {
        // Reading the list can create the markers, so it is filled even before Start.
        get
        {
            Prebake();
            return _items;
        }
    }

    public void Show() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);

    /// <summary>
    /// Markers below amount are shown and those below current are filled. With 4 markers,
    /// SetMeter(1, 3) fills marker 0, shows 1 and 2 empty and hides 3; bars appear at 1 and 2.
    /// </summary>
    public void SetMeter(int current, int amount)
    {
        // An inactive meter has not started yet; make its markers now.
        Prebake();
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (!item.IsAlive())
            {
                continue;
            }

            bool shown = i < amount;
            item.SceneObject.SetActive(shown);

            // Bars hidden by a shorter phase come back; the first marker never has one.
            if (item.ProgressBarRoot.IsAlive())
            {
                // Prebake moved the bar out of its marker, so hiding the marker does not hide the
                // bar.
                item.ProgressBarRoot.SetActive(shown && i > 0);
            }

            if (shown)
            {
                item.SetFilled(i < current);
            }
        }
    }

    public void ShowWhoGoesFirst(bool playerGoesFirst)
    {
        // Both labels are needed; with one missing, neither is changed.
        if (!_playerGoesFirstLabel.IsAlive() || !_enemyGoesFirstLabel.IsAlive())
        {
            return;
        }

        _playerGoesFirstLabel.SceneObject.SetActive(playerGoesFirst);
        _enemyGoesFirstLabel.SceneObject.SetActive(!playerGoesFirst);
    }

    public void HideWhoGoesFirst()
    {
        if (_playerGoesFirstLabel.IsAlive())
        {
            _playerGoesFirstLabel.SceneObject.SetActive(false);
        }

        if (_enemyGoesFirstLabel.IsAlive())
        {
            _enemyGoesFirstLabel.SceneObject.SetActive(false);
        }
    }

    protected override void Start()
    {
        // When SetMeter or Items made the markers earlier, the meter is already in use, and hiding
        // it now would undo what the caller has shown.
        bool first = !_prebaked;
        Prebake();
        if (first)
        {
            HideWhoGoesFirst();
            Hide();
        }
    }

    private void Prebake()
    {
        if (_prebaked)
        {
            return;
        }

        // Set before the prefab check, so a meter without a prefab stays empty and is not tried
        // again.
        _prebaked = true;
        if (_itemPrefab is null)
        {
            return;
        }

        var container = _itemContainer.IsAlive() ? _itemContainer : SceneObject.Transform;
        for (int i = 0; i < _itemCountPrebake; i++)
        {
            var item = Instantiate(_itemPrefab, container).GetComponent<UICardUseMeterItem>();
            // A clone without the marker component is left out of the list, so list positions
            // count usable markers.
            if (item is null)
            {
                continue;
            }

            // Bars go first under the container, so they are drawn behind every marker.
            if (item.ProgressBarRoot.IsAlive())
            {
                item.ProgressBarRoot.SetActive(true);
                item.ProgressBarRoot.Transform.SetParent(container, worldPositionStays: true);
                // Each new bar goes in front of the earlier ones. Two markers in an empty
                // container end as bar 1, bar 0, marker 0, marker 1.
                item.ProgressBarRoot.Transform.SetAsFirstSibling();
            }

            _items.Add(item);
        }

        if (_items.Count > 0 && _items[0].ProgressBarRoot.IsAlive())
        {
            _items[0].ProgressBarRoot!.SetActive(false);
        }
    }
}
