using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Platform.Animation;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float Progress => Lifetime <= 0f ? 1f : Math.Clamp(Age / Lifetime, 0f, 1f);
}

/// <summary>
/// Emits small camera-facing particles from its object along its up axis within a cone.
/// <see cref="Play"/> starts emitting; <see cref="Stop"/> stops emitting while the live particles
/// live out their lifetimes and fade. Simulated on scaled game time; the host draws them.
/// Its own stream from <see cref="GameRandom.NewStream"/> keeps the game's seeded draws untouched by
/// effects, while the same seed still replays the same particles.
/// </summary>
[TemplateComponent]
public sealed class ParticleEmitter : Behaviour
{
    private readonly List<Particle> particles = [];
    private Random random = new(0);
    private float emitDebt;
    private float emitTime;

    /// <summary>Particles per second while emitting.</summary>
    [TemplateField]
    public float Rate { get; set; } = 30f;

    /// <summary>Particles emitted at once by each <see cref="Play"/>.</summary>
    [TemplateField]
    public int Burst { get; set; }

    /// <summary>How long one play emits, in seconds; 0 or less emits until <see cref="Stop"/>.</summary>
    [TemplateField]
    public float Duration { get; set; }

    [TemplateField]
    public float Lifetime { get; set; } = 1f;
    [TemplateField]
    public float Speed { get; set; } = 3f;

    /// <summary>Half-angle of the emission cone around the object's up axis, in degrees.</summary>
    [TemplateField]
    public float Spread { get; set; } = 25f;
    [TemplateField]
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);
    [TemplateField]
    public float StartSize { get; set; } = 0.2f;
    [TemplateField]
    public float EndSize { get; set; } = 0.05f;
    [TemplateField]
    public Color StartColor { get; set; } = Color.White;

    /// <summary>The colour at death; its alpha is the fade-out.</summary>
    [TemplateField]
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    [TemplateField]
    public int MaxParticles { get; set; } = 500;
    [TemplateField]
    public bool PlayOnStart { get; set; }

    public bool IsEmitting { get; private set; }

    /// <summary>Emitting, or still showing particles that have not died yet.</summary>
    public bool IsAlive => IsEmitting || particles.Count > 0;

    public IReadOnlyList<Particle> Particles => particles;

    public void Play()
    {
        IsEmitting = true;
        emitTime = 0f;
        emitDebt = 0f;
        for (var i = 0; i < Burst; i++) Emit();
    }

    public void Stop() => IsEmitting = false;

    /// <summary>Stops emitting and removes every live particle at once.</summary>
    public void Clear()
    {
        IsEmitting = false;
        particles.Clear();
    }

    public Color ColorOf(in Particle p) => Color.Lerp(StartColor, EndColor, p.Progress);
    public float SizeOf(in Particle p) => StartSize + (EndSize - StartSize) * p.Progress;

    protected internal override void OnCreate()
    {
        random = GameRandom.NewStream();
        // Sized for the most a play keeps alive, while the scene is being built: emitting never grows the list mid-run.
        particles.EnsureCapacity(Math.Clamp(Burst + (int)MathF.Ceiling(Rate * Lifetime) + 1, 0, Math.Max(0, MaxParticles)));
    }

    protected internal override void OnStart()
    {
        if (PlayOnStart) Play();
    }

    protected internal override void OnFrame() => Simulate(Engine.Time.DeltaTime);

    /// <summary>Advances the particles by <paramref name="dt"/> seconds and emits what the rate asks for.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        for (var i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) { particles.RemoveAt(i); continue; }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            particles[i] = p;
        }
        if (!IsEmitting) return;
        emitTime += dt;
        emitDebt += Rate * dt;
        while (emitDebt >= 1f)
        {
            emitDebt -= 1f;
            Emit();
        }
        if (Duration > 0f && emitTime >= Duration) IsEmitting = false;
    }

    private void Emit()
    {
        if (particles.Count >= MaxParticles) return;
        var half = Spread * MathF.PI / 180f;
        var theta = (float)random.NextDouble() * half;
        var phi = (float)random.NextDouble() * MathF.Tau;
        var local = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
        var dir = Vector3.Transform(local, Transform.Rotation);
        particles.Add(new Particle { Position = Transform.Position, Velocity = dir * Speed, Lifetime = Lifetime });
    }
}
