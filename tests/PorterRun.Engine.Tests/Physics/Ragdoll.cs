/*
 * Builds a jointed figure for the tests and measures how well its joints hold. Build places the
 * limbs from the pelvis outward through Part, which gives each a collider, a Rigidbody and, except
 * for the pelvis, a joint to its parent. Measured must then be called while the figure is still in
 * its built pose, since it stores the anchors and axes that WorstJointGap and
 * WorstSwingBeyondLimit look up; without it both throw on the missing key.
 */
using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Engine.Tests.Physics;

/// <summary>An 11-body ragdoll standing with its feet at <c>origin</c>: pelvis, chest, head, upper
/// and lower arms, thighs and shins, each a child of the limb it hangs from, joined to it.</summary>
internal sealed class Ragdoll
{
    /// <summary>
    /// Kept in build order, which tests index into: 0 is the pelvis, 1 the chest, 2 the head, then
    /// the left limbs and the right ones.
    /// </summary>
    public readonly List<Rigidbody> Bodies = new();
    /// <summary>
    /// Runs parallel to Bodies: the same index is the same limb.
    /// </summary>
    public readonly List<Collider> Colliders = new();
    public readonly List<CharacterJoint> Joints = new();
    public SceneObject Root = null!;

    public static Ragdoll Build(Vector3 origin, SceneObject? parent = null)
    {
        var r = new Ragdoll();
        r.Root = new SceneObject("ragdoll") { Position = origin };
        // Keeps the world position, so origin is a world point with or without a parent.
        if (parent is not null) r.Root.SetParent(parent, true);
        var pelvis = r.Part("pelvis", null, origin + new Vector3(0, 1.0f, 0), 3f, box: new Vector3(0.35f, 0.2f, 0.2f));
        var chest = r.Part("chest", pelvis, origin + new Vector3(0, 1.3f, 0), 3f, box: new Vector3(0.35f, 0.35f, 0.2f),
            joint: origin + new Vector3(0, 1.1f, 0), axis: Vector3.UnitY);
        r.Part("head", chest, origin + new Vector3(0, 1.62f, 0), 1f, sphere: 0.12f, joint: origin + new Vector3(0, 1.48f, 0), axis: Vector3.UnitY);
        // Mirrors the limbs across X. For the left upper arm, side = -1 puts the centre at x =
        // -0.35 and the shoulder joint at x = -0.19.
        foreach (float side in new[] { -1f, 1f })
        {
            string s = side < 0 ? "l" : "r";
            var upper = r.Part(s + "_upperarm", chest, origin + new Vector3(side * 0.35f, 1.4f, 0), 1f, capsuleX: 0.3f,
                joint: origin + new Vector3(side * 0.19f, 1.4f, 0), axis: new Vector3(side, 0, 0));
            r.Part(s + "_forearm", upper, origin + new Vector3(side * 0.66f, 1.4f, 0), 1f, capsuleX: 0.3f,
                joint: origin + new Vector3(side * 0.51f, 1.4f, 0), axis: new Vector3(side, 0, 0));
            var thigh = r.Part(s + "_thigh", pelvis, origin + new Vector3(side * 0.1f, 0.67f, 0), 2f, capsuleY: 0.45f,
                joint: origin + new Vector3(side * 0.1f, 0.9f, 0), axis: -Vector3.UnitY);
            r.Part(s + "_shin", thigh, origin + new Vector3(side * 0.1f, 0.22f, 0), 1.5f, capsuleY: 0.44f,
                joint: origin + new Vector3(side * 0.1f, 0.44f, 0), axis: -Vector3.UnitY);
        }
        return r;
    }

