using System.Numerics;

namespace Engine.Rendering;

/// <summary>One live particle.</summary>
public struct Particle
{
    /// <summary>Where the particle is, in world space.</summary>
    public Vector3 Position;
    /// <summary>Its velocity in metres per second.</summary>
    public Vector3 Velocity;
    /// <summary>Seconds it has lived.</summary>
    public float Age;
    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;
    /// <summary>Its spin in degrees.</summary>
    public float Rotation;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float Progress => Lifetime <= 0f ? 1f : Age / Lifetime;
}

/// <summary>
/// Emits camera-facing particles from its object: a steady rate while playing plus optional bursts, each particle
/// flying out in a cone around the object's up axis, pulled by gravity, growing or shrinking and fading over its
/// life. Simulated in the frame update on scaled time, with or without a window; particles live in world space.
/// Disabling the component (or its object) stops it and clears every particle.
/// </summary>
public sealed class ParticleSystem : Component
{
    internal override void LiveChanged() => Scene.DrawList.LiveChanged(this);

    /// <summary>Whether it starts playing when created (default false: call <see cref="Play"/>).</summary>
    [Designer]
    public bool playOnCreate;

    /// <summary>Particles per second while playing (default 10).</summary>
    [Designer]
    public float emissionRate = 10f;

    /// <summary>Particles emitted at once each time it starts playing (default 0).</summary>
    [Designer]
    public int burstCount;

    /// <summary>Seconds a particle lives (default 1).</summary>
    [Designer]
    public float lifetime = 1f;

    /// <summary>Share by which a particle's life may be shorter, 0 to 1 (default 0.2).</summary>
    [Designer]
    public float lifetimeRandomness = 0.2f;

    /// <summary>Speed of a new particle in metres per second (default 1).</summary>
    [Designer]
    public float startSpeed = 1f;

    /// <summary>Size of a new particle in metres (default 0.1).</summary>
    [Designer]
    public float startSize = 0.1f;

    /// <summary>Size of a particle at the end of its life (default 0.1).</summary>
    [Designer]
    public float endSize = 0.1f;

    /// <summary>Colour of a new particle (default white).</summary>
    [Designer]
    public Color startColor = Color.White;

    /// <summary>Colour at the end of its life (default transparent white: it fades out).</summary>
    [Designer]
    public Color endColor = Color.White.WithAlpha(0f);

    /// <summary>Multiplier of 9.81 m/s² pulling down (default 0: none).</summary>
    [Designer]
    public float gravity;

    /// <summary>Half-angle in degrees of the emission cone around the object's up axis (default 25).</summary>
    [Designer]
    public float spreadAngle = 25f;

    /// <summary>Particles start anywhere within this radius of the object, in metres (default 0: at its origin).</summary>
    [Designer]
    public float shapeRadius;

    /// <summary>Stops emitting by itself after this many seconds (default 0: until stopped).</summary>
    [Designer]
    public float duration;

    /// <summary>Most particles alive at once; emission waits while full (default 200).</summary>
    [Designer]
    public int maxParticles = 200;

    /// <summary>Picture of one particle; a soft dot when none.</summary>
    [Designer]
    public Texture? texture;

    /// <summary>Seed of the system's own random numbers, so a run repeats (default 1).</summary>
    [Designer]
    public int seed = 1;

    private Particle[] particles = [];
    private int count;
    private float emitDebt;
    private float playTime;
    private uint rng;

    /// <summary>True while emitting (from Play until Stop or the end of its duration).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True while emitting or while particles are still flying.</summary>
    public bool IsAlive => IsPlaying || count > 0;

    /// <summary>Particles alive now.</summary>
    public int ParticleCount => count;

    /// <summary>The live particles, valid until the next update.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Starts emitting (with <see cref="burstCount"/> at once); does nothing while already playing.</summary>
    public void Play()
    {
        WakeUpdates();
        EnsureBuffer();
        if (!IsPlaying)
        {
            IsPlaying = true;
            playTime = 0f;
            emitDebt = 0f;
            Emit(burstCount);
        }
    }

