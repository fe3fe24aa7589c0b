/*
 * Exercises the background layers that follow the camera, by moving it and comparing layer
 * positions. Unlike a hooked service, this one is driven by hand: Start runs StartAsync to its
 * end, and then each Pan moves the camera and runs one LateTick. A layer's factors say how much of
 * the camera's motion it follows, and a layer that falls behind by more than its own width is
 * shifted by that width.
 */
using System.Numerics;
using Fenrook.Battle.Cameras;
using Fenrook.Battle.Parallax;
using Fenrook.Content.Battlefield;
using Fenrook.Engine;
using Fenrook.Logging;
using Fenrook.RootScope;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.Battle.Units;

public class ParallaxTests
{
    private sealed class Level : IParallaxLevelSource
    {
        /// <summary>
        /// Settable so that a test can remove the view before the start or put it back afterwards.
        /// </summary>
        public ParallaxView? CurrentParallaxView { get; set; }
    }

    private sealed class Background : IDisposable
    {
        /// <summary>
        /// Each tuple gives a layer's starting x and its factors for x and y: 1 keeps pace with the
        /// camera, 0 stays put in the world.
        /// </summary>
        public Background(params (float X, float FactorX, float FactorY)[] layers)
        {
            Host = new TestHost();
            Host.CreateScene();
            Camera = new SceneObject("Main Camera").AddComponent<Camera>();
            Camera.Transform.Position = new Vector3(0f, 2f, -10f);
            var cameras = new BattleCameraService(new MainCameraProvider(Camera), BattleCameraRig.Build(), new CameraConfig(), new PrefixedLoggerFactory());
            var view = new SceneObject("Parallax").AddComponent<ParallaxView>();
            view.Datas = [.. layers.Select(l => new ParallaxViewObjectData(Sprite(l.X), l.FactorX, l.FactorY))];
            Level.CurrentParallaxView = view;
            Service = new ParallaxService(cameras, Level);
        }

        public TestHost Host { get; }

        public Camera Camera { get; }

        public Level Level { get; } = new();

        public ParallaxService Service { get; }

        public Vector3 Layer(int i) => Level.CurrentParallaxView!.Datas![i].SpriteRenderer!.Transform.Position;

        public void Start()
        {
            var start = Service.StartAsync(CancellationToken.None);
            // The task is not awaited, since only this thread advances frames. One step must be
            // enough to complete it.
            Host.Step();
            Assert.True(start.IsCompletedSuccessfully);
        }

        /// <summary>Moves the camera by x and runs the late tick.</summary>
        public void Pan(float x)
        {
            // A distance of 0 still runs a tick, which lets tests see what happens one tick after
            // a move.
            Camera.Transform.Position += new Vector3(x, 0f, 0f);
            Service.LateTick();
        }

        public void Dispose() => Host.Dispose();

        private static SpriteRenderer Sprite(float x)
        {
            var sprite = new SceneObject("Layer").AddComponent<SpriteRenderer>();
            // The width of 10 is the distance a lagging layer jumps.
            sprite.Size = new Vector2(10f, 4f);
            sprite.Transform.Position = new Vector3(x, 3f, 20f);
            return sprite;
        }
    }

    [Fact]
    public void A_layer_with_the_defaults_follows_the_cameras_x_only()
    {
        using var bg = new Background((0f, 1f, 0f));
        bg.Start();
        bg.Camera.Transform.Position += new Vector3(0f, 5f, 3f);
        bg.Pan(37f);
        // At factor 1 the layer has no lag, so 37 units, over three widths, cause no jump. The
        // camera's moves in y and z are ignored because the y factor is 0.
        Assert.Equal(new Vector3(37f, 3f, 20f), bg.Layer(0));
        bg.Pan(-50f);
        Assert.Equal(new Vector3(-13f, 3f, 20f), bg.Layer(0));
    }

    [Fact]
    public void A_layer_that_stays_in_the_world_jumps_one_width_once_the_camera_has_moved_more_than_it()
    {
        using var bg = new Background((4f, 0f, 0f), (4f, 0.5f, 1f));
        bg.Start();
        // A lag of exactly 10 equals the width and does not trigger the jump, even on the next
        // tick.
        bg.Pan(10f);
        bg.Pan(0f);
        Assert.Equal(4f, bg.Layer(0).X);

        // The lag is now 10.5, but the jump from 4 to 14 shows only on the following tick.
        bg.Pan(0.5f);
        Assert.Equal(4f, bg.Layer(0).X);
        bg.Pan(0f);
        Assert.Equal(14f, bg.Layer(0).X);

        // Half the camera's motion: the lag passes the width at 20.
        Assert.Equal(4f + (0.5f * 10.5f), bg.Layer(1).X, 4);
        Assert.Equal(3f, bg.Layer(1).Y);
        // The camera has now moved 20.5, so the half-speed layer lags by 10.25 and jumps too: 4 +
        // 10 + 10.25 = 24.25.
        bg.Pan(10f);
        bg.Pan(0f);
        Assert.Equal(14f + (0.5f * 20.5f), bg.Layer(1).X, 4);
    }

    [Fact]
    public void A_still_camera_moves_nothing_even_for_a_layer_far_from_the_origin()
    {
        // Both layers start further than a width from the camera, so the lag has to be measured
        // from the start and not from the layer's position.
        using var bg = new Background((-30f, 0f, 0f), (45f, 0.3f, 0f));
        bg.Start();
        for (int i = 0; i < 5; i++)
        {
            bg.Service.LateTick();
        }

        Assert.Equal(new Vector3(-30f, 3f, 20f), bg.Layer(0));
        Assert.Equal(new Vector3(45f, 3f, 20f), bg.Layer(1));
    }

    [Fact]
    public void A_level_without_layers_makes_both_operations_do_nothing()
    {
        using var bg = new Background((5f, 0f, 0f));
        var view = bg.Level.CurrentParallaxView!;
        bg.Level.CurrentParallaxView = null;
        bg.Start();
        // Putting the view back after the start must not revive it: the layer stays at 5 although
        // the camera moves three widths.
        bg.Level.CurrentParallaxView = view;
        bg.Pan(30f);
        Assert.Equal(5f, bg.Layer(0).X);

        view.Datas = [];
        bg.Start();
        bg.Pan(30f);
        Assert.Empty(bg.Host.Log.Entries);
    }
}
