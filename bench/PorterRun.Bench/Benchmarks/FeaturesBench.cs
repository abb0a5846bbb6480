/*
 * Builds one world of animated rigs, a moving runner, a camera and a canvas of buttons, then times
 * a local Step function that writes fresh input, moves the runner and advances the world by one
 * sixtieth of a second. The private components act from engine callbacks inside that step. The
 * listeners' sums and the click count build up over the run, and afterwards they decide, with one
 * head rotation, whether the figures stand.
 */
using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Bench.Benchmarks;

/// <summary>
/// The animation, touch, UI and camera passes under a load like a level's: 30 animated
/// 17-bone rigs with three layers, cross-fading between states every half second and leaning
/// their chest in the IK handler; a finger held down with two listeners; a follow camera with
/// shakes; a HUD of 40 buttons taking a pointer click every frame. Cost and allocation of a
/// whole frame in steady state.
/// </summary>
public sealed class FeaturesBench : IBenchmark
{
    public string Name => "features";

    private static readonly string[] Bones =
        ["hips", "spine", "chest", "neck", "head", "arm_l", "forearm_l", "hand_l", "arm_r", "forearm_r", "hand_r",
         "leg_l", "shin_l", "foot_l", "leg_r", "shin_r", "foot_r"];

    private sealed class Lean : Component
    {
        public Animator? Animator;
        protected override void OnStart() => Animator = GetComponent<Animator>();
        /// <summary>
        /// Sets a fixed roll of 10 degrees instead of adding to the current one, so repeated calls
        /// cannot wind the chest up.
        /// </summary>
        protected override void OnAnimatorIK(int layerIndex) =>
            Animator?.SetBoneLocalRotation(HumanBone.Chest, EulerAngles.ToQuaternion(0, 0, 10));
    }

    private sealed class StateFlipper : Component
    {
        public Animator? Animator;
        private int _frames;
        protected override void OnStart() => Animator = GetComponent<Animator>();
        protected override void OnUpdate()
        {
            // The counter moves before the test, so the first change comes on update 30. The state
            // flips on every 30th update, while the layer weight goes to 0 on 30, 90, 150 and back
            // to 1 on 60, 120, 180.
            if (++_frames % 30 != 0 || Animator is null) return;
            Animator.SetInteger("state", Animator.GetInteger("state") == 1 ? 0 : 1);
            Animator.SetLayerWeight(1, _frames % 60 == 0 ? 1 : 0);
        }
    }

    private sealed class Listener
    {
        public float Sum;
        /// <summary>
        /// The deltas run from -3 to 3 and cancel out over seven frames; taken as absolute values,
        /// the same seven add 12.
        /// </summary>
        public void OnFinger(Finger f) => Sum += MathF.Abs(f.ScreenDelta.X);
    }

    private static AnimationClip Clip(string name, float amplitude)
    {
        var clip = AnimationClip.Create(name, 1, loop: true);
        // Five keys per bone, at 0, 0.25, 0.5, 0.75 and 1. At k = 0 the angles are (0, 0,
        // amplitude), so idle starts each bone at 5 about Z.
        foreach (var bone in Bones)
            for (int k = 0; k <= 4; k++)
                clip.Rotation(bone, k * 0.25f, new Vector3(amplitude * MathF.Sin(k * 1.7f), 0, amplitude * MathF.Cos(k * 0.9f)));
        clip.Position("hips", 0, new Vector3(0, 1, 0)).Position("hips", 0.5f, new Vector3(0, 1.05f, 0.3f)).Position("hips", 1, new Vector3(0, 1, 0.6f));
        return clip;
    }

