using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Game.Tests.Player;

/// <summary>
/// The shipped runner template "Characters/Women3", loaded once through the real content loader,
/// and what the tests need around it: flat ground, a live runner set up as a level run sets her
/// up, and the lowest point of a collider.
/// </summary>
internal static class ShippedRunner
{
    private static readonly Lazy<ContentLibrary> _library = new(() =>
    {
        GameEntry.RegisterComponents();
        return new ContentLibrary(ContentLibrary.FindContentRoot());
    });

    public static SceneObject Template => _library.Value.Load<SceneObject>("Characters/Women3")!;

    public static SceneObject BagTemplate => _library.Value.Load<SceneObject>("Props/bag")!;

    /// <summary>A copy of the template standing at the origin, turned to <paramref name="heading"/> degrees.</summary>
    public static SceneObject Spawn(World world, float heading = 0)
    {
        var runner = world.Instantiate(Template);
        runner.EulerAnglesDegrees = new Vector3(0, heading, 0);
        return runner;
    }

    /// <summary>The runner with her game components, as the level run adds them (steering and
    /// the camera aside): a lean controller on each model, then the runner component.</summary>
    public static Runner Alive(World world, float heading = 0)
    {
        var runner = Spawn(world, heading);
        runner.GetChildByName("women_model")!.AddComponent<IKController>();
        runner.GetChildByName("women_model_ragdoll")!.AddComponent<IKController>();
        return runner.AddComponent<Runner>();
    }

    /// <summary>A static slab of ground tagged and layered as the track is, its top at y = 0.</summary>
    public static SceneObject Ground(float size = 40)
    {
        var ground = new SceneObject("ground") { Tag = "ground", Layer = Layers.NameToLayer("ground") };
        ground.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(size, 1, size);
        return ground;
    }

    public static Animator ModelAnimator(SceneObject runner) => runner.GetChildByName("women_model")!.GetComponent<Animator>()!;

    /// <summary>The lowest world height any part of the collider reaches.</summary>
    public static float LowestPoint(Collider collider)
    {
        var o = collider.Owner;
        switch (collider)
        {
            case SphereCollider s:
                return o.TransformPoint(s.Center).Y - s.Radius * MaxAbs(o.LossyScale);
            case CapsuleCollider c:
            {
                var axis = o.TransformDirection(c.Direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY });
                float half = MathF.Max(0, c.Height / 2 - c.Radius);
                return o.TransformPoint(c.Center).Y - MathF.Abs(axis.Y) * half - c.Radius;
            }
            case BoxCollider b:
            {
                float low = float.MaxValue;
                for (int i = 0; i < 8; i++)
                {
                    var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
                    low = MathF.Min(low, o.TransformPoint(b.Center + corner * b.Size).Y);
                }
                return low;
            }
            default:
                return o.Position.Y;
        }
    }

    /// <summary>The world position of the collider's centre.</summary>
    public static Vector3 Center(Collider collider) => collider.Owner.TransformPoint(collider switch
    {
        BoxCollider b => b.Center,
        CapsuleCollider c => c.Center,
        SphereCollider s => s.Center,
        _ => Vector3.Zero,
    });

    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
