/*
 * Exercises ParticleEffect through a running engine: effects are made either from JSON templates
 * with Instantiate or directly on a new GameObject, time is stepped with RunFrames or Advance, and
 * the live particles are then inspected. The two routes differ in lifetime, since a finished
 * template copy removes itself while an effect built in place only stops. Particles appear when
 * frames run, not when an effect is created or told to play, so each count is read after a step.
 */
using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Particles;
using Hopjack.Platform.Shapes;
using Hopjack.Platform.Tests.Support;

namespace Hopjack.Platform.Tests.Particles;

public sealed class ParticleEffectTests : IDisposable
{
    private readonly TempAssets _assets = new();

    public void Dispose() => _assets.Dispose();

    [Theory]
    [InlineData(false, false)] // a finished copy goes
    [InlineData(true, true)]   // a looping copy never finishes
    public void CopiesMadeFromTemplatesRemoveThemselvesWhenTheyFinish(bool looping, bool alive)
    {
        // With two dollar signs only double braces interpolate, so the JSON braces stay literal.
        // The bool is spelled out because C# would format it as True, which is not valid JSON.
        _assets.Template("Puff", $$"""
            { "name": "Puff", "components": { "ParticleEffect": { "duration": 0.5, "looping": {{(looping ? "true" : "false")}}, "startLifetime": 0.5, "bursts": [ { "time": 0, "count": 8 } ] } },
              "children": [ { "name": "Sparks", "components": { "ParticleEffect": { "duration": 1, "startLifetime": 1, "rateOverTime": 10 } } } ] }
            """);
        using Engine engine = TestEngine.Create(_assets.Root);
        GameObject copy = engine.Instantiate(engine.GetTemplate("Puff"), Vec3.Zero, Quat.Identity);
        engine.RunFrames(2);
        Assert.Equal(8, copy.GetComponent<ParticleEffect>()!.ParticleCount);

        // The root's burst is over after 1 s, but the child still has particles until 2 s.
        engine.Advance(1.5f);
        // The child emits until 1 s and its last particles live 1 s more, so the copy has to stay
        // until about 2 s. The two steps look at it on either side of that, at roughly 1.5 s and
        // 2.5 s.
        Assert.True(copy.IsAlive());
        engine.Advance(1f);
        Assert.Equal(alive, copy.IsAlive());
    }

    [Fact]
    public void ACopyMadeAfterAnotherWasDestroyedStartsWithOnlyItsOwnParticles()
    {
        // The 5 s lifetime keeps the first copy's particles alive when it is destroyed, so
        // leftovers would be there to show up.
        _assets.Template("Puff", """
            { "name": "Puff", "components": { "ParticleEffect": { "duration": 0.5, "looping": true, "startLifetime": 5, "startSize": 0.1, "bursts": [ { "time": 0, "count": 8 } ] } } }
            """);
        using Engine engine = TestEngine.Create(_assets.Root);
        GameObject first = engine.Instantiate(engine.GetTemplate("Puff"), Vec3.Zero, Quat.Identity);
        engine.RunFrames(2);
        engine.Destroy(first);
        engine.RunFrames(1);

        // The second copy may get the first one's storage: none of the first one's particles show in it.
        GameObject second = engine.Instantiate(engine.GetTemplate("Puff"), Vec3.Zero, Quat.Identity);
        ParticleEffect fx = second.GetComponent<ParticleEffect>()!;
        // Set before the second copy's first frame, so its burst is emitted at 0.7. A particle
        // left from the first copy would still have size 0.1 and fail the size check below.
        fx.startSize = 0.7f;
        Assert.Equal(0, fx.ParticleCount);
        engine.RunFrames(1);
        Assert.Equal(8, fx.ParticleCount);
        Assert.All(fx.Particles.ToArray(), p => Assert.Equal(0.7f, p.Size));
        Assert.False(first.IsAlive());
    }

    [Fact]
    public void ASceneEffectStopsButStays()
    {
        using Engine engine = TestEngine.Create(_assets.Root);
        var go = new GameObject("Effect");
        ParticleEffect fx = go.AddComponent<ParticleEffect>();
        fx.bursts.Add(new ParticleBurst { count = 3 });
        fx.Play();
        // Relies on the default duration, lifetime and looping letting the effect finish within 3
        // s.
        engine.Advance(3f);
        Assert.False(fx.IsPlaying);
        Assert.True(go.IsAlive());
    }

