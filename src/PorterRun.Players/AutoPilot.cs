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
    private const float GoalBonus = 1f;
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
    private readonly List<Pond> _ponds = new();
    private readonly List<TurnMarker> _turns = new();
    private readonly Dictionary<Component, BoxCollider?> _boxes = new();
    private readonly Dictionary<MultiplierGate, float> _gateValues = new();
    // Where each hazard was when last seen, to tell where a moving one (a sliding door) will be
    // by the time she reaches it.
    private readonly Dictionary<Hazard, (Vector3 position, double time)> _lastSeen = new();

    private enum Kind { Bag, Hazard, Gate, Pond }

    /// <summary>Something within sight this frame, relative to the runner.</summary>
    private readonly record struct Seen(Kind Kind, float Ahead, float Lateral, float Half, float Value);

    private readonly List<Seen> _seen = new();
    // The lateral spot (along her right at the time) chosen last frame: two goals that score alike
    // on either side must not have her dither between them into what stands in the middle.
    private float? _goal;
    private Vector3 _goalRight;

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

        Look(world, game.level, runner);
        float here = Vector3.Dot(o.Position, o.Right);
        if (Vector3.Dot(_goalRight, o.Right) < 0.99f) _goal = null;
        float best = 0, bestScore = float.NegativeInfinity;
        foreach (float offset in Offsets)
        {
            float score = Score(runner, offset);
            if (_goal is float goal && MathF.Abs(here + offset - goal) < 0.3f) score += GoalBonus;
            if (score > bestScore + 1e-3f || (MathF.Abs(score - bestScore) <= 1e-3f && MathF.Abs(offset) < MathF.Abs(best)))
            {
                bestScore = score;
                best = offset;
            }
        }
        (_goal, _goalRight) = (here + best, o.Right);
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

    private void Look(World world, SceneObject? level, Runner runner)
    {
        if (level != _level)
        {
            _level = level;
            _bags.Clear();
            _hazards.Clear();
            _gates.Clear();
            _ponds.Clear();
            _turns.Clear();
            _boxes.Clear();
            _gateValues.Clear();
            _lastSeen.Clear();
            _goal = null;
            if (level.IsAlive())
            {
                level!.GetComponentsInChildren(_bags, includeInactive: true);
                level.GetComponentsInChildren(_hazards, includeInactive: true);
                level.GetComponentsInChildren(_gates, includeInactive: true);
                level.GetComponentsInChildren(_ponds, includeInactive: true);
                level.GetComponentsInChildren(_turns, includeInactive: true);
                foreach (var h in _hazards) _boxes[h] = h.Owner.GetComponentInChildren<BoxCollider>();
                foreach (var p in _ponds) _boxes[p] = p.Owner.GetComponent<BoxCollider>();
                foreach (var g in _gates)
                {
                    _boxes[g] = g.Owner.GetComponentInChildren<BoxCollider>();
                    _gateValues[g] = GateValue(g);
                }
                // Sized for the level here, so that what she sees in the run makes them grow no more.
                _lastSeen.EnsureCapacity(_hazards.Count);
                _seen.EnsureCapacity(_bags.Count + _hazards.Count * SweepSamples.Length + _gates.Count + _ponds.Count);
            }
        }

        _seen.Clear();
        var o = runner.Owner;
        var pos = o.Position;
        var fwd = o.Forward;
        var right = o.Right;
        double now = world.Clock.TimeSinceStart;
        float runSpeed = MathF.Max(1f, runner.ForwardSpeed * world.Clock.FixedDeltaTime);
        // What lies past the next corner is on the next stretch: its lateral means nothing yet.
        float horizon = LookAhead;
        foreach (var turn in _turns)
        {
            var d = turn.Owner.Position - pos;
            float a = Vector3.Dot(d, fwd);
            if (a > 0 && a < horizon && MathF.Abs(Vector3.Dot(d, right)) < 4f) horizon = a;
        }
        void See(Component c, Kind kind, float value, Vector3 at)
        {
            var t = at - pos;
            float ahead = Vector3.Dot(t, fwd);
            if (ahead < -0.5f || ahead > horizon) return;
            float half = kind == Kind.Bag ? 0 : HalfWidth(c, _boxes[c], right);
            _seen.Add(new Seen(kind, ahead, Vector3.Dot(t, right), half, value));
        }
        foreach (var b in _bags)
            if (Visible(b) && !b.IsPickedUp) See(b, Kind.Bag, 0, b.Owner.Position);
        foreach (var h in _hazards)
        {
            if (!Visible(h)) continue;
            var p = h.Owner.Position;
            var velocity = _lastSeen.TryGetValue(h, out var last) && now > last.time ? (p - last.position) / (float)(now - last.time) : Vector3.Zero;
            _lastSeen[h] = (p, now);
            if (Sweep(h) is not { } sweep)
            {
                See(h, Kind.Hazard, 0, p);
                continue;
            }
            // Where its back-and-forth puts it while she passes it, not where it heads now.
            float arrival = MathF.Max(0, Vector3.Dot(p - pos, fwd)) / runSpeed;
            foreach (float dt in SweepSamples) See(h, Kind.Hazard, 0, sweep.At(p, velocity, arrival + dt));
        }
        foreach (var g in _gates)
            if (Visible(g) && !g.Triggered) See(g, Kind.Gate, _gateValues[g], g.Owner.Position);
        foreach (var pond in _ponds)
            if (Visible(pond) && !pond.IsSteppedOn && _boxes[pond] is { } box) See(pond, Kind.Pond, 0, pond.Owner.TransformPoint(box.Center));
    }

    private static bool Visible(Component c) => c.IsAlive() && c.Owner.ActiveInHierarchy;

    private float Score(Runner runner, float offset)
    {
        var o = runner.Owner;
        var pos = o.Position;
        var fwd = o.Forward;
        var right = o.Right;

        // Stay on the track: the ground must be there a little ahead at this offset. She cannot
        // steer on a log, so a log just ahead must be on her line; one further on she can still line up with.
        for (float ahead = 1f; ahead <= 4f; ahead += 1.5f)
        {
            var probe = pos + fwd * ahead + right * offset + Vector3.UnitY * 2f;
            if (!Physics.Raycast(probe, -Vector3.UnitY, 4f, GroundMask, out var hit) || hit.Object.Tag == Tags.Footlog && MathF.Abs(offset) > 0.3f && ahead < 2f)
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
                case Kind.Pond:
                    // The pond reads the ground under her centre: it takes a bag, or her with none.
                    if (MathF.Abs(lateral) < s.Half + 0.15f) score -= (carried > 0 ? 5f : 60f) * near;
                    break;
            }
        }
        return score;
    }

    private static float GateValue(MultiplierGate gate) =>
        GateName.TryParse(gate.Owner.Name, out var name) && name.Multiplier is int n ? n : 0;

    // Half its width across her way; a spinning blade reaches as far as its square's corners.
    private static float HalfWidth(Component c, BoxCollider? box, Vector3 right)
    {
        if (box is null) return 0.5f;
        if (c is Cutter) return new Vector2(box.Size.X * box.Owner.LossyScale.X, box.Size.Y * box.Owner.LossyScale.Y).Length() * 0.5f;
        return MathF.Abs(Vector3.Dot(Vector3.TransformNormal(box.Size, box.Owner.WorldMatrix), right)) * 0.5f;
    }

    // Moments around her arrival at a sweeping hazard at which to see where it will be.
    private static readonly float[] SweepSamples = [-0.1f, 0f, 0.1f];

    /// <summary>The path a moving hazard goes back and forth on: a sweeping cutter or a sliding door.</summary>
    private static SweepPath? Sweep(Hazard h) => h switch
    {
        Cutter { Sweeps: true } c => new SweepPath(c.SweepFrom, c.SweepTo, c.SweepTime),
        Door d when d.Owner.Parent is { } frame && d.StartSide is 0 or 1 => new SweepPath(
            frame.TransformPoint(new Vector3(Door.LeftEnd, d.Owner.LocalPosition.Y, d.Owner.LocalPosition.Z)),
            frame.TransformPoint(new Vector3(Door.RightEnd, d.Owner.LocalPosition.Y, d.Owner.LocalPosition.Z)),
            d.SlideTime),
        _ => null,
    };

    private readonly record struct SweepPath(Vector3 From, Vector3 To, float LegTime)
    {
        /// <summary>Where a hazard now at <paramref name="at"/>, moving with <paramref name="velocity"/>,
        /// will be <paramref name="t"/> seconds on.</summary>
        public Vector3 At(Vector3 at, Vector3 velocity, float t)
        {
            var span = To - From;
            float length = span.Length();
            if (length < 1e-4f || LegTime <= 0) return at;
            var axis = span / length;
            float toward = Vector3.Dot(velocity, axis);
            if (MathF.Abs(toward) < 1e-3f) return at;
            float u = Math.Clamp(Vector3.Dot(at - From, axis) / length, 0, 1);
            float phase = (toward > 0 ? u : 2 - u) + t / LegTime;
            phase %= 2f;
            return From + span * (phase <= 1 ? phase : 2 - phase);
        }
    }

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
