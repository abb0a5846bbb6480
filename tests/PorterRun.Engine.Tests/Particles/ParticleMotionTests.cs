/*
 * Checks how emitted particles move, scale and change colour, by stepping a headless host and
 * reading what the particle system reports. The tests build their effect through Burst, which
 * releases one batch in the first frame after Play and nothing later. That first frame only emits,
 * so a test that steps n frames sees n - 1 frames of motion or ageing.
 */
using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Engine.Tests.Particles;

public class ParticleMotionTests
{
    // One burst of count particles on o, played now.
    private static ParticleSystem Burst(SceneObject o, int count, Action<ParticleSystem>? setup = null)
    {
        // The component is added and configured while the object is inactive, so its settings are
        // complete when it comes alive; the earlier active state is put back before Play.
        bool active = o.ActiveSelf;
        o.SetActive(false);
        var ps = o.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.RateOverTime = 0;
        // A life far longer than the tests run keeps particles from dying midway. The setup
        // callback runs after these values and may replace them, as the colour test does with 1 s.
        ps.StartLifetime = 100;
        ps.Loop = false;
        ps.Duration = 0.001f;
        ps.Bursts.Add(new ParticleBurst(0, count));
        setup?.Invoke(ps);
        o.SetActive(active);
        ps.Play();
        return ps;
    }

    [Fact]
    public void Particles_StartInsideTheShape_AndFlyOutwardAtTheStartSpeed()
    {
        using var host = new HeadlessHost { FrameTime = 0.05 };
        var o = new SceneObject("effect") { LocalPosition = new Vector3(4, 2, -3) };
        var ps = Burst(o, 200, p => { p.ShapeRadius = 0.5f; p.StartSpeed = 3f; p.SimulationSpace = ParticleSimulationSpace.World; });
        host.Step(11); // emitted in the first frame, then 0.5 s of flight
        foreach (var p in ps.Particles)
        {
            Assert.Equal(3f, p.Velocity.Length(), 3);
            var fromCentre = p.Position - o.Position;
            float d = fromCentre.Length();
            // Ten frames of 0.05 s at speed 3 add 1.5 to a starting distance between 0 and 0.5,
            // hence 1.5 to 2.
            Assert.InRange(d, 1.5f - 1e-3f, 2f + 1e-3f);
            Assert.True(Vector3.Dot(Vector3.Normalize(fromCentre), Vector3.Normalize(p.Velocity)) > 0.999f, "a particle flies straight out from the centre");
        }
        // Directions cover the sphere: every octant gets some of 200 particles.
        var octants = ps.Particles.ToArray().Select(p => p.Velocity).Select(v => (v.X > 0 ? 1 : 0) + (v.Y > 0 ? 2 : 0) + (v.Z > 0 ? 4 : 0)).Distinct().Count();
        // Each positive axis sets one bit, so (+, -, +) gives 1 + 4 = 5; eight distinct values
        // mean no octant was missed.
        Assert.Equal(8, octants);
    }

    [Fact]
    public void Gravity_PullsParticlesDownByTheModifierTimes981()
    {
        using var host = new HeadlessHost();
        var ps = Burst(new SceneObject("effect"), 3, p => { p.StartSpeed = 0; p.GravityModifier = 2f; });
        host.Step(61); // emitted in the first frame, then one second
        foreach (var p in ps.Particles)
        {
            Assert.Equal(-2f * 9.81f, p.Velocity.Y, 2);
            // With zero decimals both sides are rounded first: -9.81 becomes -10, so a result of
            // -9.7 or -10.2 passes too.
            Assert.Equal(-0.5f * 2f * 9.81f, p.Position.Y, 0); // ½gt², within the step error
            Assert.Equal(0f, p.Position.X);
        }
    }

    /// <summary>
    /// The object moves 10 along X once its motionless particles are out. Positions are reported in
    /// world space in both modes, so a local particle reads 10 and a world one stays at 0.
    /// </summary>
    [Theory]
    [InlineData(ParticleSimulationSpace.Local, 10f)]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    public void SimulationSpace_DecidesWhetherParticlesFollowTheirObject(ParticleSimulationSpace space, float expectedX)
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("effect");
        var ps = Burst(o, 5, p => { p.StartSpeed = 0; p.SimulationSpace = space; });
        host.Step(2);
        o.LocalPosition = new Vector3(10, 0, 0);
        host.Step();
        Assert.All(ps.Particles.ToArray(), p => Assert.Equal(expectedX, p.Position.X, 4));
    }

    [Fact]
    public void LocalSpace_TurnsAndScalesWithTheObject()
    {
        using var host = new HeadlessHost { FrameTime = 0.1 };
        var parent = new SceneObject("runner") { LocalPosition = new Vector3(1, 2, 3) };
        var o = new SceneObject("emoji");
        o.SetParent(parent, false);
        var ps = Burst(o, 20, p => { p.StartSpeed = 1f; p.StartSize = 0.5f; });
        host.Step(2); // emitted, then 0.1 s out: 0.1 units from the centre
        parent.LocalRotation = EulerAngles.ToQuaternion(0, 90, 0);
        o.LocalScale = new Vector3(0.6f);
        host.Step();
        foreach (var p in ps.Particles)
        {
            // Two frames of flight at speed 1 make 0.2 in the object's own space, which its 0.6
            // scale shrinks to 0.12.
            Assert.Equal(0.2f * 0.6f, Vector3.Distance(p.Position, o.Position), 3);
            Assert.Equal(0.3f, p.Size, 4);
        }
    }

    [Fact]
    public void Colour_GoesFromStartToEndOverTheLifetime()
    {
        using var host = new HeadlessHost { FrameTime = 0.1 };
        var ps = Burst(new SceneObject("effect"), 1, p =>
        {
            p.StartLifetime = 1f;
            p.StartColor = new Color(1, 0, 0, 1);
            p.EndColor = new Color(0, 0, 1, 0);
        });
        host.Step();
        Assert.Equal(new Color(1, 0, 0, 1), ps.Particles[0].Color);
        // Five frames of 0.1 s are half the 1 s life: red and alpha fall from 1 to 0.5 while blue
        // rises from 0 to 0.5.
        host.Step(5);
        var c = ps.Particles[0].Color;
        Assert.Equal(0.5f, c.R, 3);
        Assert.Equal(0.5f, c.B, 3);
        Assert.Equal(0.5f, c.A, 3);
    }
}
