using System.Numerics;
using PorterRun.Engine;
using PorterRun.Game;

namespace PorterRun.Players;

/// <summary>
/// A simple bot for testing and balancing: each frame it reads the scene ahead of the runner
/// (bags, hazards, gates, the ground) and answers with a finger movement, and on the result
/// screen it presses a button. It sees only what a player sees; it changes nothing itself.
/// </summary>
public sealed class AutoPilot
{
    private const float LookAhead = 9f;
    private const float HandReach = 1.05f;   // half the span of her bag stacks
    private static readonly int GroundMask = GameLayers.Mask(GameLayers.Ground);
    private static readonly float[] Offsets = BuildOffsets();
    private long _settleFrame = -1;

    // What the bot looks for, collected once per level instance: scanning the scene for every
    // component and splitting gate names for each of the 25 offsets cost 45 KB and most of the
    // frame time per frame.
    private SceneObject? _level;
    private readonly List<Bag> _bags = new();
    private readonly List<Hazard> _hazards = new();
    private readonly List<MultiplierGate> _gates = new();
    private readonly Dictionary<Component, BoxCollider?> _boxes = new();
    private readonly Dictionary<MultiplierGate, float> _gateValues = new();
    // Where each hazard was when last seen, to tell where a moving one (a sliding door) will be
    // by the time she reaches it.
    private readonly Dictionary<Hazard, (Vector3 position, double time)> _lastSeen = new();

    private enum Kind { Bag, Hazard, Gate }

    /// <summary>Something within sight this frame, relative to the runner.</summary>
    private readonly record struct Seen(Kind Kind, float Ahead, float Lateral, float Half, float Value);

    private readonly List<Seen> _seen = new();

    /// <summary>The button the bot presses on a completed run ("OneButton" or "ThreeButton").</summary>
    public string RewardButton { get; set; } = "ThreeButton";

    private static float[] BuildOffsets()
    {
        var list = new List<float>();
        for (float o = -3f; o <= 3.001f; o += 0.25f) list.Add(MathF.Round(o, 2));
        return list.ToArray();
    }

    /// <summary>The finger movement for this frame (reference pixels), or null for no finger.</summary>
    public float? Steer(World world)
    {
        var game = LevelRun.Instance;
        if (game is null || game.players.Count == 0 || !game.players[0].IsAlive()) return null;
        var runner = game.players[0].GetComponent<Runner>();
        if (runner is null) return null;
        if (game.Phase == RunPhase.Waiting) return 0f; // the first touch starts the run
        if (game.Phase != RunPhase.Playing || runner.State == RunnerState.Dead || runner.HasReachedEnd) return null;

        var o = runner.Owner;
        if (runner.Motion == MotionMode.Balancing && !runner.PassedFinish) return Balance(o);
        if (runner.Motion == MotionMode.Balancing) return 0f;

        Look(game.level, runner);
        float best = 0, bestScore = float.NegativeInfinity;
        foreach (float offset in Offsets)
        {
            float score = Score(runner, offset);
            if (score > bestScore + 1e-3f || (MathF.Abs(score - bestScore) <= 1e-3f && MathF.Abs(offset) < MathF.Abs(best)))
            {
                bestScore = score;
                best = offset;
            }
        }
        // Lateral speed per pixel is SteerSpeed × dt (0.8 units/s at 0.02 s): close the gap in about a quarter second.
        float perPixel = runner.SteerSpeed * world.Clock.FixedDeltaTime;
        return Math.Clamp(best / 0.25f / perPixel, -40f, 40f);
    }

    // Lean against the roll; a finger moving right leans her right.
    private static float Balance(SceneObject runner)
    {
        float z = runner.EulerAnglesDegrees.Z;
        if (z > 180) z -= 360;
        float axisPerPixel = PointerInput.Sensitivity;
        if (axisPerPixel <= 0) return 0;
        // Aim at a correction that cancels the roll within a few frames without overshooting.
        float wantAxis = Math.Clamp(z * 0.02f, -0.5f, 0.5f);
        if (MathF.Abs(z) < 0.5f) wantAxis = 0.0005f * MathF.Sign(z == 0 ? 1 : z);
        return wantAxis / axisPerPixel;
    }

