using BenchmarkDotNet.Attributes;
using Fenrook.Engine;

namespace Fenrook.Bench.Characters;

/// <summary>
/// Sixteen fighters in a rolling mix (see <see cref="FighterScene"/>). <see cref="Logic"/> is one
/// frame of their logic alone: the scene's frame with the physics and the animators taken out of
/// the loop, so what is left is the fighters' ticks, state handlers, returns, blends, wobbles,
/// aims and the waits that drive them. <see cref="Frame"/> is the whole frame, and
/// <see cref="PhysicsStep"/> one 0.02 s step of that scene's physics.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class CharacterBenchmarks
{
    private FighterScene _scene = null!;

    [GlobalSetup(Targets = [nameof(Frame), nameof(PhysicsStep)])]
    public void SetupFrame() => _scene = Warm(new FighterScene());

    [GlobalSetup(Target = nameof(Logic))]
    public void SetupLogic()
    {
        var scene = Warm(new FighterScene());
        var loop = scene.Engine.Loop;
        loop.Remove(FramePhase.Simulation, scene.Physics);
        loop.Remove(FramePhase.Contacts, scene.Physics);
        loop.Remove(FramePhase.Animation, AnimationSystem.For(scene.Engine));
        _scene = scene;
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [Benchmark]
    public void Logic() => _scene.Step();

    [Benchmark]
    public void Frame() => _scene.Step();

    [Benchmark]
    public void PhysicsStep() => _scene.Physics.World.Step(0.02f);

    // Ten seconds: every state has come and gone, pools and lists have grown.
    private static FighterScene Warm(FighterScene scene)
    {
        for (int i = 0; i < 600; i++)
        {
            scene.Step();
        }

        // The mix is what the figures claim: count the states over five more seconds.
        var seen = new int[6];
        for (int i = 0; i < 300; i++)
        {
            scene.Step();
            foreach (var fighter in scene.Fighters)
            {
                for (int s = 0; s < seen.Length; s++)
                {
                    seen[s] += fighter.IsInPhysicsState((global::Fenrook.Battle.Characters.Physics.CharacterPhysicsState)s) ? 1 : 0;
                }
            }
        }

        string mix = $"idle {seen[0] / 300f:0.0}, pushed {seen[1] / 300f:0.0}, ragdoll {seen[2] / 300f:0.0}, getting up {seen[3] / 300f:0.0}, returning {seen[4] / 300f:0.0}, dead {seen[5] / 300f:0.0}";
        Console.WriteLine($"// fighters per state on average: {mix}");
        if (seen[2] < 3 * 300 || seen[3] == 0 || seen[4] < 2 * 300 || seen[5] > 0)
        {
            throw new InvalidOperationException($"The fighters are not in the intended mix: {mix}.");
        }

        return scene;
    }
}
