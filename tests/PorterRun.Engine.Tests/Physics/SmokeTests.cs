/*
 * Drops a unit box from y 2 and checks that it rests at half its height, and that box and ground
 * each log exactly one collision, the box first.
 */
using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Engine.Tests.Physics;

public class SmokeTests
{
    [Fact]
    public void BoxFallsAndRests()
    {
        using var world = new World(1);
        var ground = Scene.Ground();
        var box = Scene.Box("box", new Vector3(0, 2, 0), Vector3.One);
        box.Body();
        var log = ContactLog.On(ground.Owner, box.Owner);
        world.Run(150);
        Assert.InRange(box.Owner.Position.Y, 0.45f, 0.52f);
        Assert.Equal(new[] { "box collision ground", "ground collision box" }, log);
    }
}
