/*
 * Checks the life of a particle effect: bursts, steady emission, fading, gravity, stopping and the
 * cap on its count. Burst makes an effect on a RenderStage, and the tests advance time through the
 * stage's host before they count or inspect particles. Chance comes from the stage's seed, so runs
 * can be repeated.
 */
using System.Numerics;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Runtime.Tests.Rendering;

public sealed class ParticleTests
{
    static ParticleEffect Burst(RenderStage s, int count = 12, float lifetime = 0.5f, bool playOnEnable = true)
    {
        var o = s.Engine.CreateObject("Sparks");
        // The object stays inactive while the fields are set, because an effect with PlayOnEnable
        // starts when it is switched on and must find its burst and lifetime by then.
        o.SetActive(false);
        var e = o.AddComponent<ParticleEffect>();
        e.Burst = count;
        e.Lifetime = lifetime;
        e.Duration = lifetime;
        e.PlayOnEnable = playOnEnable;
        o.SetActive(true);
        return e;
    }

    [Fact]
    public void ABurstEmitsAtOnceAndDiesAfterItsLifetime()
    {
        using var s = new RenderStage();
        var e = Burst(s, count: 12, lifetime: 0.5f);
        Assert.Equal(12, e.ParticleCount);
        Assert.True(e.IsEmitting);

        s.Host.StepSeconds(0.25f);
        Assert.Equal(12, e.ParticleCount);
        Assert.False(e.Bounds.IsEmpty);
        Assert.Contains(e, s.Engine.Rendering.DrawList().Select(i => i.Renderer));

        // This brings the total to 0.55 s, just past the lifetime of 0.5 s.
        s.Host.StepSeconds(0.3f);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsAlive);
        Assert.True(e.Bounds.IsEmpty);
    }

    [Fact]
    public void ParticlesFlyOutFadeAndFall()
    {
        using var s = new RenderStage();
        var e = Burst(s, count: 30, lifetime: 1);
        e.Gravity = new Vector2(0, -10);
        s.Host.StepSeconds(0.5f);
        foreach (var p in e.Particles)
        {
            // At most speed × time plus the fall under gravity (and a little for the frame steps).
            Assert.InRange(p.Position.Length(), 0.01f, 2 * 0.5f + 0.5f * 10 * 0.25f + 0.1f);
            // Halfway through a life of 1 s, the alpha should be about half.
            Assert.InRange(e.ColorAt(p).A, 0.4f, 0.6f);
        }
        // Half a second of gravity adds -5 to each vertical speed. Start speeds of at most 2 can't
        // lift the average above -3.
        Assert.True(e.Particles.ToArray().Average(p => p.Velocity.Y) < -3);
    }

    [Fact]
    public void TheSameSeedGivesTheSameParticles()
    {
        Vector2[] Run(int seed)
        {
            using var s = new RenderStage(seed);
            var e = Burst(s, count: 8, lifetime: 2);
            s.Host.Step(20);
            return [.. e.Particles.ToArray().Select(p => p.Position)];
        }
        // Each run builds a fresh stage and takes the same 20 steps, so only the seed can make a
        // difference.
        Assert.Equal(Run(5), Run(5));
        Assert.NotEqual(Run(5), Run(6));
    }

    [Fact]
    public void AContinuousEffectEmitsAtItsRateUntilStoppedAndThenRunsOut()
    {
        using var s = new RenderStage();
        var e = Burst(s, count: 0, lifetime: 0.5f);
        e.Looping = true;
        e.RatePerSecond = 60;
        // Looping and the rate were set after the helper had switched the effect on, so it is
        // played again with them.
        e.Play();
        s.Host.StepSeconds(0.25f);
        // 60 per second for 0.25 s gives 15, with one either way for step rounding; none is old
        // enough to die yet.
        Assert.InRange(e.ParticleCount, 14, 16);
        s.Host.StepSeconds(1);
        // Births and deaths now balance at rate × lifetime, 60 × 0.5 = 30.
        Assert.InRange(e.ParticleCount, 29, 31);

        e.Stop();
        Assert.False(e.IsEmitting);
        Assert.True(e.ParticleCount > 0);
        // Stop only ends emission; the particles already out live on for up to 0.5 s.
        s.Host.StepSeconds(0.55f);
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void PlayAndStopReachChildEffects()
    {
        using var s = new RenderStage();
        var parent = Burst(s, count: 3, playOnEnable: false);
        var childObject = s.Engine.CreateObject("Child", parent.Transform);
        var child = childObject.AddComponent<ParticleEffect>();
        child.PlayOnEnable = false;
        child.Burst = 5;
        child.Looping = true;

        parent.Play();
        Assert.Equal(3, parent.ParticleCount);
        Assert.Equal(5, child.ParticleCount);
        parent.Stop(clear: true);
        // The child was never stopped directly: a looping effect would still be emitting if Stop
        // didn't pass down.
        Assert.False(child.IsEmitting);
        Assert.Equal(0, child.ParticleCount);
    }

    [Fact]
    public void MaxParticlesCapsEmission()
    {
        using var s = new RenderStage();
        // Not played on enable, so the cap and the burst of 50 are both set before the first
        // emission.
        var e = Burst(s, count: 0, playOnEnable: false);
        e.MaxParticles = 10;
        e.Burst = 50;
        e.Play();
        Assert.Equal(10, e.ParticleCount);
    }
}
