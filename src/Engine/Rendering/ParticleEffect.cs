using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;

namespace Forecourt.Engine.Rendering;

/// <summary>
/// A particle emitter simulated by the engine on game time and drawn as camera-facing quads.
/// Particles live in a pool of <see cref="MaxParticles"/> made once; emitting beyond it drops
/// the extra particles, and nothing is allocated per frame. Randomness comes from the world's
/// shared generator.
/// </summary>
public sealed class ParticleEffect : Renderer, IUpdatable
{
    public const float Gravity = 9.81f;

    private Particle[] pool = [];
    private List<ParticleEffect>? family;
    private float cycleTime;
    private float emitDebt;
    private bool cycleJustStarted;

    public bool PlayOnCreated { get; set; } = true;
    public bool Loop { get; set; } = true;

    /// <summary>Length of one emission cycle in seconds; a non-looping effect stops emitting after it.</summary>
    public float Duration { get; set; } = 5f;

    public int MaxParticles { get; set; } = 200;

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; } = new();

    public float Lifetime { get; set; } = 2f;
    /// <summary>0..1: each particle's lifetime is shortened by up to this fraction.</summary>
    public float LifetimeVariation { get; set; }

    public float StartSpeed { get; set; } = 2f;
    /// <summary>0..1: each particle's speed is reduced by up to this fraction.</summary>
    public float SpeedVariation { get; set; }

    public float StartSize { get; set; } = 0.2f;
    public float EndSize { get; set; } = 0.2f;
    /// <summary>0..1: each particle's size is reduced by up to this fraction.</summary>
    public float SizeVariation { get; set; }

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Multiple of the world's gravity (9.81 down) applied to the particles.</summary>
    public float GravityScale { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;
    public float ShapeRadius { get; set; } = 0.1f;

    /// <summary>True: particles stay where they were born when the effect moves. False: they move with it.</summary>
    public bool SimulateInWorldSpace { get; set; } = true;

    /// <summary>Adds the particles' light to what is behind them (fire, sparks) instead of blending over it.</summary>
    public bool Additive { get; set; }

    /// <summary>Emitting: between <see cref="Play"/> and <see cref="Stop"/> (or the end of a non-looping cycle).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Emitting, or particles are still in flight.</summary>
    public bool IsAlive => IsPlaying || AliveCount > 0;

    public int AliveCount { get; private set; }

    public ReadOnlySpan<Particle> Particles => pool.AsSpan(0, AliveCount);

    public override void Validate()
    {
        if (Duration < 0.05f) Duration = 0.05f;
        if (MaxParticles < 1) MaxParticles = 1;
        if (EmissionRate < 0f) EmissionRate = 0f;
        if (Lifetime < 0.01f) Lifetime = 0.01f;
        LifetimeVariation = Mathx.Clamp01(LifetimeVariation);
        SpeedVariation = Mathx.Clamp01(SpeedVariation);
        SizeVariation = Mathx.Clamp01(SizeVariation);
        if (StartSize < 0f) StartSize = 0f;
        if (EndSize < 0f) EndSize = 0f;
        ConeAngle = Mathx.Clamp(ConeAngle, 0f, 180f);
        if (ShapeRadius < 0f) ShapeRadius = 0f;
    }

    protected internal override void OnCreated()
    {
        EnsurePool();
        if (PlayOnCreated) Play(withChildren: false);
    }

    /// <summary>Starts emitting from the beginning of a cycle; an effect already playing goes on as it was.</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var e in Family(withChildren))
        {
            if (e.IsPlaying) continue;
            e.IsPlaying = true;
            e.cycleTime = 0f;
            e.emitDebt = 0f;
            e.cycleJustStarted = true;
        }
    }

    /// <summary>Stops emitting; the particles in flight live out their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        foreach (var e in Family(withChildren))
        {
            e.IsPlaying = false;
            if (clear) e.AliveCount = 0;
        }
    }

    /// <summary>Removes every particle in flight; emission goes on if playing.</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var e in Family(withChildren)) e.AliveCount = 0;
    }

    /// <summary>Emits particles now, playing or not; beyond the pool's room they are dropped.</summary>
    public void Emit(int count)
    {
        EnsurePool();
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        for (var i = 0; i < count && AliveCount < pool.Length; i++) Spawn(ref pool[AliveCount++], origin, rotation);
    }

    public void Update()
    {
        var dt = World.Time.Delta;
        if (dt <= 0f) return;
        Simulate(dt);
        if (!IsPlaying) return;

        var before = cycleJustStarted ? -1f : cycleTime;
        cycleJustStarted = false;
        cycleTime += dt;
        FireBursts(before, MathF.Min(cycleTime, Duration));

        emitDebt += EmissionRate * dt;
        var n = (int)emitDebt;
        emitDebt -= n;
        if (n > 0) Emit(n);

        if (cycleTime >= Duration)
        {
            if (Loop)
            {
                cycleTime -= Duration;
                FireBursts(-1f, cycleTime);
            }
            else IsPlaying = false;
        }
    }

    /// <summary>Colour of a particle at its age, for the renderer.</summary>
    public Color ColorOf(in Particle p) => Color.Lerp(StartColor, EndColor, p.NormalizedAge);

    public float SizeOf(in Particle p) => Mathx.Lerp(StartSize, EndSize, p.NormalizedAge) * p.SizeScale;

    /// <summary>Position of a particle in world space.</summary>
    public Vector3 WorldPositionOf(in Particle p) => SimulateInWorldSpace ? p.Position : Transform.TransformPoint(p.Position);

    private void Simulate(float dt)
    {
        var g = new Vector3(0f, -Gravity * GravityScale * dt, 0f);
        for (var i = 0; i < AliveCount; i++)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                pool[i] = pool[--AliveCount];
                i--;
                continue;
            }
            p.Velocity += g;
            p.Position += p.Velocity * dt;
        }
    }

    private void FireBursts(float after, float upTo)
    {
        for (var i = 0; i < Bursts.Count; i++)
        {
            var b = Bursts[i];
            if (b.Time > after && b.Time <= upTo) Emit(b.Count);
        }
    }

    private void Spawn(ref Particle p, Vector3 origin, Quaternion rotation)
    {
        var rnd = World.Random;
        Vector3 dir, offset;
        if (Shape == ParticleShape.Sphere)
        {
            dir = RandomUnit(rnd);
            offset = dir * ShapeRadius * MathF.Cbrt(rnd.Range(0f, 1f));
        }
        else
        {
            var cosMax = MathF.Cos(ConeAngle * Mathx.Deg2Rad);
            var cos = rnd.Range(cosMax, 1f);
            var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
            var (ps, pc) = MathF.SinCos(rnd.Range(0f, MathF.Tau));
            dir = new Vector3(sin * pc, sin * ps, cos);
            var r = ShapeRadius * MathF.Sqrt(rnd.Range(0f, 1f));
            var (os, oc) = MathF.SinCos(rnd.Range(0f, MathF.Tau));
            offset = new Vector3(oc * r, os * r, 0f);
        }
        var speed = StartSpeed * (1f - SpeedVariation * rnd.Range(0f, 1f));
        if (SimulateInWorldSpace)
        {
            p.Position = origin + Vector3.Transform(offset, rotation);
            p.Velocity = Vector3.Transform(dir, rotation) * speed;
        }
        else
        {
            p.Position = offset;
            p.Velocity = dir * speed;
        }
        p.Age = 0f;
        p.Lifetime = Lifetime * (1f - LifetimeVariation * rnd.Range(0f, 1f));
        p.SizeScale = 1f - SizeVariation * rnd.Range(0f, 1f);
    }

    private static Vector3 RandomUnit(GameRandom rnd)
    {
        var z = rnd.Range(-1f, 1f);
        var (s, c) = MathF.SinCos(rnd.Range(0f, MathF.Tau));
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * c, r * s, z);
    }

    private void EnsurePool()
    {
        if (pool.Length == Math.Max(1, MaxParticles)) return;
        var next = new Particle[Math.Max(1, MaxParticles)];
        AliveCount = Math.Min(AliveCount, next.Length);
        Array.Copy(pool, next, AliveCount);
        pool = next;
    }

    private List<ParticleEffect> Family(bool withChildren)
    {
        family ??= new List<ParticleEffect>(2);
        family.Clear();
        if (withChildren && SceneObject is not null) SceneObject.GetComponentsInChildren(family, includeInactive: true);
        if (!family.Contains(this)) family.Insert(0, this);
        return family;
    }
}
