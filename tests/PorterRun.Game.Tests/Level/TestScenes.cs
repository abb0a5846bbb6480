/*
 * Builds the object trees the level tests use in place of shipped content. Node and With are the
 * building blocks: Node makes a detached object, and With attaches a component and hands it back.
 * Runner, FlatLevel, Hud, Effect and Bag return templates that are in no world until something
 * instantiates them, while Boot creates its objects live. The names, tags and layers are what code
 * and tests look objects up by, so changing one here can break a lookup elsewhere.
 */
using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Game.Tests.Level;

/// <summary>Small templates built in code: a runner, flat levels, the HUD layout, the boot scene.</summary>
internal static class TestScenes
{
    public static SceneObject Node(string name, SceneObject? parent = null, Vector3? at = null, string? tag = null, string? layer = null)
    {
        var o = SceneObject.CreateDetached(name);
        // The position is set after the parent, so it is local to that parent.
        if (parent is not null) o.SetParent(parent, false);
        if (at is Vector3 p) o.LocalPosition = p;
        if (tag is not null) o.Tag = tag;
        if (layer is not null) o.Layer = Layers.NameToLayer(layer);
        return o;
    }

    public static T With<T>(this SceneObject o, T component) where T : Component
    {
        o.AttachComponent(component);
        return component;
    }

    public static SceneObject Runner()
    {
        var root = Node("Women3", tag: "Player", layer: "Player");
        root.With(new Rigidbody { Mass = 50, ExactVelocityControl = true, Constraints = RigidbodyConstraints.FreezeRotation });
        root.With(new CapsuleCollider { Center = new Vector3(0, 0.9f, 0), Radius = 0.3f, Height = 1.8f });
        root.With(new ImpulseSource { Amplitude = 0.3f, Duration = 0.3f });
        var model = Node("women_model", root);
        model.With(new Animator { Controller = RunnerController() });
        Node("Chest", model, new Vector3(0, 1.2f, 0));
        // The ragdoll carries the same controller and a Chest of its own, but starts inactive
        // beside the visible model.
        var ragdoll = Node("women_model_ragdoll", root);
        ragdoll.SetActive(false);
        ragdoll.With(new Animator { Controller = RunnerController() });
        Node("Chest", ragdoll, new Vector3(0, 1.2f, 0));
        // Ten anchors for each hand, tagged "l_hand" and "r_hand". They rise in steps of 0.22 from
        // 0.9 to 2.88; the boxes are 0.2 high, which leaves a gap of 0.02 between neighbours.
        for (int i = 0; i < 10; i++)
        {
            foreach (var (side, x) in new[] { ("l", -0.45f), ("r", 0.45f) })
            {
                var anchor = Node($"{side}_{i}", root, new Vector3(x, 0.9f + 0.22f * i, 0.35f), tag: side + "_hand");
                anchor.With(new BoxCollider { Size = new Vector3(0.3f, 0.2f, 0.3f) });
            }
        }
        return root;
    }

    /// <summary>The parameters and layers the runner's code drives, with no clips.</summary>
    public static AnimatorController RunnerController() =>
        new AnimatorControllerBuilder("runner")
            .Int("state").Float("left").Float("right")
            .Bone(HumanBone.Chest, "Chest")
            .Layer("base", 1, LayerBlending.Override, true).State("pose", null)
            .Layer("right", 0).State("carry", null)
            .Layer("left", 0).State("carry", null)
            .Build();

    /// <summary>A straight track of ground tagged "ground" from z −5 to <paramref name="length"/>.</summary>
    public static SceneObject FlatLevel(string name, float length = 200f, params SceneObject[] props)
    {
        var root = Node(name);
        // The box is 1 high and centred at −0.5, so its top lies at y 0. With a length of 200 it
        // is 210 long around z 95 and reaches from −10 to 200.
        var ground = Node("ground", root, new Vector3(0, -0.5f, length / 2 - 5), tag: "ground", layer: "ground");
        ground.With(new BoxCollider { Size = new Vector3(6, 1, length + 10) });
        var born = Node("BornPos", root);
        Node("P_0", born, Vector3.Zero);
        Node("endCameraPos", root, new Vector3(0, 3, length));
        // Props are moved under the level, not copied, and keep their local position. A prop
        // passed to a second level would leave the first.
        foreach (var p in props) p.SetParent(root, false);
        return root;
    }

