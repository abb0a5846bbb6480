using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Engine.Tests.Physics;

/// <summary>Small scene builders for the physics tests.</summary>
internal static class Scene
{
    public const float Step = 0.02f;

    /// <summary>Runs <paramref name="steps"/> frames of exactly one physics step each.</summary>
    public static void Run(this World world, int steps)
    {
        for (int i = 0; i < steps; i++) world.StepFrame(Step);
    }

    public static BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, SceneObject? parent = null, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        if (parent is not null) o.SetParent(parent, false);
        o.LocalPosition = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>A wide static floor whose top is at y = 0.</summary>
    public static BoxCollider Ground(float width = 40f) => Box("ground", new Vector3(0, -0.5f, 0), new Vector3(width, 1, width));

    public static Rigidbody Body(this Collider collider, float mass = 1f)
    {
        var rb = collider.Owner.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    /// <summary>The runner's shape: a capsule standing on its pivot, with rotation frozen.</summary>
    public static CapsuleCollider Runner(Vector3 position, string name = "runner")
    {
        var o = new SceneObject(name) { Tag = "Player" };
        o.Position = position;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0, 1, 0);
        capsule.Radius = 0.3f;
        capsule.Height = 2f;
        var rb = o.AddComponent<Rigidbody>();
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        rb.ExactVelocityControl = true;
        return capsule;
    }
}

/// <summary>Writes every contact callback of its object to a shared log as
/// "receiver kind other".</summary>
internal sealed class ContactLog : Component
{
    public List<string>? Log;
    public Action<Collider>? OnBegin { get; set; }

    protected override void OnCollisionBegin(Collision collision) => Log?.Add($"{Name} collision {collision.Collider.Name}");

    protected override void OnTriggerBegin(Collider other)
    {
        Log?.Add($"{Name} enter {other.Name}");
        OnBegin?.Invoke(other);
    }

    protected override void OnTriggerEnd(Collider other) => Log?.Add($"{Name} exit {other.Name}");

    public static List<string> On(params SceneObject[] objects)
    {
        var log = new List<string>();
        foreach (var o in objects) o.AddComponent<ContactLog>().Log = log;
        return log;
    }
}