    public void Run(string[] args, Reporter report)
    {
        using var world = World.Enter(1);
        // One controller serves all 30 rigs. The 0.2 s fades end before the next state change half
        // a second later, so frames with and without a blend are both measured.
        var controller = new AnimatorControllerBuilder("runner")
            .Int("state").Float("left").Float("right")
            .Bone(HumanBone.Hips, "hips").Bone(HumanBone.Chest, "chest")
            .Layer("Base", ikPass: true)
            .State("idle", Clip("idle", 5)).State("walk", Clip("walk", 25))
            .FromAny("idle", 0.2f, AnimatorCondition.IntEquals("state", 0))
            .FromAny("walk", 0.2f, AnimatorCondition.IntEquals("state", 1))
            .Layer("carry_r", weight: 0, mask: ["arm_r", "forearm_r", "hand_r"]).State("hold", Clip("hold_r", 40))
            .Layer("carry_l", weight: 1, blending: LayerBlending.Additive, mask: ["arm_l", "forearm_l", "hand_l"]).State("hold", Clip("hold_l", 15))
            .Build();

        for (int r = 0; r < 30; r++)
        {
            var model = new SceneObject("model" + r);
            var parent = model;
            foreach (var bone in Bones)
            {
                var node = new SceneObject(bone);
                node.SetParent(parent, false);
                // The parent only ever moves down, so these bones form one descending chain and
                // the others hang off it as leaves: head sits under neck, and leg_l under arm_r.
                if (bone is "hips" or "chest" or "neck" or "arm_l" or "arm_r" or "leg_l" or "leg_r") parent = node;
            }
            var animator = model.AddComponent<Animator>();
            animator.Controller = controller;
            animator.ApplyRootMotion = r % 2 == 0;
            model.AddComponent<Lean>();
            model.AddComponent<StateFlipper>();
        }

        var runner = new SceneObject("runner");
        var vcam = new SceneObject("CM vcam1").AddComponent<VirtualCamera>();
        vcam.Follow = runner; vcam.LookAt = runner;
        var main = new SceneObject("Main Camera");
        main.AddComponent<Camera>();
        main.AddComponent<CameraBrain>();
        var impulse = runner.AddComponent<ImpulseSource>();

        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        int clicks = 0;
        for (int i = 0; i < 40; i++)
        {
            var o = new SceneObject("Button" + i);
            o.SetParent(canvas.Owner, false);
            o.LocalPosition = new Vector3(-400 + 20 * i, -600 + 30 * i, 0);
            o.AddComponent<RectTransform>().SizeDelta = new Vector2(120, 60);
            o.AddComponent<Button>().OnClickAsObservable().Subscribe(_ => clicks++);
        }

        var a = new Listener(); var b = new Listener();
        Touch.FingerUpdate += a.OnFinger;
        Touch.FingerUpdate += b.OnFinger;

        long frame = 0;
        void Step()
        {
            frame++;
            var input = world.Input;
            // Dropping the previous step's samples keeps the load at one finger and one click per
            // frame.
            input.Clear();
            input.Fingers.Add(new FingerSample(0, new Vector2(540, 1500), new Vector2(frame % 7 - 3, 0)));
            input.PointerDeltaX = frame % 7 - 3;
            input.PointerClicks.Add(frame % 2 == 0 ? new Vector2(540, 960) : new Vector2(5, 5));
            runner.Position += new Vector3(0, 0, 0.1f);
            if (frame % 90 == 0) impulse.GenerateImpulse();
            world.StepFrame(1 / 60.0);
        }

        var (t, alloc) = Measure.Run(Step, 3000, 6000);
        report.Figure("frame_median", Measure.Percentile(t, 50), "ms");
        report.Figure("frame_p99", Measure.Percentile(t, 99), "ms");
        report.Figure("alloc_per_frame", alloc, "bytes");
        // The figures only count if the passes did their work.
        var head = world.FindObject("model0")!.SelfAndDescendants().First(o => o.Name == "head");
        // With 3,000 warm-up steps and 6,000 samples, the even frames click (540, 960) about 4,500
        // times, so the 3,000 limit leaves room. The head is tested because Lean writes only the
        // chest, which leaves the head's turn to the clips.
        if (clicks < 3000 || a.Sum == 0 || b.Sum == 0 || head.LocalRotation == Quaternion.Identity)
            throw new InvalidOperationException($"the benchmark scene did not run as built (clicks {clicks})");
    }
}
