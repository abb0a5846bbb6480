namespace PorterRun.Game;

/// <summary>
/// A simple bot for testing and balancing: each frame it reads the scene ahead of the runner
/// (bags, hazards, gates, the ground) and answers with a finger movement, and on the result
/// screen it presses a button. It sees only what a player sees; it changes nothing itself.
/// </summary>
public sealed class AutoPilot
{
    private const float LookAhead = 9f;
    private const float HandReach = 1.05f;   // half the span of her bag stacks
    private static readonly int GroundMask = Layers.GetMask("ground");
    private static readonly float[] Offsets = BuildOffsets();
    private long _settleFrame = -1;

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
        var game = Game.Instance;
        if (game is null || game.players.Count == 0 || !game.players[0].IsAlive()) return null;
        var runner = game.players[0].GetComponent<PlayerCharactor>();
        if (runner is null) return null;
        if (game.gameStatus == GameStatus.WAITIING) return 0f; // the first touch starts the run
        if (game.gameStatus != GameStatus.GAMING || runner.charactorStatus == CharactorStatus.DIE || runner.isReachEnd) return null;

        var o = runner.Owner;
        if (runner.optType == 1 && !runner.isFinish) return Balance(o);
        if (runner.optType == 1) return 0f;

        float best = 0, bestScore = float.NegativeInfinity;
        foreach (float offset in Offsets)
        {
            float score = Score(world, runner, offset);
            if (score > bestScore + 1e-3f || (MathF.Abs(score - bestScore) <= 1e-3f && MathF.Abs(offset) < MathF.Abs(best)))
            {
                bestScore = score;
                best = offset;
            }
        }
        // Lateral speed per pixel is LR_Speed × dt (0.8 units/s at 0.02 s): close the gap in about a quarter second.
        float perPixel = runner.LR_Speed * world.Clock.FixedDeltaTime;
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

    private float Score(World world, Charactor runner, float offset)
    {
        var o = runner.Owner;
        var pos = o.Position;
        var fwd = o.Forward;
        var right = o.Right;

        // Stay on the track: the ground must be there a little ahead at this offset.
        for (float ahead = 1f; ahead <= 4f; ahead += 1.5f)
        {
            var probe = pos + fwd * ahead + right * offset + Vector3.UnitY * 2f;
            if (!Physics.Raycast(probe, -Vector3.UnitY, 4f, GroundMask, out var hit) || hit.Object.Tag == "footlog" && MathF.Abs(offset) > 0.3f)
                return -1000f - MathF.Abs(offset);
        }

        float score = -MathF.Abs(offset) * 0.15f;
        int carried = runner.l_packets.Count + runner.r_packets.Count;
        foreach (var c in world.FindComponents<Component>())
        {
            var t = c.Owner.Position - pos;
            float ahead = Vector3.Dot(t, fwd);
            if (ahead < -0.5f || ahead > LookAhead) continue;
            float lateral = Vector3.Dot(t, right) - offset;
            float near = 1f - ahead / LookAhead;
            switch (c)
            {
                case Packet p when !p.isPick:
                    if (MathF.Abs(lateral) < 0.6f) score += 3f * near;
                    break;
                case Hazard h:
                    float half = HalfWidth(h.Owner);
                    float gap = MathF.Abs(lateral) - half;
                    if (gap < 0.45f) score -= 60f * near;           // her body
                    else if (gap < HandReach + 0.2f) score -= (carried > 0 ? 12f : 1f) * near; // her bags
                    break;
                case Multiple m when !m.isTrigger:
                    if (MathF.Abs(lateral) < HalfWidth(m.Owner)) score += GateValue(m) * 2f * near;
                    break;
            }
        }
        return score;
    }

    private static float GateValue(Multiple gate)
    {
        var parts = gate.Owner.Name.Split('_');
        return parts.Length > 1 && int.TryParse(parts[1], out int n) ? n : 0;
    }

    private static float HalfWidth(SceneObject o)
    {
        var box = o.GetComponentInChildren<BoxCollider>();
        if (box is null) return 0.5f;
        return MathF.Abs(box.Size.X * box.Owner.LossyScale.X) * 0.5f;
    }

    /// <summary>The button to press this frame on the result screen, or null.</summary>
    public string? Click(World world)
    {
        var game = Game.Instance;
        if (game is null || game.gameStatus != GameStatus.SETTLE)
        {
            _settleFrame = -1;
            return null;
        }
        if (_settleFrame < 0) _settleFrame = world.Clock.FrameCount;
        if (world.Clock.FrameCount - _settleFrame != 40) return null; // let the screen fade in first
        var ui = game.main_ui?.GetComponent<MainUI>();
        if (ui is null) return null;
        if (ui.isPass) return RewardButton;
        return "AgainButton";
    }
}