    public static SceneObject Hud()
    {
        var root = Node("main_ui");
        root.With(new RectTransform());
        var user = Node("user", root);
        Node("GoldText", user).With(new Text());
        Node("GoldImage", user, new Vector3(400, 900, 0)).With(new Image());
        var guide = Node("Guide", root);
        Node("FingerImage", guide).With(new Image());
        var NameTags = Node("Hungers", root);
        var tag = Node("Hunger0", NameTags);
        Node("Name", tag).With(new Text());
        // The result panel starts fully transparent, and its buttons and flag start inactive, so
        // showing a result means both raising the alpha and activating the parts wanted.
        var settle = Node("Settle", root);
        settle.With(new FadeGroup { Alpha = 0 });
        foreach (var name in new[] { "ThreeButton", "OneButton" })
        {
            var b = Node(name, settle);
            b.With(new Button());
            b.With(new Image());
            Node("GoldText", b).With(new Text());
            b.SetActive(false);
        }
        var flag = Node("Flag", settle);
        flag.With(new Image());
        flag.SetActive(false);
        var again = Node("AgainButton", settle);
        again.With(new Button());
        again.With(new Image());
        again.SetActive(false);
        Node("LevelText", root).With(new Text());
        Node("bgPanel", root).With(new Image());
        return root;
    }

    /// <summary>An effect template: one short burst.</summary>
    public static SceneObject Effect(string name)
    {
        var o = Node(name);
        // Not looping, with burst and particles of 0.3 seconds each, so the effect ends by itself
        // soon after it starts.
        o.With(new ParticleSystem { Duration = 0.3f, StartLifetime = 0.3f, Loop = false });
        return o;
    }

    public static SceneObject Bag(Vector3 at)
    {
        // Two colliders: a wide trigger on the bag itself and a small solid box on "pocket_model".
        // GiveBags imitates a pick-up by destroying the first and turning the second into a
        // trigger.
        var bag = Node("pocket", null, at, tag: "packet");
        bag.With(new BoxCollider { IsTrigger = true, Size = new Vector3(1.2f, 1f, 0.8f), Center = new Vector3(0, 0.5f, 0) });
        bag.With(new Bag());
        bag.With(new AutoDestroy());
        var pocket = Node("pocket_model", bag);
        pocket.With(new BoxCollider { Size = new Vector3(0.3f, 0.3f, 0.2f), Center = new Vector3(0, 0.15f, 0) });
        return bag;
    }

    /// <summary>A pond across the track at <paramref name="z"/>, with its mud.</summary>
    public static SceneObject PondAt(SceneObject level, float z)
    {
        // The trigger is as wide as the 6-unit track, so a runner cannot pass beside it. It is 1.5
        // deep around z: a pond at 10 covers 9.25 to 10.75.
        var pond = Node("pond", level, new Vector3(0, 0.1f, z), layer: "pond");
        pond.With(new BoxCollider { IsTrigger = true, Size = new Vector3(6, 0.3f, 1.5f) });
        pond.With(new Pond());
        Node("mud", pond);
        return pond;
    }

    /// <summary>The boot scene, built in the live world.</summary>
    public static void Boot()
    {
        // Uses the SceneObject constructor rather than Node, because these objects must live in
        // the current world; that world has to exist before this is called. The effects assigned
        // below stay detached templates.
        var effects = new SceneObject("EffectManager").AddComponent<EffectManager>();
        effects.Emojis = Enumerable.Range(0, 8).Select(i => Effect("emoji" + i)).ToArray();
        effects.PickUpEffect = Effect("pickup");
        effects.GroundBagEffect = Effect("glow");
        effects.DeliveryEffect = Effect("give");
        effects.LossEffect = Effect("loss");
        new SceneObject("SdkHelper").AddComponent<SdkHelper>();
        new SceneObject("Canvas").AddComponent<Canvas>();
        new SceneObject("CM vcam1").AddComponent<VirtualCamera>();
        var cam = new SceneObject("Main Camera");
        cam.AddComponent<Camera>();
        cam.AddComponent<CameraBrain>();
        // Created last, when the effect manager, canvas and cameras are already in the world.
        new SceneObject("GameLaunch").AddComponent<GameLaunch>();
    }
}
