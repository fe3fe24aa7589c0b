/*
 * Steps a shot's flight into an array of points and passes it to a trajectory view, once for the
 * player's path and once for the tutorial's. Each path has its own view, array and count, and both
 * go through CalculateTrajectoryPoints. The view decides how many points there are and how far
 * they reach. Showing and hiding are separate from updating, and a missing or destroyed view turns
 * the calls for it into no-ops.
 */
using System.Numerics;
using Fenrook.Engine;
using Fenrook.Levels;
using Fenrook.Logging;

namespace Fenrook.Battle.CharacterAim;

/// <summary>Samples the player's and the tutorial's paths and hands them to their views.</summary>
public sealed class TrajectoryController
{
    private readonly TrajectoryView? _trajectoryView;
    private readonly TrajectoryView? _tutorialTrajectoryView;
    private readonly IFenrookLogger _logger;
    /// <summary>
    /// Reused between updates and also held by the view, so the next update changes the points in
    /// place for everyone who keeps the array.
    /// </summary>
    private Vector3[]? _cachedPoints;
    private int _lastPointCount;
    private Vector3[]? _cachedTutorialPoints;
    private int _lastTutorialPointCount;

    public TrajectoryController(TrajectoryView? trajectoryView, TrajectoryView? tutorialTrajectoryView, ILoggerFactory loggerFactory)
    {
        ArgumentNullException.ThrowIfNull(loggerFactory);
        _trajectoryView = trajectoryView;
        _tutorialTrajectoryView = tutorialTrajectoryView;
        _logger = loggerFactory.Create<TrajectoryController>();
    }

    /// <summary>The player path's samples of the last update, or null.</summary>
    public Vector3[]? PlayerPoints => _cachedPoints;

    public Vector3[]? TutorialPoints => _cachedTutorialPoints;

    public void Show(bool instantly)
    {
        if (_trajectoryView.IsAlive())
        {
            _trajectoryView.Appear(instantly);
        }
    }

    public void Hide(bool instantly)
    {
        HidePlayerTrajectory(instantly);
        if (_tutorialTrajectoryView.IsAlive())
        {
            _tutorialTrajectoryView.Disappear(instantly);
        }
    }

    public void HidePlayerTrajectory(bool instantly)
    {
        if (_trajectoryView.IsAlive())
        {
            _trajectoryView.Disappear(instantly);
        }
    }

    /// <summary>The shot index is accepted for the callers' sake; the aim service draws the tutorial path itself.</summary>
    public void EnableTutorial(LevelConfig? levelConfig, int shotIndex)
    {
        if (!_tutorialTrajectoryView.IsAlive())
        {
            return;
        }

        // Both the flag and the angles are needed. A null level fails the pattern too, and the
        // tutorial path then vanishes at once instead of fading.
        if (levelConfig is { InputTutorial: true, TutorialAngles: not null })
        {
            _tutorialTrajectoryView.Appear(false);
        }
        else
        {
            _tutorialTrajectoryView.Disappear(true);
        }
    }

    public void DisableTutorial()
    {
        if (_tutorialTrajectoryView.IsAlive())
        {
            _tutorialTrajectoryView.Disappear(false);
        }
    }

    public void UpdateTrajectory(Vector3 startPosition, Vector3 velocity, float gravity)
    {
        if (!_trajectoryView.IsAlive())
        {
            return;
        }

        // Sampling comes first because it creates the array; it leaves a non-null one even for
        // zero points, which the next line relies on.
        CalculateTrajectoryPoints(_trajectoryView, ref _cachedPoints, ref _lastPointCount, startPosition, velocity, gravity);
        _trajectoryView.SetTrajectory(_cachedPoints!);
    }

    public void UpdateTutorialTrajectory(Vector3 startPosition, Vector3 velocity, float gravity)
    {
        if (!_tutorialTrajectoryView.IsAlive())
        {
            return;
        }

        CalculateTrajectoryPoints(_tutorialTrajectoryView, ref _cachedTutorialPoints, ref _lastTutorialPointCount, startPosition, velocity, gravity);
        _tutorialTrajectoryView.SetTrajectory(_cachedTutorialPoints!);
    }

    /// <summary>Seconds of flight that cover the distance horizontally; 1 with the warning when the flight is (nearly) vertical.</summary>
    public float CalculateFlightTimeForDistance(Vector3 velocity, float maxDistance)
    {
        float s = MathF.Sqrt((velocity.X * velocity.X) + (velocity.Z * velocity.Z));
        // Only X and Z count: a velocity of (3, 9, 4) has a horizontal speed of 5, so a distance
        // of 10 takes 2 seconds. The threshold keeps a near-vertical shot from giving a huge or
        // infinite time.
        if (s > 0.001f)
        {
            return maxDistance / s;
        }

        _logger.LogWarning("Horizontal speed is near zero, using fallback time");
        return 1f;
    }

    private void CalculateTrajectoryPoints(TrajectoryView view, ref Vector3[]? points, ref int lastCount, Vector3 start, Vector3 velocity, float gravity)
    {
        int n = view.TrajectoryPointCount;
        // A new array is made only on first use or when the view's count changes, so steady
        // updates allocate nothing here.
        if (points is null || n != lastCount)
        {
            points = new Vector3[n];
            lastCount = n;
        }

        // Leaves an empty array, which the view does not draw, and skips the flight time with its
        // possible warning.
        if (n == 0)
        {
            return;
        }

        float total = CalculateFlightTimeForDistance(velocity, view.MaxDistance);
        // There are n - 1 gaps between n points, so the last point falls at the full time: 5
        // points over 2 seconds are 0.5 apart. A single point stays at the start.
        float dt = n > 1 ? total / (n - 1) : 0f;
        var p = start;
        var v = velocity;
        for (int i = 0; i < n; i++)
        {
            points[i] = p;
            // The position moves with the velocity from before gravity acts. With an upward speed
            // of 5, gravity 10 and a step of 0.1, the heights gained are 0, 0.5, 0.9. Swapping the
            // two lines would lower every point after the first.
            p += v * dt;
            v.Y -= gravity * dt;
        }
    }
}
