/*
 * Runs a particle emitter frame by frame and reads back its particle list, to pin down when
 * particles appear, fade and vanish and which random numbers they use. The tests on emission share
 * one helper that builds a host and an idle emitter; the test then calls Play and advances the
 * host with Step. The seeding tests control the order of host, reseed and Play themselves, because
 * that order decides which draws are compared.
 */
using System.Numerics;
using Velmora.Platform.Animation;
using Velmora.Platform.Core;
using Velmora.Tests.Fixtures;
using Xunit;
using Velmora.Platform.Hosting;

namespace Velmora.Tests.Animation;

public sealed class ParticleEmitterTests
{
    /// <summary>
    /// The emitter comes back after one frame but not playing, so a test can still set Duration
    /// before it calls Play.
    /// </summary>
    private static (GameHost Host, ParticleEmitter Emitter) Emitter(float rate = 60f, float lifetime = 0.5f, int burst = 0)
    {
        var host = TestGame.NewHost();
        var e = new GameObject("fx").AddComponent<ParticleEmitter>();
        e.Rate = rate;
        e.Lifetime = lifetime;
        e.Burst = burst;
        host.Step();
        return (host, e);
    }

    [Fact]
    public void StopEndsEmissionWhileLiveParticlesFadeOutOverTheirLifetime()
    {
        var (host, e) = Emitter();
        Assert.False(e.IsAlive);
        e.Play();
        host.Step(20);
        var live = e.Particles.Count;
        Assert.InRange(live, 18, 21); // one a frame at 60 per second

        e.Stop();
        host.Step();
        Assert.False(e.IsEmitting);
        Assert.True(e.IsAlive);
        Assert.True(e.Particles.Count <= live, "no new particles after stop");
        var oldest = e.Particles.MaxBy(p => p.Age);
        Assert.True(e.ColorOf(oldest).A < e.StartColor.A, "an older particle is fading");

        // With the step above this makes 32 frames since Stop, about 0.53 s, so even a particle
        // born just before Stop has outlived its 0.5 s.
        host.Step(31); // past the half-second lifetime
        Assert.Empty(e.Particles);
        Assert.False(e.IsAlive);
    }

    [Fact]
    public void BurstEmitsAtOnceAndDurationEndsEmissionOnItsOwn()
    {
        var (host, e) = Emitter(rate: 0f, lifetime: 2f, burst: 12);
        e.Duration = 0.25f;
        e.Play();
        // Read before any step, so Play itself must emit the burst; a rate of 0 rules out other
        // particles.
        Assert.Equal(12, e.Particles.Count);
        // 20 frames are about 0.33 s: past the 0.25 s duration, yet far short of the 2 s lifetime,
        // so all 12 remain.
        host.Step(20);
        Assert.False(e.IsEmitting);
        Assert.Equal(12, e.Particles.Count);
    }

    [Fact]
    public void ParticlesLeaveTheGamesSeededRandomDrawsUntouched()
    {
        TestGame.NewHost(seed: 5);
        var expected = GameRandom.Value();

        var (host, e) = Emitter();
        // Reseeding after the emitter is built leaves only Play and the ten steps between the seed
        // and the draw compared below.
        GameRandom.Reseed(5);
        e.Play();
        host.Step(10);
        Assert.Equal(expected, GameRandom.Value());
    }

    [Fact]
    public void TheSameSeedReplaysTheSameParticles()
    {
        static Vector3[] Run(int seed)
        {
            var host = TestGame.NewHost(seed);
            _ = new GameObject("other"); // objects made before it must not change its stream
            var e = new GameObject("fx").AddComponent<ParticleEmitter>();
            e.Spread = 60f;
            e.Play();
            host.Step(10);
            return [.. e.Particles.Select(p => p.Velocity)];
        }

        var first = Run(3);
        Assert.NotEmpty(first);
        Assert.Equal(first, Run(3));
        Assert.NotEqual(first, Run(4));
    }
}
