/*
 * Gives background layers their depth by letting each follow only a share of the camera's motion.
 * StartAsync records each live layer's width and position, then the camera's position at the end
 * of that frame; LateTick turns the camera's travel since then into layer positions. The recorded
 * arrays use the same index as the view's layer list, so a layer must keep its place there.
 * LateTick does nothing while those arrays are null.
 */
using System.Numerics;
using Fenrook.Battle.Cameras;
using Fenrook.Engine;

namespace Fenrook.Battle.Parallax;

/// <summary>
/// Moves the level's background layers after the camera, each by its own share of the camera's
/// motion, and repeats them sideways by their width. The battle does not register it.
/// </summary>
public sealed class ParallaxService : IAsyncStartable, ILateTickable
{
    private readonly BattleCameraService _battleCameraService;
    private readonly IParallaxLevelSource _levelSelectionService;
    private float[]? _lengths;
    private Vector3[]? _startPositions;
    /// <summary>
    /// Start X as first read and not moved afterwards; its difference from _startPositions tells
    /// how far repeating has shifted a layer.
    /// </summary>
    private float[]? _recordedStartX;
    private Vector3 _startCameraPosition;

    public ParallaxService(BattleCameraService battleCameraService, IParallaxLevelSource levelSelectionService)
    {
        _battleCameraService = battleCameraService ?? throw new ArgumentNullException(nameof(battleCameraService));
        _levelSelectionService = levelSelectionService ?? throw new ArgumentNullException(nameof(levelSelectionService));
    }

    public async Task StartAsync(CancellationToken cancellationToken)
    {
        var layers = Layers();
        if (layers is null)
        {
            return;
        }

        var lengths = new float[layers.Length];
        var starts = new Vector3[layers.Length];
        var recorded = new float[layers.Length];
        for (int i = 0; i < layers.Length; i++)
        {
            // A missing or dead sprite leaves zeros at its index, which keeps the arrays in step
            // with the layer list.
            var sprite = layers[i]?.SpriteRenderer;
            if (sprite.IsAlive())
            {
                lengths[i] = sprite.Bounds.Size.X;
                starts[i] = sprite.Transform.Position;
                recorded[i] = starts[i].X;
            }
        }

        _lengths = lengths;
        _startPositions = starts;
        _recordedStartX = recorded;
        await FrameTask.EndOfFrame(cancellationToken);
        if (!cancellationToken.IsCancellationRequested && _battleCameraService.Camera.IsAlive())
        {
            _startCameraPosition = _battleCameraService.Camera.Transform.Position;
        }
    }

    public void LateTick()
    {
        var layers = Layers();
        if (layers is null || _startPositions is null || _lengths is null || _recordedStartX is null || !_battleCameraService.Camera.IsAlive())
        {
            return;
        }

        var delta = _battleCameraService.Camera.Transform.Position - _startCameraPosition;
        // The view is read anew each tick and may hold more or fewer layers than were recorded.
        int count = Math.Min(layers.Length, _startPositions.Length);
        for (int i = 0; i < count; i++)
        {
            var layer = layers[i];
            var sprite = layer?.SpriteRenderer;
            if (layer is null || !sprite.IsAlive())
            {
                continue;
            }

            var reference = _startPositions[i];
            sprite.Transform.Position = new Vector3(
                reference.X + (layer.FactorX * delta.X),
                reference.Y + (layer.FactorY * delta.Y),
                reference.Z + (layer.FactorZ * delta.Z));

            // The lag is measured from where the layer began, so a layer far from the world's
            // origin does not jump while the camera stands still.
            float lag = (1f - layer.FactorX) * delta.X;
            // With width 20 and FactorX 0.5, the lag passes 20 once the camera is more than 40 to
            // the right, and the reference moves 20 right. Shift is then 20, so the next step
            // right needs a lag above 40 and the step back a lag below 0; the layer does not flip
            // to and fro at one edge. The moved reference is first used at the next tick.
            float shift = reference.X - _recordedStartX[i];
            float width = _lengths[i];
            if (lag > shift + width)
            {
                _startPositions[i] = reference with { X = reference.X + width };
            }
            else if (lag < shift - width)
            {
                _startPositions[i] = reference with { X = reference.X - width };
            }
        }
    }

    private ParallaxViewObjectData?[]? Layers()
    {
        // Null stands for a missing, dead or empty view alike, so callers need only one test.
        var view = _levelSelectionService.CurrentParallaxView;
        return view.IsAlive() && view.Datas is { Length: > 0 } datas ? datas : null;
    }
}
