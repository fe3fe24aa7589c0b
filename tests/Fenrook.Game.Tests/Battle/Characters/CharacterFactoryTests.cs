/*
 * Exercises CharacterFactory over the real resource service, with the fighter template registered
 * in the host's catalog. Each test creates a scene, registers the template and makes a parent
 * transform before asking the factory for a view by the template's GUID. One follows the async and
 * sync paths to a finished fighter, the other a load that is cancelled.
 */
using System.Numerics;
using Fenrook.Battle.Characters;
using Fenrook.Battle.Characters.Physics;
using Fenrook.Content.Fighters;
using Fenrook.Engine;
using Fenrook.Resources;
using Fenrook.Testing;
using Xunit;

namespace Fenrook.Game.Tests.Battle.Characters;

public class CharacterFactoryTests
{
    [Fact]
    public async Task The_factory_makes_the_registered_fighter_under_its_parent_with_its_ragdoll_config()
    {
        using var host = new TestHost();
        host.CreateScene();
        FighterTemplate.Register(AssetCatalog.For(host.Engine));
        var factory = new CharacterFactory(new DynamicResourcesService());
        var parent = new SceneObject("Squad").Transform;
        parent.Position = new Vector3(3f, 0f, 0f);

        var view = await factory.CreateCharacterAsync(new ComponentReferenceCharacterView(FighterTemplate.Guid), parent, CancellationToken.None);
        Assert.NotNull(view);
        Assert.Same(parent, view.Transform.Parent);
        // The parent stands at x = 3, so an equal world position shows that the view sits on its
        // parent with no offset.
        Assert.Equal(new Vector3(3f, 0f, 0f), view.Transform.Position);
        var controller = Assert.IsType<CharacterRagdollPhysicsController>(view.PhysicsController);
        Assert.Equal(12, controller.RagdollRigidbodies.Count);
        Assert.Same(AssetCatalog.For(host.Engine).GetConfig<CharacterRagdollPhysicsConfig>(FighterTemplate.RagdollConfigAddress), controller.Config);
        Assert.NotNull(factory.CreateCharacter(new ComponentReferenceCharacterView(FighterTemplate.Guid), parent));
        // One child from the async call and one from the sync call.
        Assert.Equal(2, parent.ChildCount);
    }

    [Fact]
    public async Task A_cancelled_load_makes_nothing()
    {
        using var host = new TestHost();
        host.CreateScene();
        FighterTemplate.Register(AssetCatalog.For(host.Engine));
        var factory = new CharacterFactory(new DynamicResourcesService());
        var parent = new SceneObject("Squad").Transform;
        using var cts = new CancellationTokenSource();
        // Cancelled before the call, so the load can never win the race. The factory answers with
        // null instead of throwing, and callers must check for it.
        cts.Cancel();
        Assert.Null(await factory.CreateCharacterAsync(new ComponentReferenceCharacterView(FighterTemplate.Guid), parent, cts.Token));
        Assert.Equal(0, parent.ChildCount);
    }
}
