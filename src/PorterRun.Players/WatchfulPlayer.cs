namespace PorterRun.Players;

/// <summary>
/// A player who watches the moving hazards: while a sliding door, a sweeping cutter or the rails
/// of a wooden bridge are close ahead, she picks the nearest lateral spot that they will have
/// left when she gets there (from their position and direction now, as a player sees them), and
/// keeps clear of the standing hazards meanwhile; otherwise the built-in
/// <see cref="AutoPilot"/> steers. It reads the scene only, as the bot does.
/// </summary>
public sealed class WatchfulPlayer : IPlayer
{
    private const float Reach = 0.65f + 0.2f;   // her body and hand stacks, half across, with room to spare
    private const float RunSpeed = 6.4f;
    private static readonly int GroundMask = GameLayers.Mask(GameLayers.Ground);
    private readonly AutoPilot _pilot = new();
    private readonly Dictionary<SceneObject, float> _lastLateral = new();
    private Scene? _scene;

    // The level's hazards and logs, looked up once: they stay for the whole run.
    private sealed record Scene(List<Door> Doors, List<Cutter> Sweeps, List<Hazard> Standing, List<WoodBridge> Rails, List<BoxCollider> Logs);

    public float? Steer(World world)
    {
        float? auto = _pilot.Steer(world);
        var game = LevelRun.Instance;
        if (auto is null || game is null || game.Phase != RunPhase.Playing) return auto;
        var runner = game.players[0].GetComponent<Runner>()!;
        if (runner.Motion == MotionMode.Balancing) return auto;

        var me = runner.Owner;
        var fwd = me.Forward;
        var right = me.Right;
        float myLateral = Vector3.Dot(me.Position, right);
        float perPixel = runner.SteerSpeed * world.Clock.FixedDeltaTime;
        var scene = _scene ??= new Scene(
            world.FindComponents<Door>().ToList(),
            world.FindComponents<Cutter>().Where(c => c.Sweeps).ToList(),
            world.FindComponents<Hazard>().Where(h => h is not Door && h is not Cutter { Sweeps: true } && Blocks(h.Owner)).ToList(),
            world.FindComponents<WoodBridge>().ToList(),
            world.FindComponents<BoxCollider>().Where(b => b.Owner.Tag == Tags.Footlog).ToList());
        if (LogAhead(scene.Logs, me, fwd, right) is float log)
            return Math.Clamp((log - myLateral) / 0.25f / perPixel, -40f, 40f);
        var threats = new List<Threat>();
        foreach (var door in scene.Doors) AddThreat(threats, me, door.Owner, fwd, right, Door.LeftEnd, Door.RightEnd, door.SlideTime, local: true);
        foreach (var cutter in scene.Sweeps)
        {
            float a = Vector3.Dot(cutter.SweepFrom, right), b = Vector3.Dot(cutter.SweepTo, right);
            AddThreat(threats, me, cutter.Owner, fwd, right, MathF.Min(a, b), MathF.Max(a, b), cutter.SweepTime, local: false);
        }
        // The rails of a wooden bridge take bags off a hand that touches them.
        foreach (var rail in scene.Rails)
        {
            float l = Vector3.Dot(rail.Owner.Position, right);
            AddThreat(threats, me, rail.Owner, fwd, right, l, l, 1f, local: false);
        }
        if (threats.Count == 0) return auto;
        // With a moving hazard to dodge, the standing ones must be dodged too.
        foreach (var hazard in scene.Standing)
        {
            float l = Vector3.Dot(hazard.Owner.Position, right);
            AddThreat(threats, me, hazard.Owner, fwd, right, l, l, 1f, local: false);
        }

        // Lateral moves are quick: deal with the nearest hazard first, and those right behind it.
        float nearest = threats.Min(t => t.To);
        threats.RemoveAll(t => t.From > nearest + 0.3f);

        float best = myLateral, bestCost = float.PositiveInfinity;
        for (float o = -3f; o <= 3.001f; o += 0.1f)
        {
            if (!TrackAt(me.Position + right * o + fwd * 1.5f)) continue;
            float x = myLateral + o;
            float cost = MathF.Abs(o) * 0.01f;
            foreach (var t in threats) cost += t.Overlap(x);
            if (cost < bestCost) { bestCost = cost; best = x; }
        }
        return Math.Clamp((best - myLateral) / 0.25f / perPixel, -40f, 40f);
    }

    // Ground a little inside the edge of the track (she must keep her body on it).
    private static bool TrackAt(Vector3 p) =>
        Physics.Raycast(p + Vector3.UnitY * 2f, -Vector3.UnitY, 4f, GroundMask, out _)
        && Physics.Raycast(p + Vector3.UnitY * 2f + Vector3.UnitX * 0.3f, -Vector3.UnitY, 4f, GroundMask, out _)
        && Physics.Raycast(p + Vector3.UnitY * 2f - Vector3.UnitX * 0.3f, -Vector3.UnitY, 4f, GroundMask, out _)
        && Physics.Raycast(p + Vector3.UnitY * 2f + Vector3.UnitZ * 0.3f, -Vector3.UnitY, 4f, GroundMask, out _)
        && Physics.Raycast(p + Vector3.UnitY * 2f - Vector3.UnitZ * 0.3f, -Vector3.UnitY, 4f, GroundMask, out _);