    private void Look(SceneObject? level, Runner runner)
    {
        if (level != _level)
        {
            _level = level;
            _bags.Clear();
            _hazards.Clear();
            _gates.Clear();
            _boxes.Clear();
            _gateValues.Clear();
            _lastSeen.Clear();
            if (level.IsAlive())
            {
                level!.GetComponentsInChildren(_bags, includeInactive: true);
                level.GetComponentsInChildren(_hazards, includeInactive: true);
                level.GetComponentsInChildren(_gates, includeInactive: true);
                foreach (var h in _hazards) _boxes[h] = h.Owner.GetComponentInChildren<BoxCollider>();
                foreach (var g in _gates)
                {
                    _boxes[g] = g.Owner.GetComponentInChildren<BoxCollider>();
                    _gateValues[g] = GateValue(g);
                }
                // Sized for the level here, so that what she sees in the run makes them grow no more.
                _lastSeen.EnsureCapacity(_hazards.Count);
                _seen.EnsureCapacity(_bags.Count + _hazards.Count + _gates.Count);
            }
        }

        _seen.Clear();
        var o = runner.Owner;
        var pos = o.Position;
        var fwd = o.Forward;
        var right = o.Right;
        double now = World.Current?.Clock.TimeSinceStart ?? 0;
        float forwardSpeed = MathF.Max(1f, runner.ForwardSpeed * Time.FixedDeltaTime);
        void See(Component c, Kind kind, float value, Vector3 velocity = default)
        {
            var t = c.Owner.Position - pos;
            float ahead = Vector3.Dot(t, fwd);
            if (ahead < -0.5f || ahead > LookAhead) return;
            float half = kind == Kind.Bag ? 0 : HalfWidth(_boxes[c]);
            float lateral = Vector3.Dot(t, right) + Vector3.Dot(velocity, right) * MathF.Max(0, ahead) / forwardSpeed;
            _seen.Add(new Seen(kind, ahead, lateral, half, value));
        }
        foreach (var b in _bags)
            if (Visible(b) && !b.IsPickedUp) See(b, Kind.Bag, 0);
        foreach (var h in _hazards)
        {
            if (!Visible(h)) continue;
            var p = h.Owner.Position;
            var velocity = _lastSeen.TryGetValue(h, out var last) && now > last.time ? (p - last.position) / (float)(now - last.time) : Vector3.Zero;
            _lastSeen[h] = (p, now);
            See(h, Kind.Hazard, 0, velocity);
        }
        foreach (var g in _gates)
            if (Visible(g) && !g.Triggered) See(g, Kind.Gate, _gateValues[g]);
    }

    private static bool Visible(Component c) => c.IsAlive() && c.Owner.ActiveInHierarchy;

    private float Score(Runner runner, float offset)
    {
        var o = runner.Owner;
        var pos = o.Position;
        var fwd = o.Forward;
        var right = o.Right;

        // Stay on the track: the ground must be there a little ahead at this offset.
        for (float ahead = 1f; ahead <= 4f; ahead += 1.5f)
        {
            var probe = pos + fwd * ahead + right * offset + Vector3.UnitY * 2f;
            if (!Physics.Raycast(probe, -Vector3.UnitY, 4f, GroundMask, out var hit) || hit.Object.Tag == Tags.Footlog && MathF.Abs(offset) > 0.3f)
                return -1000f - MathF.Abs(offset);
        }

        float score = -MathF.Abs(offset) * 0.15f;
        int carried = runner.LeftStack.Count + runner.RightStack.Count;
        foreach (var s in _seen)
        {
            float lateral = s.Lateral - offset;
            float near = 1f - s.Ahead / LookAhead;
            switch (s.Kind)
            {
                case Kind.Bag:
                    if (MathF.Abs(lateral) < 0.6f) score += 3f * near;
                    break;
                case Kind.Hazard:
                    float gap = MathF.Abs(lateral) - s.Half;
                    if (gap < 0.45f) score -= 60f * near;           // her body
                    else if (gap < HandReach + 0.2f) score -= (carried > 0 ? 12f : 1f) * near; // her bags
                    break;
                case Kind.Gate:
                    if (MathF.Abs(lateral) < s.Half) score += s.Value * 2f * near;
                    break;
            }
        }
        return score;
    }

    private static float GateValue(MultiplierGate gate) =>
        GateName.TryParse(gate.Owner.Name, out var name) && name.Multiplier is int n ? n : 0;

    private static float HalfWidth(BoxCollider? box) =>
        box is null ? 0.5f : MathF.Abs(box.Size.X * box.Owner.LossyScale.X) * 0.5f;

    /// <summary>Feeds this frame's answer into <paramref name="input"/> as the scripted input of
    /// <paramref name="frame"/>: the finger movement, then the button press. This is how
    /// <c>--autoplay</c> plays, and the benchmarks drive the game the same way.</summary>
    public void Feed(World world, ScriptedInput input, long frame)
    {
        if (Steer(world) is float dx) input.Injected.Add(new InputEvent(frame, InputEventKind.Update, dx));
        if (Click(world) is string button) input.Injected.Add(new InputEvent(frame, InputEventKind.Click, 0, button));
    }

    /// <summary>The button to press this frame on the result screen, or null.</summary>
    public string? Click(World world)
    {
        var game = LevelRun.Instance;
        if (game is null || game.Phase != RunPhase.Result)
        {
            _settleFrame = -1;
            return null;
        }
        if (_settleFrame < 0) _settleFrame = world.Clock.FrameCount;
        if (world.Clock.FrameCount - _settleFrame != 40) return null; // let the screen fade in first
        var ui = game.Screen?.GetComponent<LevelScreen>();
        if (ui is null) return null;
        if (ui.Passed) return RewardButton;
        return "AgainButton";
    }
}
