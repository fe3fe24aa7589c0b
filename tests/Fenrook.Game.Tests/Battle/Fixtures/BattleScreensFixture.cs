using Fenrook.Battle.Cards;
using Fenrook.Battle.Cards.UI;
using Fenrook.Battle.CharacterAim;
using Fenrook.Engine;

namespace Fenrook.Game.Tests.Battle.Fixtures;

/// <summary>The aiming and card screens and the cards config that the battle scene does not author yet, for scopes built over it.</summary>
internal static class BattleScreensFixture
{
    public static void AddMissing(SceneObject owner)
    {
        var scene = owner.Scene!;
        Add<UIAimCancelView>(owner, scene, "Aim Cancel");
        Add<UIVerticalAngleBar>(owner, scene, "Vertical Angle Bar");
        Add<UIHorizontalAngleBar>(owner, scene, "Horizontal Angle Bar");
        Add<UICardSlotsView>(owner, scene, "Card Slots");
        Add<UIPickSquadView>(owner, scene, "Pick Squad");
        Add<UICardUseMeter>(owner, scene, "Card Use Meter");
    }

    /// <summary>Registered after the scope's own, so these win.</summary>
    public static void RegisterConfigs(IContainerBuilder builder)
    {
        builder.RegisterInstance(new CardsConfig());
        builder.RegisterInstance(new AimingInputConfig[] { new RegularPlayerAimingInputConfig() });
    }

    private static void Add<T>(SceneObject owner, Scene scene, string name)
        where T : Component, new()
    {
        if (scene.FindComponent<T>(includeInactive: true) is null)
        {
            // Under the scope's own object, so that it lands in the battle scene.
            var obj = new SceneObject(name);
            obj.Transform.SetParent(owner.Transform);
            obj.AddComponent<T>();
        }
    }
}