    // The centre line of the log nearest to her path whose near end is close ahead: she lines
    // up with it before stepping on, since she cannot steer on a log.
    private static float? LogAhead(List<BoxCollider> logs, SceneObject me, Vector3 fwd, Vector3 right)
    {
        float? best = null;
        float myLateral = Vector3.Dot(me.Position, right);
        foreach (var box in logs)
        {
            var o = box.Owner;
            var centre = o.TransformPoint(box.Center);
            float nearEnd = Vector3.Dot(centre - me.Position, fwd) - Extent(o, box, fwd);
            if (nearEnd < 0f || nearEnd > 8f) continue;
            float l = Vector3.Dot(centre, right);
            if (MathF.Abs(l - myLateral) > 6f) continue; // a log beyond a corner, not on her stretch
            if (best is null || MathF.Abs(l - myLateral) < MathF.Abs(best.Value - myLateral)) best = l;
        }
        return best;
    }

    // A hazard above her head (the bar) only clips tall stacks; it is not worth dodging.
    private static bool Blocks(SceneObject hazard)
    {
        var box = hazard.GetComponent<BoxCollider>()!;
        float bottom = hazard.Position.Y + (box.Center.Y - box.Size.Y * 0.5f) * hazard.LossyScale.Y;
        return bottom < 1.75f;
    }

    // Half the box's size along a world direction (boxes here are turned by right angles only).
    private static float Extent(SceneObject o, BoxCollider box, Vector3 along) =>
        MathF.Abs(Vector3.Dot(Vector3.TransformNormal(box.Size, o.WorldMatrix), along)) * 0.5f;

    private void AddThreat(List<Threat> threats, SceneObject me, SceneObject hazard, Vector3 fwd, Vector3 right, float low, float high, float legTime, bool local)
    {
        var box = hazard.GetComponent<BoxCollider>()!;
        var centre = hazard.TransformPoint(box.Center);
        float ahead = Vector3.Dot(centre - me.Position, fwd);
        float lateral = Vector3.Dot(centre, right);
        float last = _lastLateral.GetValueOrDefault(hazard, lateral);
        _lastLateral[hazard] = lateral;
        float depth = Extent(hazard, box, fwd) + 0.5f;
        if (ahead + depth < 0f || ahead - depth > 12f || MathF.Abs(lateral - Vector3.Dot(me.Position, right)) > 8f) return;

        // The door's ends are along its parent's local x, which is her lateral axis (or its reverse).
        float offset = 0f, sign = 1f;
        if (local && hazard.Parent is { } parent)
        {
            offset = Vector3.Dot(parent.Position, right);
            sign = Vector3.Dot(parent.Right, right) >= 0 ? 1f : -1f;
            (low, high) = sign > 0 ? (offset + low, offset + high) : (offset - high, offset - low);
        }
        // A spinning blade reaches as far as its square's corners.
        float half = hazard.GetComponent<Cutter>() is not null
            ? box.Size.X * MathF.Abs(hazard.LossyScale.X) * MathF.Sqrt(0.5f)
            : Extent(hazard, box, right);
        float dir = lateral > last ? 1f : lateral < last ? -1f : 0f;
        float speed = (high - low) / legTime;
        threats.Add(new Threat(lateral, dir, speed, low, high, half, (ahead - depth) / RunSpeed - 0.12f, (ahead + depth) / RunSpeed + 0.12f));
    }

    private sealed record Threat(float Lateral, float Dir, float Speed, float Low, float High, float Half, float From, float To)
    {
        /// <summary>How much of her span at lateral <paramref name="x"/> the hazard covers while she passes it.</summary>
        public float Overlap(float x)
        {
            float worst = 0;
            for (int i = 0; i <= 8; i++)
            {
                float t = MathF.Max(0, From + (To - From) * i / 8f);
                float c = At(t);
                float o = MathF.Min(x + Reach, c + Half) - MathF.Max(x - Reach, c - Half);
                worst = MathF.Max(worst, o);
            }
            return worst;
        }

        // The hazard bounces between Low and High at Speed; unfold its path to find it at time t.
        private float At(float t)
        {
            float span = High - Low;
            if (span <= 1e-4f || Dir == 0) return Lateral;
            float u = (Lateral - Low) / span;          // 0..1 along the leg
            float phase = Dir > 0 ? u : 2 - u;          // 0..2 over a whole cycle
            phase = (phase + t * Speed / span) % 2f;
            float w = phase <= 1 ? phase : 2 - phase;
            return Low + w * span;
        }
    }
}
