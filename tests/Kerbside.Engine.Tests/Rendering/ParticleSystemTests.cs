/*
 * Runs a particle system in a headless engine and checks how many particles live, where they
 * travel and how they fade. Emitter puts the system on an object at height 1 and returns it with
 * its host; each test then advances time through the host and reads the surviving particles. The
 * expected counts come from emission rate and lifetime, scaled by the graphics preset and capped
 * by MaxParticles.
 */
using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Settings;

namespace Kerbside.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    private static (ParticleSystem System, Hosting.HeadlessHost Host) Emitter(ParticleSystem ps, Quaternion? rotation = null)
    {
        var (_, host) = TestEngine.With(s =>
        {
            var o = s.Create("emitter", new Vector3(0f, 1f, 0f));
            o.Transform.LocalRotation = rotation ?? Quaternion.Identity;
            o.AddComponent(ps);
        });
        return (ps, host);
    }

    [Fact]
    public void EmitsAtItsRateAndParticlesDieAfterTheirLifetime()
    {
        // The 10 s lifetime outlasts the 1 s run, so nothing dies and the count is simply 50 per
        // second for one second, far below the maximum.
        var (ps, host) = Emitter(new ParticleSystem { EmissionRate = 50f, StartLifetime = 10f, MaxParticles = 1000 });
        host.RunFor(1f);
        Assert.Equal(50, ps.ParticleCount);

        ps.EmissionRate = 20f;
        ps.StartLifetime = 0.5f;
        // Particles from the first phase live for about 10 s and would still be counted after the
        // next 3 s if they were kept.
        ps.Clear();
        host.RunFor(3f);
        // Lifetimes vary by ±15% around 0.5 s: about ten alive at any time.
        Assert.InRange(ps.ParticleCount, 7, 13);
        foreach (var p in ps.Particles) Assert.True(p.Age < p.Lifetime);
    }

    [Theory]
    [InlineData("high", 100)]
    [InlineData("medium", 70)]
    [InlineData("low", 35)]
    public void TheGraphicsPresetSetsTheShareOfParticlesEmitted(string preset, int emitted)
    {
        var (ps, host) = Emitter(new ParticleSystem { EmissionRate = 100f, StartLifetime = 10f, MaxParticles = 1000 });
        ps.Engine.PlayerSettings.Set(VideoSettings.Section, VideoSettings.PresetKey, preset);
        host.RunFor(1f);
        // One particle short is accepted, since fractions of a particle add up over the frames and
        // may end just under a whole one.
        Assert.InRange(ps.ParticleCount, emitted - 1, emitted);
    }

    [Fact]
    public void SwitchedOffEmissionLetsLiveParticlesFinish()
    {
        var (ps, host) = Emitter(new ParticleSystem { EmissionRate = 40f, StartLifetime = 1f });
        host.RunFor(0.5f);
        int alive = ps.ParticleCount;
        Assert.True(alive > 10);
        ps.Stop();
        // A single step is much shorter than the 1 s lifetime, so particles must still be there:
        // stopping ends emission, not the particles.
        host.Step(1);
        Assert.InRange(ps.ParticleCount, 1, alive);
        // Longer than the longest lifetime, 1 s plus 15%, so the last particle has expired by the
        // end.
        host.RunFor(1.5f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
        ps.Play();
        host.RunFor(0.2f);
        Assert.True(ps.ParticleCount > 0);
    }

    [Fact]
    public void NeverMoreThanTheMaximumAlive()
    {
        var (ps, host) = Emitter(new ParticleSystem { EmissionRate = 1000f, StartLifetime = 5f, MaxParticles = 30 });
        host.RunFor(1f);
        Assert.Equal(30, ps.ParticleCount);
        // A burst asked for directly is held to the same cap as timed emission.
        ps.Emit(10);
        Assert.Equal(30, ps.ParticleCount);
    }

    [Fact]
    public void ParticlesLeaveAlongTheEmittersForwardAxisAndFadeOut()
    {
        // Facing +x (yaw 90°), no gravity, a narrow cone.
        var (ps, host) = Emitter(new ParticleSystem { EmissionRate = 100f, StartSpeed = 5f, ConeAngle = 10f, StartLifetime = 2f, EndAlpha = 0f },
            Quaternion.CreateFromYawPitchRoll(MathF.PI / 2f, 0f, 0f));
        host.RunFor(0.5f);
        var mean = Vector3.Zero;
        foreach (var p in ps.Particles) mean += Vector3.Normalize(p.Velocity);
        // With no particles this would be 0/0, and the NaN would fail the check below instead of
        // slipping through. A direction 10° off the axis still has x = cos 10° ≈ 0.985, above the
        // limit.
        mean /= ps.ParticleCount;
        Assert.True(mean.X > 0.95f, $"mean direction {mean}");
        foreach (var p in ps.Particles)
        {
            Assert.True(p.Position.X >= 0f);
            Assert.True(ps.ColorOf(p).A <= ps.StartColor.A);
        }
    }

    [Fact]
    public void NegativeGravityRaisesSmoke()
    {
        // The start speed is almost zero, so any clear rise has to come from the reversed gravity.
        var (ps, host) = Emitter(new ParticleSystem { EmissionRate = 30f, StartSpeed = 0.01f, ConeAngle = 0f, GravityModifier = -0.5f, StartLifetime = 3f });
        host.RunFor(1f);
        foreach (var p in ps.Particles)
        {
            // Younger particles have hardly left the emitter's height of 1, so they are not
            // judged.
            if (p.Age > 0.3f) Assert.True(p.Position.Y > 1f, $"particle at {p.Position} did not rise");
        }
    }
}
