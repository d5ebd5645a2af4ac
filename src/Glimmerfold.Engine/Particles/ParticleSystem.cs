using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Mathematics;

namespace Glimmerfold.Engine.Particles;

/// <summary>
/// Emits and moves simple particles: a rate over time and bursts within each cycle of <see cref="duration"/>,
/// start lifetime, speed and size drawn per particle from runtime.Random, size and colour over life, gravity, and
/// the object's scale applied to sizes, shape and speeds. Emission beyond <see cref="maxParticles"/> is dropped.
/// Particles live in an array made with the system (so a pooled effect gets it when its pool makes the copy), sized
/// for the most particles its settings can have alive at once: a running system allocates nothing. Settings
/// changed later, or <see cref="Emit"/> beyond that, grow it, never past <see cref="maxParticles"/>.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>The downward pull a gravity modifier of 1 gives, in world units per second squared.</summary>
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 5f;

    public bool looping = true;

    public bool playOnAwake = true;

    public ParticleRange startLifetime = new(5f);

    public ParticleRange startSpeed = new(5f);

    public ParticleRange startSize = new(1f);

    public Color startColor = Color.White;

    public ParticleCurve sizeOverLifetime = new();

    public ParticleGradient colorOverLifetime = new();

    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime = 10f;

    public List<ParticleBurst> bursts = [];

    public ParticleShape shape = new();

    public float gravityModifier;

    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;

    public int maxParticles = 1000;

    /// <summary>Simulate on real time, so effects in menus keep moving while the game is paused.</summary>
    public bool unscaledTime;

    internal int registrySlot = -1;

    private Particle[] particles = [];
    private int count;
    private float cycleTime;
    private float emitCarry;
    private bool playing;
    private bool emitting;
    private bool firstFrame;

    /// <summary>From <see cref="Play"/> until it is stopped, or until a non-looping cycle has ended and its particles are gone.</summary>
    public bool IsPlaying => playing;

    public bool IsEmitting => emitting;

    public int ParticleCount => count;

    /// <summary>Particles the buffer holds before it must grow.</summary>
    public int Capacity => particles.Length;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float PlaybackTime => cycleTime;

    /// <summary>The live particles, in <see cref="simulationSpace"/>.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>The largest axis of the object's world scale: what sizes are multiplied by.</summary>
    public float UniformScale
    {
        get
        {
            var s = Transform.LossyScale;
            return MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }

    /// <summary>Whether any particle is alive.</summary>
    public bool IsAlive() => count > 0;

    /// <summary>Starts emitting from the beginning of a cycle; a system that is already playing carries on.</summary>
    public void Play()
    {
        if (playing && emitting)
        {
            return;
        }

        playing = true;
        emitting = true;
        cycleTime = 0f;
        emitCarry = 0f;
        firstFrame = true;
        Registry?.Add(this);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/> removes them too.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        emitting = false;
        if (clear)
        {
            Clear();
        }
    }

    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="amount"/> particles now, playing or not (up to the capacity).</summary>
    public void Emit(int amount)
    {
        EnsureCapacity();
        var frame = FrameOf();
        for (var i = 0; i < amount && HasRoom(); i++)
        {
            Spawn(in frame);
        }

        if (count > 0)
        {
            Registry?.Add(this);
        }
    }

    public Vector3 WorldPosition(in Particle p)
    {
        GetWorldMapping(out var toWorld, out _);
        return WorldPosition(in p, in toWorld);
    }

    public float WorldSize(in Particle p)
    {
        GetWorldMapping(out _, out var sizeScale);
        return WorldSize(in p, sizeScale);
    }

    /// <summary>
    /// What <see cref="WorldPosition(in Particle)"/> and <see cref="WorldSize(in Particle)"/> apply, for a caller that
    /// places many particles at once: the object cannot move in between, so its hierarchy is walked once, not per particle.
    /// </summary>
    public void GetWorldMapping(out Matrix4x4 toWorld, out float sizeScale)
    {
        var local = simulationSpace == ParticleSimulationSpace.Local;
        toWorld = local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        sizeScale = local ? UniformScale : 1f;
    }

    public Vector3 WorldPosition(in Particle p, in Matrix4x4 toWorld) =>
        simulationSpace == ParticleSimulationSpace.Local ? Vector3.Transform(p.Position, toWorld) : p.Position;

    public float WorldSize(in Particle p, float sizeScale) =>
        p.StartSize * sizeOverLifetime.Evaluate(p.NormalizedAge) * sizeScale;

    public Color CurrentColor(in Particle p) => startColor * colorOverLifetime.Evaluate(p.NormalizedAge);

    /// <summary>Advances by <paramref name="dt"/> seconds: ages and moves particles, then emits (the frame loop calls this).</summary>
    public void Simulate(float dt)
    {
        if (!(dt >= 0f) || !float.IsFinite(dt))
        {
            return;
        }

        EnsureCapacity();
        var frame = FrameOf();
        Move(dt, in frame);
        if (emitting)
        {
            EmitOver(dt, in frame);
        }

        if (playing && !emitting && !looping && count == 0)
        {
            playing = false;
        }
    }

    protected override void Awake() => EnsureCapacity();

    protected override void OnEnable()
    {
        // Listed while enabled, playing or not: a pooled effect first played mid-run must not grow the list then.
        Registry?.Add(this);
        if (playOnAwake)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        Stop(clear: true);
        Registry?.Remove(this);
    }

    protected override void Update() => Simulate(unscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    private ParticleSystemRegistry? Registry => GameObject is null ? null : ParticleSystemRegistry.Of(Runtime);

    private int Limit => Math.Clamp(maxParticles, 1, 100_000);

    private void EnsureCapacity()
    {
        var limit = Limit;
        if (particles.Length == 0)
        {
            Resize(Math.Min(limit, AliveBound()));
        }
        else if (particles.Length > limit)
        {
            Resize(limit);
        }
    }

    /// <summary>
    /// The most particles the settings can have alive at once: what the rate emits over the longest lifetime, and
    /// every burst of the cycles one lifetime spans (a non-looping system has one cycle).
    /// </summary>
    private int AliveBound()
    {
        var life = MathF.Max(startLifetime?.min ?? 0f, startLifetime?.max ?? 0f);
        life = float.IsFinite(life) ? MathF.Max(0.001f, life) : 1f;
        var rate = float.IsFinite(rateOverTime) ? MathF.Max(0f, rateOverTime) : 0f;
        var cycle = MathF.Max(0.01f, float.IsFinite(duration) ? duration : 1f);
        var cycles = looping ? MathF.Ceiling(life / cycle) + 1f : 1f;
        var burst = 0f;
        if (bursts is not null)
        {
            foreach (var b in bursts)
            {
                burst += b is null ? 0 : Math.Max(0, b.count);
            }
        }

        var bound = MathF.Ceiling(rate * life) + 2f + (burst * cycles);
        return bound >= Limit ? Limit : Math.Max(1, (int)bound);
    }

    /// <summary>Room for one more particle, growing the array when the settings outgrew it (up to the limit).</summary>
    private bool HasRoom()
    {
        if (count < particles.Length)
        {
            return true;
        }

        var limit = Limit;
        if (particles.Length >= limit)
        {
            return false;
        }

        Resize(Math.Min(limit, Math.Max(8, particles.Length * 2)));
        return true;
    }

    private void Resize(int capacity)
    {
        var next = new Particle[capacity];
        count = Math.Min(count, capacity);
        Array.Copy(particles, next, count);
        particles = next;
    }

    private Frame FrameOf()
    {
        var scale = Transform.LossyScale;
        var local = simulationSpace == ParticleSimulationSpace.Local;
        var gravity = Gravity * gravityModifier;
        if (local && gravityModifier != 0f)
        {
            // Positions are in the object's scaled local space: undo its rotation and scale so gravity still points down.
            var g = Vector3.Transform(gravity, Quaternion.Inverse(Transform.Rotation));
            gravity = new Vector3(SafeDiv(g.X, scale.X), SafeDiv(g.Y, scale.Y), SafeDiv(g.Z, scale.Z));
        }

        return new Frame(local, gravity, local ? Matrix4x4.Identity : Transform.LocalToWorldMatrix, local ? Quaternion.Identity : Transform.Rotation, local ? 1f : UniformScale, scale);
    }

    private void Move(float dt, in Frame frame)
    {
        var i = 0;
        while (i < count)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime - 1e-5f)
            {
                particles[i] = particles[--count];
                continue;
            }

            p.Velocity += frame.Gravity * dt;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    private void EmitOver(float dt, in Frame frame)
    {
        var cycle = MathF.Max(0.01f, float.IsFinite(duration) ? duration : 1f);
        var start = cycleTime;
        var end = cycleTime + dt;

        // The first frame of a cycle includes its instant 0, so a burst at time 0 fires as the system starts.
        BurstsIn(start, MathF.Min(end, cycle), firstFrame, in frame);
        firstFrame = false;
        var rate = float.IsFinite(rateOverTime) ? MathF.Max(0f, rateOverTime) : 0f;
        var emitTime = MathF.Min(end, cycle) - start;
        if (end >= cycle)
        {
            if (looping)
            {
                end -= cycle;
                BurstsIn(0f, end, true, in frame);
                emitTime = dt;
            }
            else
            {
                emitting = false;
            }
        }

        emitCarry += rate * MathF.Max(0f, emitTime);
        var n = (int)emitCarry;
        emitCarry -= n;
        for (var k = 0; k < n && HasRoom(); k++)
        {
            Spawn(in frame);
        }

        cycleTime = looping ? end : MathF.Min(end, cycle);
    }

    private void BurstsIn(float from, float to, bool includeFrom, in Frame frame)
    {
        if (bursts is null)
        {
            return;
        }

        foreach (var b in bursts)
        {
            if (b is null)
            {
                continue;
            }

            var inside = (includeFrom ? b.time >= from : b.time > from) && b.time <= to;
            if (!inside)
            {
                continue;
            }

            for (var k = 0; k < b.count && HasRoom(); k++)
            {
                Spawn(in frame);
            }
        }
    }

    private void Spawn(in Frame frame)
    {
        if (!HasRoom())
        {
            return;
        }

        var random = Runtime.Random;
        ShapePoint(random, out var localPos, out var localDir);
        var speed = random.Range(startSpeed.min, startSpeed.max);
        ref var p = ref particles[count++];
        p.Age = 0f;
        p.Lifetime = MathF.Max(0.001f, random.Range(startLifetime.min, startLifetime.max));
        p.StartSize = MathF.Max(0f, random.Range(startSize.min, startSize.max)) * frame.SizeScale;
        if (frame.Local)
        {
            p.Position = localPos;
            p.Velocity = localDir * speed;
        }
        else
        {
            p.Position = Vector3.Transform(localPos, frame.LocalToWorld);
            p.Velocity = Vector3.Transform(localDir * frame.Scale, frame.Rotation) * speed;
        }
    }

    private void ShapePoint(GameRandom random, out Vector3 position, out Vector3 direction)
    {
        var s = shape ?? new ParticleShape();
        var radius = float.IsFinite(s.radius) ? MathF.Max(0f, s.radius) : 0f;
        switch (s.type)
        {
            case ParticleShapeType.Sphere:
            {
                var z = random.Range(-1f, 1f);
                var phi = random.Range(0f, 2f * MathF.PI);
                var r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
                direction = new Vector3(r * MathF.Cos(phi), z, r * MathF.Sin(phi));
                position = direction * (radius * MathF.Cbrt(random.Value));
                return;
            }

            case ParticleShapeType.Cone:
            {
                var u = MathF.Sqrt(random.Value);
                var phi = random.Range(0f, 2f * MathF.PI);
                var ring = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
                var tilt = Math.Clamp(s.angle, 0f, 90f) * Mathx.Deg2Rad * u;
                position = ring * (radius * u);
                direction = (Vector3.UnitY * MathF.Cos(tilt)) + (ring * MathF.Sin(tilt));
                return;
            }

            default:
                position = Vector3.Zero;
                direction = Vector3.UnitY;
                return;
        }
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-6f ? 0f : a / b;

    private readonly record struct Frame(bool Local, Vector3 Gravity, Matrix4x4 LocalToWorld, Quaternion Rotation, float SizeScale, Vector3 Scale);
}