    [Fact]
    public void BurstsRateGravityAndStartSizeShapeTheParticles()
    {
        using Engine engine = TestEngine.Create(_assets.Root);
        var go = new GameObject("Effect");
        ParticleEffect fx = go.AddComponent<ParticleEffect>();
        fx.playOnAwake = false;
        fx.duration = 1f;
        // Outlasts the 1.6 s the test runs, so no particle expires and the counts are totals of
        // what was emitted.
        fx.startLifetime = 5f;
        // With no starting speed, gravity alone moves the particles, which is what the check on
        // falling relies on.
        fx.startSpeed = 0f;
        fx.gravity = 1f;
        fx.rateOverTime = 30f;
        fx.bursts.Add(new ParticleBurst { time = 0.5f, count = 5 });
        fx.simulationSpace = ParticleSimulationSpace.World;
        fx.StartSize = 2.5f;
        fx.Play();
        engine.Advance(0.4f);
        int beforeBurst = fx.ParticleCount;
        // 30 per second for 0.4 s is 12; one fewer is allowed because emission goes by whole
        // frames.
        Assert.InRange(beforeBurst, 11, 12);
        engine.Advance(0.2f);
        // The step from 0.4 s to 0.6 s passes the burst at 0.5 s: 5 from it, plus 30 × 0.2 = 6
        // from the rate, give or take one.
        Assert.InRange(fx.ParticleCount - beforeBurst, 5 + 5, 5 + 7);

        // The cycle is over: 30 from the rate, 5 from the burst, none after.
        engine.Advance(1f);
        Assert.Equal(35, fx.ParticleCount);
        Assert.All(fx.Particles.ToArray(), p => Assert.True(p.Position.Y < 0f && p.Velocity.Y < 0f));
        Assert.All(fx.Particles.ToArray(), p => Assert.Equal(2.5f, p.Size));
    }

    [Fact]
    public void AConeEmitsAlongTheObjectsForwardAxis()
    {
        using Engine engine = TestEngine.Create(_assets.Root);
        var go = new GameObject("Effect");
        // Turns forward to +X, so an emitter that ignored the object's rotation would fail.
        go.Node.Rotation = QuatUtil.LookRotation(Vec3.UnitX);
        ParticleEffect fx = go.AddComponent<ParticleEffect>();
        fx.coneAngle = 10f;
        fx.simulationSpace = ParticleSimulationSpace.World;
        fx.bursts.Add(new ParticleBurst { count = 50 });
        fx.Play();
        engine.RunFrames(1);
        Assert.Equal(50, fx.ParticleCount);
        // The angle is measured from the axis, so 10 degrees limits the tilt to any side; the
        // extra 0.01 absorbs rounding.
        Assert.All(fx.Particles.ToArray(), p => Assert.True(QuatUtil.Angle(p.Velocity, Vec3.UnitX) <= 10.01f, $"{p.Velocity}"));
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.Local, 3f)]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    public void LocalParticlesFollowTheirObjectAndWorldParticlesStay(ParticleSimulationSpace space, float shift)
    {
        using Engine engine = TestEngine.Create(_assets.Root);
        var go = new GameObject("Effect");
        ParticleEffect fx = go.AddComponent<ParticleEffect>();
        fx.startSpeed = 0f;
        fx.startLifetime = 10f;
        fx.simulationSpace = space;
        fx.bursts.Add(new ParticleBurst { count = 1 });
        fx.Play();
        engine.RunFrames(1);
        // Moved after emission and with no frame run before drawing, so the shift must come from
        // AppendTo: a local particle is drawn at 0 + 3 = 3, a world particle stays at 0.
        go.Node.Position = new Vec3(3f, 0f, 0f);
        var batch = new ShapeBatch();
        fx.AppendTo(batch, Vec3.UnitX, Vec3.UnitY);
        // Each flake is a fan around its centre: the first corner of the first triangle.
        Assert.Equal(shift, batch.Vertices[0].Position.X, 4);
    }
}
