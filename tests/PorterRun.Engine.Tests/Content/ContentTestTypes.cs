/*
 * Supplies the component and data types that the content fixtures name, and the library that loads
 * those fixtures. Probe offers members of many kinds, Exploding and Picky fail on purpose, and
 * Controller with its layers, states and clips gives the loader nested data. Tests obtain their
 * library from TestContent.Library, which registers these types before it returns one, so that
 * names in the fixtures resolve.
 */
using System.Numerics;

namespace PorterRun.Engine.Tests.Content;

public enum Mood { Calm, Angry }

[Flags]
public enum Sides { None = 0, Left = 1, Right = 2 }

/// <summary>A component with a member of every kind content can set.</summary>
public sealed class Probe : Component
{
    public int count;
    public float speed;
    public double ratio;
    public long big;
    public byte small;
    public bool on;
    public string? label;
    public Mood mood;
    public Sides sides;
    /// <summary>
    /// Starts at 5, so an untouched member can be told from one set to null.
    /// </summary>
    public int? maybe = 5;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion turn = Quaternion.Identity;
    public Color tint;
    public List<int> numbers = new();
    public string[] names = [];
    public readonly List<float> weights = new();
    public Dictionary<string, int> table = new();
    public Dictionary<Mood, float> byMood = new();
    public Controller? controller;

    public SceneObject? target;
    public Probe? peer;
    public Component? anyComponent;
    public List<SceneObject> targets = new();
    public Probe[] peers = [];
    public SceneObject? spawn;
    public Slider? spawnSlider;
    public SceneObject[] spawns = [];
    public Material? material;
    public Texture? texture;
    public Sprite? sprite;
    public Mesh? mesh;
    public Font? font;

    /// <summary>
    /// Content that tries to set this is refused with an error, public though it is.
    /// </summary>
    [NotCopied] public int runtime;
    public int Level { get; set; }
    public int Doubled => count * 2;
    /// <summary>
    /// Counts the runs of OnCreate, so a test can tell none, one and several apart.
    /// </summary>
    public int creates;

    protected override void OnCreate() => creates++;
}

/// <summary>Stands for a placed prop whose level sets its fields (a door's side, a cutter's end).</summary>
public sealed class Slider : Component
{
    public int LR;
    public Vector3 second_pos;
    public float speed = 1;
    public SceneObject? panel;
    public Slider? partner;
}

/// <summary>A component whose constructor fails, to see that the failure names the file.</summary>
public sealed class Exploding : Component
{
    public Exploding() => throw new InvalidOperationException("boom in the constructor");
}

/// <summary>A component whose setter refuses a value.</summary>
public sealed class Picky : Component
{
    private int _percent;
    public int Percent
    {
        get => _percent;
        // Both ends are allowed. A value such as 101 throws before the assignment, so the old
        // percentage stays.
        set => _percent = value is >= 0 and <= 100 ? value : throw new ArgumentOutOfRangeException(nameof(value), "must be 0..100");
    }
}

// Nested plain objects, shaped like an animation controller.
public sealed class Controller
{
    public string name = "";
    public List<ControllerLayer> layers = new();
    public Dictionary<string, float> parameters = new();
}

public sealed class ControllerLayer
{
    public string name = "";
    public float Weight { get; set; } = 1;
    public List<ControllerState> states = new();
}

public sealed class ControllerState
{
    public string name = "";
    public float speed = 1;
    /// <summary>
    /// The declared type is abstract, so content has to name LoopClip or OnceClip with "type".
    /// </summary>
    public Clip? clip;
    public SceneObject? effect;
}

public abstract class Clip
{
    public float length;
}

public sealed class LoopClip : Clip
{
    public int loops;
}

public sealed class OnceClip : Clip
{
    public bool holdLastFrame;
}

/// <summary>Registers the test types once; every content test class uses it.</summary>
public static class TestContent
{
    /// <summary>
    /// Test classes may run in parallel, so a second caller waits here until the first has finished
    /// registering.
    /// </summary>
    private static readonly object _gate = new();
    private static bool _registered;

    /// <summary>
    /// The fixtures are read from beside the built tests, not from the source folder.
    /// </summary>
    public static string FixtureRoot => Path.Combine(AppContext.BaseDirectory, "Content", "Fixtures");

    public static ContentLibrary Library()
    {
        lock (_gate)
        {
            if (!_registered)
            {
                ComponentRegistry.Register(typeof(Probe));
                ComponentRegistry.Register(typeof(Slider));
                ComponentRegistry.Register(typeof(Exploding));
                ComponentRegistry.Register(typeof(Picky));
                DataTypes.Register(typeof(Controller));
                DataTypes.Register(typeof(ControllerLayer));
                DataTypes.Register(typeof(ControllerState));
                DataTypes.Register(typeof(Clip));
                DataTypes.Register(typeof(LoopClip));
                DataTypes.Register(typeof(OnceClip));
                DataTypes.RegisterList<ControllerLayer>();
                DataTypes.RegisterList<ControllerState>();
                DataTypes.RegisterDictionary<Mood, float>();
                // Set last, so a registration that throws leaves it false and the next call tries
                // again.
                _registered = true;
            }
        }
        // A new library on each call; comparing loaded assets by identity needs a single one.
        return new ContentLibrary(FixtureRoot);
    }
}
