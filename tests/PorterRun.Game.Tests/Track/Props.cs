using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Game.Tests.Track;

/// <summary>Level props built in code, each as small as its behaviour allows.</summary>
internal static class Props
{
    /// <summary>A box volume standing on <paramref name="at"/> (its bottom at at.Y).</summary>
    public static SceneObject Box(string name, Vector3 at, Vector3 size, bool trigger = true, string? tag = null, string? layer = null)
    {
        var o = TestScenes.Node(name, null, at, tag, layer);
        o.With(new BoxCollider { IsTrigger = trigger, Size = size, Center = new Vector3(0, size.Y / 2, 0) });
        return o;
    }

    /// <summary>A bag template lying at <paramref name="at"/>.</summary>
    public static SceneObject Bag(Vector3 at) => TestScenes.Bag(at);

    /// <summary>The finish zone: a trigger tagged "finish" across the track.</summary>
    public static SceneObject FinishZone(Vector3 at) => Box("finish_zone", at, new Vector3(6, 3, 0.5f), tag: "finish");

    /// <summary>A turn marker whose "dir" node faces <paramref name="heading"/> degrees.</summary>
    public static SceneObject TurnMarker(Vector3 at, float heading)
    {
        var marker = Box("turn", at, new Vector3(6, 3, 0.5f), tag: "turnoff");
        var dir = TestScenes.Node("dir", marker);
        dir.LocalEulerAngles = new Vector3(0, heading, 0);
        marker.With(new TurnMarker { Direction = dir });
        return marker;
    }

    /// <summary>A delivery point with its two figures, each holding a hand bone.</summary>
    public static SceneObject DeliveryPoint(Vector3 at)
    {
        var point = Box("chamberlain", at, new Vector3(6, 3, 0.5f), tag: "chamberlain");
        point.With(new DeliveryPoint());
        foreach (var (side, x) in new[] { ("r", 1.5f), ("l", -1.5f) })
        {
            var figure = TestScenes.Node("chamberlain_" + side, point, new Vector3(x, 0, 0.5f));
            var arm = TestScenes.Node("Bip001 R UpperArm", figure, new Vector3(0, 1.4f, 0));
            TestScenes.Node("Bip001 R Hand", arm, new Vector3(0, -0.3f, 0.2f));
        }
        return point;
    }

    /// <summary>A door frame the runner passes through.</summary>
    public static SceneObject DoorFrame(Vector3 at)
    {
        var frame = Box("doorframe", at, new Vector3(6, 3, 0.4f), tag: "doorframe");
        frame.With(new Doorframe());
        return frame;
    }
}