    /// <summary>
    /// Adds one limb at a world position. Give one shape argument: box wins over sphere, sphere
    /// over the capsules, and with none the capsule height throws. A limb with a parent also needs
    /// joint, a world point, and axis.
    /// </summary>
    private SceneObject Part(string name, SceneObject? parent, Vector3 at, float mass,
        Vector3? box = null, float? sphere = null, float? capsuleX = null, float? capsuleY = null,
        Vector3? joint = null, Vector3? axis = null)
    {
        var o = new SceneObject(name) { Position = at };
        o.SetParent(parent ?? Root, true);
        Collider c;
        if (box is { } size) { var b = o.AddComponent<BoxCollider>(); b.Size = size; c = b; }
        else if (sphere is { } radius) { var sp = o.AddComponent<SphereCollider>(); sp.Radius = radius; c = sp; }
        else
        {
            var cap = o.AddComponent<CapsuleCollider>();
            cap.Radius = 0.06f;
            // Height includes the round caps, so a 0.3 arm of radius 0.06 has a straight part of
            // 0.18.
            cap.Height = (capsuleX ?? capsuleY)!.Value;
            cap.Direction = capsuleX is not null ? 0 : 1;
            c = cap;
        }
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        Bodies.Add(rb);
        Colliders.Add(c);
        if (parent is not null)
        {
            var j = o.AddComponent<CharacterJoint>();
            // The parent must already have its Rigidbody, which is why limbs are built from the
            // pelvis outward.
            j.ConnectedBody = parent.GetComponent<Rigidbody>();
            // Turns the world point into the limb's own space: for an unrotated head at 1.62 with
            // its joint at 1.48 this is (0, -0.14, 0).
            j.Anchor = o.InverseTransformPoint(joint!.Value);
            j.Axis = axis!.Value;
            j.SwingLimit = 60;
            j.TwistLimitLow = -30;
            j.TwistLimitHigh = 30;
            Joints.Add(j);
        }
        return o;
    }

    /// <summary>The largest distance between the two ends of a joint's anchor.</summary>
    public float WorstJointGap()
    {
        float worst = 0;
        foreach (var j in Joints)
        {
            var own = j.Owner.TransformPoint(j.Anchor);
            var parent = j.ConnectedBody!.Owner;
            // The anchor as the parent saw it when the ragdoll was built.
            var expected = parent.TransformPoint(_anchorsInParent[j]);
            worst = MathF.Max(worst, Vector3.Distance(own, expected));
        }
        return worst;
    }

    /// <summary>The largest swing of a joint's axis beyond its limit, in degrees (0 when all hold).</summary>
    public float WorstSwingBeyondLimit()
    {
        float worst = 0;
        foreach (var j in Joints)
        {
            var axis = j.Owner.TransformDirection(j.Axis);
            // Only the angle between the two axes is measured, so twist about the axis does not
            // show up here.
            var reference = j.ConnectedBody!.Owner.TransformDirection(_axesInParent[j]);
            // Rounding can push the dot product just past 1, where Acos returns NaN; the clamp
            // prevents that.
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(axis), Vector3.Normalize(reference)), -1f, 1f)) * 180f / MathF.PI;
            // A 75° swing against the 60° limit counts as 15; one of 40° gives -20 and leaves
            // worst unchanged.
            worst = MathF.Max(worst, angle - j.SwingLimit);
        }
        return worst;
    }

    private readonly Dictionary<CharacterJoint, Vector3> _anchorsInParent = new();
    private readonly Dictionary<CharacterJoint, Vector3> _axesInParent = new();

    /// <summary>Records where each joint's anchor and axis lie in its parent limb, before anything moves.</summary>
    public Ragdoll Measured()
    {
        foreach (var j in Joints)
        {
            var parent = j.ConnectedBody!.Owner;
            // Goes from limb space through world space to parent space. The chest joint at 1.1
            // above a pelvis centred at 1.0 is stored as (0, 0.1, 0).
            _anchorsInParent[j] = parent.InverseTransformPoint(j.Owner.TransformPoint(j.Anchor));
            _axesInParent[j] = parent.InverseTransformDirection(j.Owner.TransformDirection(j.Axis));
        }
        return this;
    }
}
