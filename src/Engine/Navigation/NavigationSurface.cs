using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// The walkable surface of a scene: a grid of cells over the ground of a height source, less the
/// cells that static colliders of the obstacle layers stand in, steep ground and the agent's
/// radius around both. <see cref="BuildNavigation"/> builds it at once; <see cref="UpdateNavigationAsync"/>
/// copies the inputs, builds on a worker and swaps the result in on the main thread. Queries
/// answer from the last applied build.
/// </summary>
public sealed class NavigationSurface : Component
{
    private NavigationBuildSettings _settings = NavigationBuildSettings.Default;
    private NavigationGrid? _grid;
    private int _buildVersion;
    private int _pendingUpdates;

    public float CellSize
    {
        get => _settings.CellSize;
        set => Apply(_settings with { CellSize = value });
    }

    public float AgentRadius
    {
        get => _settings.AgentRadius;
        set => Apply(_settings with { AgentRadius = value });
    }

    public float AgentHeight
    {
        get => _settings.AgentHeight;
        set => Apply(_settings with { AgentHeight = value });
    }

    /// <summary>Steepest walkable ground, in degrees.</summary>
    public float MaxSlope
    {
        get => _settings.MaxSlope;
        set => Apply(_settings with { MaxSlope = value });
    }

    public float StepHeight
    {
        get => _settings.StepHeight;
        set => Apply(_settings with { StepHeight = value });
    }

    public NavigationBuildSettings Settings
    {
        get => _settings;
        set => Apply(value);
    }

    /// <summary>Layer mask of the static colliders (no rigidbody) that block the surface; none by default.</summary>
    public int ObstacleLayers { get; set; }

    /// <summary>The ground to build over; when unset, the first live <see cref="INavigationHeightSource"/> of the loaded scenes.</summary>
    public INavigationHeightSource? HeightSource { get; set; }

    /// <summary>Whether a build has been applied.</summary>
    public bool HasNavigationData => _grid is not null;

    /// <summary>Whether an asynchronous update is still being computed.</summary>
    public bool IsUpdating => _pendingUpdates > 0;

    /// <summary>Walkable cells of the applied build.</summary>
    public int WalkableCellCount => _grid?.WalkableCount ?? 0;

    /// <summary>Builds the surface in full on the calling (main) thread. An update still running is superseded.</summary>
    public void BuildNavigation()
    {
        var input = CollectInput();
        _buildVersion++;
        _grid = NavigationGridBuilder.Build(input);
    }

    /// <summary>
    /// Rebuilds the surface from the inputs as they are now: they are copied here, the grid is
    /// computed on the thread pool, and it is applied on the main thread in the Update phase of the
    /// next frame (which waits for the build if need be), unless a newer build was started meanwhile. Cancelling ends the wait with
    /// <see cref="OperationCanceledException"/> and keeps the surface as it was.
    /// </summary>
    public async ValueTask UpdateNavigationAsync(CancellationToken cancellationToken = default)
    {
        cancellationToken.ThrowIfCancellationRequested();
        var input = CollectInput();
        int version = ++_buildVersion;
        var work = Task.Run(() => NavigationGridBuilder.Build(input, cancellationToken), cancellationToken);
        _pendingUpdates++;
        try
        {
            // Applied in the next frame's Update, waiting for the build there if it is still running:
            // applying whenever the thread happened to finish made a seeded run depend on the machine.
            await FrameTask.NextFrame(FramePhase.Update, cancellationToken);
            ((IAsyncResult)work).AsyncWaitHandle.WaitOne();
        }
        catch (OperationCanceledException)
        {
            // The abandoned build stops at its next row; a fault it might still raise is nobody's to report.
            _ = work.ContinueWith(static t => t.Exception, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
            throw;
        }
        finally
        {
            _pendingUpdates--;
        }

        var grid = await work;
        if (version == _buildVersion && !IsDestroyed)
        {
            _grid = grid;
        }
    }

    /// <summary>The walkable point nearest to point within maxDistance (measured in 3D).</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, int areaMask, out NavigationHit hit)
    {
        hit = default;
        return _grid is not null && (areaMask & NavigationAreas.Walkable) != 0 && _grid.TryNearest(point, maxDistance, -1, out _, out hit);
    }

    /// <summary>
    /// Fills path from source to target: corners from the walkable point nearest the source to
    /// the target, or to the reachable point nearest it (partial). False, with status None, when
    /// the source is not near the surface or the mask allows no area.
    /// </summary>
    public bool CalculatePath(Vector3 source, Vector3 target, int areaMask, NavigationPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        if (_grid is null || (areaMask & NavigationAreas.Walkable) == 0)
        {
            return false;
        }

        _grid.CalculatePath(source, target, path);
        return path.Status != NavigationPathStatus.None;
    }

    /// <summary>The ground height under a point that stands over the walkable surface.</summary>
    public bool TryGetGroundHeight(Vector3 point, out float height)
    {
        height = 0f;
        return _grid is not null && _grid.TryGetGroundHeight(point, out height);
    }

    protected internal override void OnEnable() => NavigationSystem.For(Engine).Add(this);

    protected internal override void OnDisable() => NavigationSystem.For(Engine).Remove(this);

    private GameEngine Engine =>
        SceneObject.Scene?.Engine ?? GameEngine.Current ?? throw new InvalidOperationException("No engine is running.");

    private void Apply(NavigationBuildSettings settings)
    {
        settings.Validate();
        _settings = settings;
    }

    /// <summary>The main-thread half of a build: the ground copied and the obstacle cells found by physics queries.</summary>
    internal NavigationBuildInput CollectInput()
    {
        var source = FindHeightSource();
        var heights = source?.CopyNavigationHeights();
        if (heights is null)
        {
            ConsoleLog.Warning($"Navigation surface '{Name}' has no height source; it has no walkable cells.");
            var empty = new NavigationGridLayout(Transform.Position.X, Transform.Position.Z, _settings.CellSize, 1, 1);
            return new NavigationBuildInput(null, _settings, empty, null);
        }

        var layout = NavigationGridLayout.For(heights, _settings.CellSize);
        var obstacles = NavigationObstacleScan.Scan(heights, layout, _settings, ObstacleLayers, source);
        return new NavigationBuildInput(heights, _settings, layout, obstacles);
    }

    private INavigationHeightSource? FindHeightSource()
    {
        if (HeightSource is Component c ? c.IsAlive() : HeightSource is not null)
        {
            return HeightSource;
        }

        foreach (var source in Engine.Scenes.FindComponents<INavigationHeightSource>())
        {
            if (source is not Component component || component.IsActiveAndEnabled)
            {
                return source;
            }
        }

        return null;
    }
}
