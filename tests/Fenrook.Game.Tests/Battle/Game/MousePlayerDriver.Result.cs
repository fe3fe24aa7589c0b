/*
 * Claims an unlocked character on the result screen. Tick tries this before it binds to the
 * battle, so the view is looked up straight from the loaded scene and needs none of the bound
 * services.
 */
using System.Numerics;
using Fenrook.Battle.ResultScreen;
using Fenrook.Engine;
using Fenrook.SceneManagement;

namespace Fenrook.Game.Tests.Battle.Game;

public sealed partial class MousePlayerDriver
{
    private UIBattleResultScreenView? _resultView;
    private Scene? _resultScene;

    /// <summary>Clicks the claim button once the unlock's start has played and waits for it.</summary>
    private bool TryClaim()
    {
        var scene = _engine.Scenes.GetScene(SceneNameConstants.BattleScene);
        if (scene is null || !scene.IsLoaded)
        {
            return false;
        }

        // The scene search runs again only for a new scene or a lost view, not on each tick.
        if (!ReferenceEquals(scene, _resultScene) || !_resultView.IsAlive())
        {
            _resultScene = scene;
            _resultView = scene.FindComponent<UIBattleResultScreenView>(includeInactive: true);
        }

        var view = _resultView;
        if (view is null || !view.IsAlive() || !view.SceneObject.ActiveInHierarchy || view.Animator is not { } animator || view.ClaimCharacterButton is not { } button)
        {
            return false;
        }

        var state = animator.GetCurrentAnimatorStateInfo(0);
        if (state.Name != UIBattleResultScreenView.CharacterUnlockedStartState || state.NormalisedTime < 1f)
        {
            return false;
        }

        Claims++;
        // A squad or aim press may still be down; it is released now and the tap queued, so
        // release and new press fall on separate frames.
        if (_held)
        {
            Up(_pointer);
        }

        Vector2 point = Centre(button);
        _plan.Enqueue(() => Tap(point));
        return true;
    }
}
