/*
 * Moves the rope's points, kept as current and previous positions whose difference stands for
 * velocity. InitializeVerletPoints sizes the arrays and sets the first shape; after that StepRope
 * advances the clock, runs SimulateVerlet once and then ApplyConstraints as often as configured.
 * SimulateVerlet takes the strength of noise and wave from DisturbanceFactor. Both passes work on
 * the interior points and copy each living end from its transform.
 */
using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Battle.Rope;

public sealed partial class VerletRope
{
    private const float FourPi = 12.566371f;

    /// <summary>
    /// A vector no longer than Bound gives zero instead of a division by almost nothing, so
    /// coincident ends produce no helix and no sideways push.
    /// </summary>
    private static Vector3 NormalizeOrZero(Vector3 v)
    {
        float length = v.Length();
        return length <= Bound ? Vector3.Zero : v / length;
    }

    private void InitializeVerletPoints()
    {
        int n = _segmentCount;
        float dt = Time.FixedDeltaTime;
        _points = new Vector3[n];
        _previousPoints = new Vector3[n];
        _segmentPhases = new float[n];
        // n points span n - 1 segments; SegmentCount keeps n at 2 or more, so the divisor is not
        // 0.
        _segmentLength = _currentMaxLength / (n - 1);
        var s = _startPoint!.Position;
        var e = _endPoint!.Position;
        var vs = _startPoint.SceneObject.GetComponentInParent<Rigidbody>() is { } startBody ? startBody.LinearVelocity : Vector3.Zero;
        var ve = _endPoint.SceneObject.GetComponent<Rigidbody>() is { } endBody ? endBody.LinearVelocity : Vector3.Zero;
        var dir = NormalizeOrZero(e - s);
        // A nearly vertical rope takes Z as its reference, because the cross product with Y would
        // shrink towards zero and leave no usable side axis.
        var reference = MathF.Abs(Vector3.Dot(dir, Vector3.UnitY)) > 0.9f ? Vector3.UnitZ : Vector3.UnitY;
        var p1 = NormalizeOrZero(Vector3.Cross(dir, reference));
        var p2 = NormalizeOrZero(Vector3.Cross(p1, dir));
        // With length 10 and ends 6 apart the slack is 8, which gives a radius of about 0.64.
        float amp = HelixRadius(_currentMaxLength, Vector3.Distance(s, e));
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / (n - 1);
            // The bulge is 0 at the ends and 1 in the middle, so helix and sag fade out towards
            // both transforms; the 8π below makes four turns.
            float bulge = MathF.Sin(MathF.PI * t);
            var helix = amp * bulge * ((p1 * MathF.Cos(8f * MathF.PI * t)) + (p2 * MathF.Sin(8f * MathF.PI * t)));
            _points[i] = s + ((e - s) * t) + helix + (0.5f * bulge * -Vector3.UnitY);
            // Velocity is stored as the distance covered in one dt, blended from the start's to
            // the end's, so the first step carries the motion on.
            _previousPoints[i] = _points[i] - ((vs + ((ve - vs) * t)) * dt);
            _segmentPhases[i] = GameRandom.Range(0f, 2f * MathF.PI);
        }

