using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Game.Tests.Hazards;

public enum HazardKind { Barrier, SolidBarrier, Cutter, Door, WoodBridge, WoodBridgeTrigger }

/// <summary>Hazard props built in code, sized to touch exactly what a test aims them at.</summary>
internal static class HazardProps
{
    // The runner template's anchors: x ±0.45, y 0.9 + 0.22 i, boxes 0.3 × 0.2 × 0.3.
    public static float AnchorY(int index) => 0.9f + 0.22f * index;

    /// <summary>A thin hazard that only the anchor of that side and index can touch.</summary>
    public static SceneObject AtAnchor(HazardKind kind, string side, int index, Vector3 ahead)
    {
        float x = side == "l" ? -0.48f : 0.48f;
        return Make(kind, ahead + new Vector3(x, AnchorY(index), 0), new Vector3(0.1f, 0.1f, 0.1f));
    }

    /// <summary>A low hazard between her hands, which only her body can touch.</summary>
    public static SceneObject AtBody(HazardKind kind, Vector3 ahead) =>
        Make(kind, ahead + new Vector3(0, 0.4f, 0), new Vector3(0.3f, 0.4f, 0.2f));

    /// <summary>A hazard box centred on <paramref name="at"/> (so a cutter spins in place), with a
    /// <see cref="ContactProbe"/> ahead of the hazard component: it records a contact even when
    /// the hazard's reaction takes the other collider out of the world.</summary>
    public static SceneObject Make(HazardKind kind, Vector3 at, Vector3 size)
    {
        bool trigger = kind is not (HazardKind.SolidBarrier or HazardKind.WoodBridge);
        var o = TestScenes.Node(kind.ToString(), null, at);
        o.With(new BoxCollider { IsTrigger = trigger, Size = size });
        o.With(new ContactProbe());
        switch (kind)
        {
            case HazardKind.Barrier:
            case HazardKind.SolidBarrier: o.With(new Barrier()); break;
            case HazardKind.Cutter: o.With(new Cutter()); break;
            case HazardKind.Door: o.With(new Door { StartSide = 2 }); break;   // one that stays where it stands
            default: o.With(new WoodBridge()); break;
        }
        return o;
    }
}
