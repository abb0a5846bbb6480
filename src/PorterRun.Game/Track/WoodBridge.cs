namespace PorterRun.Game.Track;

/// <summary>A wooden bridge whose rails knock bags off the hands that touch them. When her hand
/// or body runs into the end of a rail she is put clear of it on the nearer side (onto the deck,
/// or beside the bridge and into the water) rather than held there: a rail fits between her
/// body and a hand, so sliding along the end face could leave her astride it.</summary>
public class WoodBridge : Component, IMapped
{
    public static readonly MapLook Look = new("bridge rail (takes bags)", "#4A2E14");
    public MapLook MapLook => Look;

    // Room left between the rail and her after stepping off its end.
    private const float SlideClearance = 0.03f;
    // Rail hits waiting for their knock-off a frame later, as in Hazard: no closure per contact.
    [NotCopied] private readonly Queue<(Runner runner, HandAnchor anchor)> _railHits = new(2);
    // Made with the bridge, not at its first contact in the middle of the run.
    [NotCopied] private readonly Action _knockOff;

    public WoodBridge() => _knockOff = KnockOff;

    protected override void OnCollisionBegin(Collision collision)
    {
        var other = collision.Collider;
        var o = other.Owner;
        bool isHand = Tags.IsHand(o.Tag) && HandAnchor.TryParse(o.Name, out _);
        if (!isHand && o.Tag != Tags.Player) return;
        var players = LevelRun.Instance!.players;
        if (players.Count == 0) return;
        var runner = players[0].GetComponent<Runner>();
        if (runner is null) return;
        if (Owner.GetComponent<BoxCollider>() is { } rail && HitsEnd(rail, other)) runner.StepAside(SlideOffEnd(rail, runner));
        if (!isHand) return;
        HandAnchor.TryParse(o.Name, out var anchor);
        _railHits.Enqueue((runner, anchor));
        this.InvokeAfter(0, _knockOff);
    }

    /// <summary>Whether <paramref name="other"/> met the rail beyond one of its ends (not along its side).</summary>
    private bool HitsEnd(BoxCollider rail, Collider other)
    {
        var along = Axis(2);
        var d = other.Owner.TransformPoint(other.Center) - Owner.TransformPoint(rail.Center);
        return MathF.Abs(Vector3.Dot(d, along)) > HalfExtent(rail, along);
    }

    /// <summary>The shortest sideways move that takes all of her clear of the rail; toward the
    /// deck when both sides are as near.</summary>
    private Vector3 SlideOffEnd(BoxCollider rail, Runner runner)
    {
        var across = Axis(0);
        var centre = Owner.TransformPoint(rail.Center);
        float r = Vector3.Dot(centre, across), half = HalfExtent(rail, across) + SlideClearance;
        var (low, high) = runner.Reach(across);
        float toLow = r - half - high, toHigh = r + half - low;
        float deckSide = Owner.Parent is { } bridge ? Vector3.Dot(bridge.Position - centre, across) : 0f;
        float nearer = MathF.Abs(toHigh) - MathF.Abs(toLow);
        bool goLow = MathF.Abs(nearer) < 0.01f ? deckSide < 0 : nearer > 0;
        return across * (goLow ? MathF.Min(0, toLow) : MathF.Max(0, toHigh));
    }

    private Vector3 Axis(int column)
    {
        var m = Owner.WorldMatrix;
        var axis = column == 0 ? new Vector3(m.M11, m.M12, m.M13) : new Vector3(m.M31, m.M32, m.M33);
        return Vector3.Normalize(axis);
    }

    // Half the rail's size along a world direction.
    private float HalfExtent(BoxCollider rail, Vector3 direction) =>
        MathF.Abs(Vector3.Dot(Vector3.TransformNormal(rail.Size, Owner.WorldMatrix), direction)) * 0.5f;

    private void KnockOff()
    {
        if (_railHits.TryDequeue(out var hit) && hit.runner.IsAlive()) hit.runner.KnockOff(hit.anchor.Side, hit.anchor.Index, false);
    }

    protected override void OnDisable() => _railHits.Clear();
}
