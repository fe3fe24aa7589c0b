/*
 * Restarts the battle twenty times and looks for anything left behind. The script's Started
 * callback takes a snapshot of object and handler counts at the same point of each battle, and all
 * later snapshots must equal the second one.
 */
using System.Reflection;
using Fenrook.Engine;
using Fenrook.Game.Tests.Battle.Fixtures;
using Fenrook.RootScope;

namespace Fenrook.Game.Tests.Battle.EndToEnd;

public class RestartSoakTests
{
    private static int ObjectsInAllScenes(BattleApp app)
    {
        static int Count(Transform t)
        {
            int n = 1;
            // Recurses through the children, with 1 for the object itself.
            for (int i = 0; i < t.ChildCount; i++)
            {
                n += Count(t.GetChild(i));
            }

            return n;
        }

        // Distinct keeps the kept scene from being counted twice if the list already holds it.
        var scenes = app.Host.Scenes.Scenes.Append(app.Host.Scenes.KeptScene).Distinct();
        return scenes.Sum(s => s.GetRootObjects().Sum(r => Count(r.Transform)));
    }

    /// <summary>Handlers held by the delegate fields of an event source.</summary>
    private static int Handlers(object source) =>
        source.GetType().GetFields(BindingFlags.Instance | BindingFlags.NonPublic)
            .Where(f => typeof(Delegate).IsAssignableFrom(f.FieldType))
            .Sum(f => (f.GetValue(source) as Delegate)?.GetInvocationList().Length ?? 0);

    [Fact]
    public void After_twenty_restarts_the_scenes_hold_the_same_objects_and_the_events_the_same_handlers()
    {
        using var app = new BattleApp();
        app.Script.Seconds = 0.1f;
        app.Script.Results.Enqueue(true);
        var snapshots = new List<(int Objects, int AppHandlers, int BattleEndedHandlers)>();
        // Set before Boot so that the first battle is counted too.
        app.Script.Started = () => snapshots.Add((
            ObjectsInAllScenes(app),
            Handlers(ApplicationEventsOf(app)),
            Handlers(app.App.Resolve<IApplicationEventsService>())));
        app.Boot();

        app.RunBattles(21, maxFrames: 21 * 400);

        Assert.Equal(21, snapshots.Count);
        // Guards against an empty comparison: if the reflection found no delegate fields, zeros
        // would match zeros.
        Assert.True(snapshots[1].Objects > 50 && snapshots[1].AppHandlers > 0 && snapshots[1].BattleEndedHandlers > 0, snapshots[1].ToString());
        // The first snapshot follows the boot rather than a restart, so the second is the
        // reference.
        Assert.All(snapshots.Skip(1), s => Assert.Equal(snapshots[1], s));
        Assert.Equal(21, app.World.Scopes.Count(s => s.Scope.IsDestroyed));
        Assert.Empty(app.Host.Log.Lines(LogSink.Exception));
        Assert.Empty(app.Host.Log.Lines(LogSink.Error));
    }

    private static ApplicationEvents ApplicationEventsOf(BattleApp app) => app.Host.Engine.Application;
}
