using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// CPU particles drawn as camera-facing quads, blended. While playing it emits
/// <see cref="RateOverTime"/> particles a second plus its <see cref="Bursts"/>, cycle after cycle of
/// <see cref="Duration"/> when looping. Each particle flies at its start speed from the
/// <see cref="Shape"/>, falls by <see cref="GravityModifier"/> × 9.81 and fades through the
/// over-life curves. Play, Stop, Clear and IsAlive reach the particle systems below it unless told
/// not to. Disabling the object clears it; enabling it again plays afresh when
/// <see cref="PlayOnAwake"/>, which is how pooled effects restart.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    public const float Gravity = 9.81f;

    private static readonly Material DefaultMaterial = new(Shader.Sprite, "Particle Default") { MainTexture = BuiltinTextures.SoftCircle };

    private Particle[] _particles = [];
    private int _count;
    private bool _isPlaying;
    private bool _isEmitting;
    private float _time;
    private float _emitDebt;
    private Vector3 _boundsMin;
    private Vector3 _boundsMax;
    private int _maxParticles = 1000;

    public ParticleSystem() => SharedMaterial = DefaultMaterial;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5f;

    public bool Looping { get; set; } = true;

    public bool PlayOnAwake { get; set; } = true;

    public ParticleRange StartLifetime { get; set; } = 1f;

    public ParticleRange StartSpeed { get; set; } = 2f;

    public ParticleRange StartSize { get; set; } = 0.3f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Multiple of 9.81 units/s² pulling the particles down the world's y.</summary>
    public float GravityModifier { get; set; }

    public ParticleSimulationSpace SimulationSpace { get; set; }

    /// <summary>The most particles alive at once; more emission is dropped.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = Math.Max(0, value);
    }

    /// <summary>Particles emitted per second while playing.</summary>
    public float RateOverTime { get; set; } = 10f;

    /// <summary>Particles emitted at once at set times of each cycle.</summary>
    public List<ParticleBurst> Bursts { get; } = [];

    public ParticleShape Shape { get; set; }

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;

    public float ShapeRadius { get; set; } = 0.1f;

    /// <summary>Factor on the start size over a particle's life (0 to 1); none keeps the size.</summary>
    public AnimationCurve? SizeOverLifetime { get; set; }

    /// <summary>Factor on the start colour over a particle's life (0 to 1); none keeps the colour.</summary>
    public Gradient? ColorOverLifetime { get; set; }

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a one-shot system's cycle has ended and its particles have died.</summary>
    public bool IsPlaying => _isPlaying;

    public bool IsEmitting => _isEmitting;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    public override Bounds Bounds => _count == 0 ? base.Bounds : RenderMath.FromMinMax(_boundsMin, _boundsMax);

    /// <summary>Starts emitting from the beginning of a cycle; a system already playing goes on as it is.</summary>
    public void Play(bool withChildren = true) => ForEach(withChildren, static p => p.PlaySelf());

    /// <summary>Ends emission; with <see cref="ParticleStopBehavior.StopEmittingAndClear"/> live particles vanish too.</summary>
    public void Stop(bool withChildren = true, ParticleStopBehavior stopBehavior = ParticleStopBehavior.StopEmitting)
    {
        ForEach(withChildren, stopBehavior == ParticleStopBehavior.StopEmittingAndClear ? static p => p.StopSelf(true) : static p => p.StopSelf(false));
    }

    /// <summary>Removes every live particle; emission goes on if playing.</summary>
    public void Clear(bool withChildren = true) => ForEach(withChildren, static p => p._count = 0);

    /// <summary>True while emitting or while any particle lives, here or (with children) below.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (_isEmitting || _count > 0)
        {
            return true;
        }

        return withChildren && AnyChildAlive(Transform);
    }

    /// <summary>Emits particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        var random = RandomGenerator.For(SceneObject.Engine ?? throw new InvalidOperationException("The particle system is not in a running scene."));
        var toWorld = Transform.LocalToWorldMatrix;
        for (int i = 0; i < count && _count < _maxParticles; i++)
        {
            EmitOne(random, toWorld);
        }
    }

    /// <summary>Advances the particles and the emission by a number of seconds.</summary>
    public void Simulate(float deltaTime)
    {
        if (deltaTime <= 0f)
        {
            return;
        }

        Advance(deltaTime);
        if (_isEmitting)
        {
            EmitFor(deltaTime);
        }

        if (_isPlaying && !_isEmitting && _count == 0)
        {
            _isPlaying = false;
        }

        UpdateBounds();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        _count = 0;
        _isPlaying = false;
        _isEmitting = false;
        if (PlayOnAwake)
        {
            PlaySelf();
        }
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        StopSelf(true);
    }

    protected internal override void Update() => Simulate(global::Fenrook.Engine.Time.DeltaTime);

    internal override void Collect(RenderQueue queue, in RenderView view)
    {
        if (_count == 0)
        {
            return;
        }

        var quads = queue.ReserveQuads(_count, out int first);
        bool local = SimulationSpace == ParticleSimulationSpace.Local;
        var toWorld = Transform.LocalToWorldMatrix;
        var right = view.Right;
        var up = view.Up;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            float t = p.Lifetime > 0f ? p.Age / p.Lifetime : 1f;
            float half = p.Size * (SizeOverLifetime?.Evaluate(t) ?? 1f) * 0.5f;
            var color = ColorOverLifetime is null ? p.Color : p.Color * ColorOverLifetime.Evaluate(t);
            var centre = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            var r = right * half;
            var u = up * half;
            int v = i * 4;
            quads[v] = new RenderVertex(centre - r - u, new Vector2(0f, 0f), color);
            quads[v + 1] = new RenderVertex(centre - r + u, new Vector2(0f, 1f), color);
            quads[v + 2] = new RenderVertex(centre + r + u, new Vector2(1f, 1f), color);
            quads[v + 3] = new RenderVertex(centre + r - u, new Vector2(1f, 0f), color);
        }

        queue.AddQuads(this, SharedMaterial, SharedMaterial?.MainTexture, first, _count, Vector3.DistanceSquared(Bounds.Center, view.Position), 0);
    }

    private static bool AnyChildAlive(Transform parent)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            var system = child.SceneObject.GetComponent<ParticleSystem>();
            if (system is not null && (system._isEmitting || system._count > 0))
            {
                return true;
            }

            if (AnyChildAlive(child))
            {
                return true;
            }
        }

        return false;
    }

    private void ForEach(bool withChildren, Action<ParticleSystem> action)
    {
        action(this);
        if (withChildren)
        {
            ForEachBelow(Transform, action);
        }
    }

    private static void ForEachBelow(Transform parent, Action<ParticleSystem> action)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.SceneObject.GetComponent<ParticleSystem>() is { } system)
            {
                action(system);
            }

            ForEachBelow(child, action);
        }
    }

    private void PlaySelf()
    {
        if (_isPlaying && _isEmitting)
        {
            return;
        }

        _isPlaying = true;
        _isEmitting = true;
        _time = 0f;
        _emitDebt = 0f;
    }

    private void StopSelf(bool clear)
    {
        _isEmitting = false;
        _isPlaying = false;
        if (clear)
        {
            _count = 0;
        }
    }

    private void Advance(float dt)
    {
        var gravity = new Vector3(0f, -Gravity * GravityModifier, 0f);
        if (SimulationSpace == ParticleSimulationSpace.Local && GravityModifier != 0f)
        {
            gravity = Transform.InverseTransformDirection(gravity);
        }

        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }

            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
        }
    }

    private void EmitFor(float dt)
    {
        var random = RandomGenerator.For(SceneObject.Engine!);
        var toWorld = Transform.LocalToWorldMatrix;
        float start = _time;
        float end = _time + dt;
        float duration = MathF.Max(1e-4f, Duration);
        int bursts = 0;
        if (end >= duration)
        {
            bursts += BurstsIn(start, duration);
            if (Looping)
            {
                end -= duration;
                bursts += BurstsIn(0f, end);
            }
            else
            {
                end = duration;
                _isEmitting = false;
            }
        }
        else
        {
            bursts += BurstsIn(start, end);
        }

        _time = end;
        _emitDebt += RateOverTime * dt;
        int fromRate = (int)_emitDebt;
        _emitDebt -= fromRate;
        int total = fromRate + bursts;
        for (int i = 0; i < total && _count < _maxParticles; i++)
        {
            EmitOne(random, toWorld);
        }
    }

    private int BurstsIn(float from, float to)
    {
        int n = 0;
        for (int i = 0; i < Bursts.Count; i++)
        {
            var burst = Bursts[i];
            if (burst.Time >= from && burst.Time < to)
            {
                n += Math.Max(0, burst.Count);
            }
        }

        return n;
    }

    private void EmitOne(RandomGenerator random, Matrix4x4 toWorld)
    {
        if (_count == _particles.Length)
        {
            Array.Resize(ref _particles, Math.Min(_maxParticles, Math.Max(16, _particles.Length * 2)));
        }

        Vector3 position, direction;
        if (Shape == ParticleShape.Sphere)
        {
            position = random.InsideUnitSphere() * ShapeRadius;
            direction = random.OnUnitSphere();
        }
        else
        {
            var disc = random.InsideUnitCircle() * ShapeRadius;
            position = new Vector3(disc.X, 0f, disc.Y);
            float theta = random.Range(0f, ShapeAngle) * Rotations.Deg2Rad;
            float phi = random.Range(0f, 2f * MathF.PI);
            direction = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
        }

        var velocity = direction * StartSpeed.Pick(random);
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            position = Vector3.Transform(position, toWorld);
            velocity = Vector3.TransformNormal(velocity, toWorld);
        }

        _particles[_count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Lifetime = MathF.Max(1e-3f, StartLifetime.Pick(random)),
            Size = StartSize.Pick(random),
            Color = StartColor,
        };
    }

    private void UpdateBounds()
    {
        if (_count == 0)
        {
            return;
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        float size = 0f;
        for (int i = 0; i < _count; i++)
        {
            min = Vector3.Min(min, _particles[i].Position);
            max = Vector3.Max(max, _particles[i].Position);
            size = MathF.Max(size, _particles[i].Size);
        }

        var pad = new Vector3(size);
        if (SimulationSpace == ParticleSimulationSpace.Local)
        {
            var b = RenderMath.TransformBounds(min - pad, max + pad, Transform.LocalToWorldMatrix);
            (_boundsMin, _boundsMax) = (b.Min, b.Max);
        }
        else
        {
            (_boundsMin, _boundsMax) = (min - pad, max + pad);
        }
    }
}