    /// <summary>Stops emitting; flying particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear)
        {
            count = 0;
        }
    }

    /// <summary>Removes every particle at once; emission goes on if playing.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="n"/> particles now.</summary>
    public void Emit(int n)
    {
        WakeUpdates();
        EnsureBuffer();
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        for (int i = 0; i < n && count < particles.Length; i++)
        {
            float spread = spreadAngle * MathX.Deg2Rad * MathF.Sqrt(Next());
            float around = Next() * MathF.Tau;
            var local = new Vector3(MathF.Sin(spread) * MathF.Cos(around), MathF.Cos(spread), MathF.Sin(spread) * MathF.Sin(around));
            var offset = Vector3.Zero;
            if (shapeRadius > 0f)
            {
                float r = shapeRadius * MathF.Sqrt(Next());
                float a = Next() * MathF.Tau;
                offset = Vector3.Transform(new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r), rotation);
            }
            particles[count++] = new Particle
            {
                Position = origin + offset,
                Velocity = Vector3.Transform(local, rotation) * startSpeed * (0.8f + (0.4f * Next())),
                Lifetime = MathF.Max(0.01f, lifetime * (1f + (lifetimeRandomness * ((Next() * 2f) - 1f)))),
                Rotation = Next() * 360f,
            };
        }
    }

    /// <summary>The size of <paramref name="p"/> at its age, between the start and end sizes.</summary>
    public float SizeAt(in Particle p) => startSize + ((endSize - startSize) * MathX.Clamp01(p.Progress));

    /// <summary>The colour of <paramref name="p"/> at its age, between the start and end colours.</summary>
    public Color ColorAt(in Particle p) => Color.Lerp(startColor, endColor, p.Progress);

    /// <summary>Advances the particles by <paramref name="dt"/> seconds; the frame update calls it.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }
        var pull = new Vector3(0f, -9.81f * gravity * dt, 0f);
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i--] = particles[--count];
                continue;
            }
            p.Velocity += pull;
            p.Position += p.Velocity * dt;
        }
        if (!IsPlaying)
        {
            return;
        }
        playTime += dt;
        emitDebt += emissionRate * dt;
        int due = (int)emitDebt;
        emitDebt -= due;
        Emit(due);
        if (duration > 0f && playTime >= duration)
        {
            IsPlaying = false;
        }
    }

    /// <summary>Seeds the random numbers and plays if <see cref="playOnCreate"/> is set.</summary>
    protected override void OnCreate()
    {
        rng = (uint)(seed == 0 ? 1 : seed) * 2654435761u;
        EnsureBuffer();
        if (playOnCreate)
        {
            Play();
        }
    }

    /// <summary>Emits and moves the particles by the frame's scaled time; with nothing left to do it sleeps until played again.</summary>
    protected override void OnFrameUpdate()
    {
        Simulate(Scene.Clock.FrameDeltaTime);
        if (!IsAlive)
        {
            // Nothing flies and nothing is emitted until Play or Emit wakes it.
            SleepUpdates();
        }
    }

    /// <summary>Stops emitting and clears every particle.</summary>
    protected override void OnDisabled() => Stop(clear: true);

    private void EnsureBuffer()
    {
        int size = Math.Max(1, maxParticles);
        if (particles.Length != size)
        {
            var grown = new Particle[size];
            count = Math.Min(count, size);
            Array.Copy(particles, grown, Math.Min(count, particles.Length));
            particles = grown;
        }
        if (rng == 0)
        {
            rng = 2654435761u;
        }
    }

    /// <summary>A small xorshift so particles never disturb the scene's gameplay random numbers.</summary>
    private float Next()
    {
        rng ^= rng << 13;
        rng ^= rng >> 17;
        rng ^= rng << 5;
        return (rng & 0xFFFFFF) / (float)0x1000000;
    }
}