        _points[0] = s;
        _previousPoints[0] = s - (vs * dt);
        _points[n - 1] = e;
        _previousPoints[n - 1] = e - (ve * dt);
        _timeAccumulator = 0f;
    }

    /// <summary>The helix radius of a rope of the given length whose ends lie the given distance apart: its slack over 4π, at most 1.</summary>
    public static float HelixRadius(float length, float endDistance) =>
        MathF.Min(MathF.Sqrt(MathF.Max((length * length) - (endDistance * endDistance), 0f)) / FourPi, 1f);

    /// <summary>
    /// Squares the ramp for a soft start: 0.25 s into a 0.5 s ramp gives 0.5² = 0.25. Call it once
    /// per step, since it also advances the fade timer.
    /// </summary>
    private float DisturbanceFactor(float dt)
    {
        if (!_disturbanceEnabled)
        {
            return 0f;
        }

        float c;
        if (_disturbanceRampUpTime <= 0f)
        {
            c = 1f;
        }
        else
        {
            float r = EngineMath.Clamp01(_timeAccumulator / _disturbanceRampUpTime);
            c = r * r;
        }

        if (_isFadingOut)
        {
            _fadeOutTimer += dt;
            // A duration of 0 ends here on the first step, before the division below. The
            // disturbance then stays off until SetDisturbanceEnabled turns it on again.
            if (_fadeOutTimer >= _fadeOutDuration)
            {
                _disturbanceEnabled = false;
                _isFadingOut = false;
                return 0f;
            }

            c *= 1f - EngineMath.Clamp01(_fadeOutTimer / _fadeOutDuration);
        }

        return c;
    }

    private void SimulateVerlet(float dt)
    {
        int n = _points.Length;
        bool hasStart = _startPoint.IsAlive();
        bool hasEnd = _endPoint.IsAlive();
        var start = hasStart ? _startPoint!.Position : _points[0];
        var end = hasEnd ? _endPoint!.Position : _points[n - 1];
        var dir = NormalizeOrZero(end - start);
        Vector3 q;
        if (_lock2D)
        {
            float planar = MathF.Sqrt((dir.X * dir.X) + (dir.Y * dir.Y));
            q = planar <= Bound ? Vector3.Zero : new Vector3(-dir.Y, dir.X, 0f) / planar;
        }
        else
        {
            // A vertical rope has no horizontal normal to Y, so q is zero and the disturbance does
            // not move it.
            q = NormalizeOrZero(Vector3.Cross(dir, Vector3.UnitY));
        }

        float c = DisturbanceFactor(dt);
        LastDisturbanceFactor = c;
        float dt2 = dt * dt;
        for (int k = 1; k < n - 1; k++)
        {
            float u = (float)k / (n - 1);
            var point = _points[k];
            var next = point + ((point - _previousPoints[k]) * _damping);
            // Saved before gravity and disturbance are added, so what they add in this step
            // becomes velocity in the next.
            _previousPoints[k] = point;
            next.Y -= _gravity * dt2;
            float noise = (2f * PerlinNoise.Noise((_timeAccumulator * _turbulenceFrequency) + _segmentPhases[k], k * 0.5f)) - 1f;
            float wave = _waveAmplitude * MathF.Sin((_timeAccumulator * _waveSpeed) + (u * _waveFrequency * 2f * MathF.PI));
            // The sine of πu weakens the push towards the pinned ends, so the rope does not kink
            // there.
            next += q * (((noise * _turbulenceStrength) + (wave * 50f)) * dt2 * MathF.Sin(MathF.PI * u) * c);
            if (_lock2D)
            {
                next.Z = _lockedZ;
            }

            _points[k] = next;
        }

        // A destroyed end keeps its last place.
        if (hasStart)
        {
            _points[0] = _lock2D ? start with { Z = _lockedZ } : start;
            _previousPoints[0] = _points[0];
        }

        if (hasEnd)
        {
            _points[n - 1] = _lock2D ? end with { Z = _lockedZ } : end;
            _previousPoints[n - 1] = _points[n - 1];
        }
    }

    /// <summary>
    /// Walks the segments in order, each using points the previous one has just moved. With a
    /// segment length of 1 and interior points 1.5 apart, each moves 0.25 towards the other; points
    /// too close are pushed apart likewise. A pinned end does not take its half, so an error
    /// remains for later passes to reduce.
    /// </summary>
    private void ApplyConstraints()
    {
        int n = _points.Length;
        for (int j = 0; j < n - 1; j++)
        {
            var delta = _points[j + 1] - _points[j];
            float length = delta.Length();
            if (length > 0.0001f)
            {
                var correction = delta * ((length - _segmentLength) / length) * 0.5f;
                if (j != 0)
                {
                    _points[j] += correction;
                }

                if (j + 1 != n - 1)
                {
                    _points[j + 1] -= correction;
                }
            }
        }

        if (_startPoint.IsAlive())
        {
            _points[0] = _startPoint!.Position;
        }

        if (_endPoint.IsAlive())
        {
            _points[n - 1] = _endPoint!.Position;
        }
    }
}
