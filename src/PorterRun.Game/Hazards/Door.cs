/*
 * Slides the panel between two fixed local x positions and reports that travel to the level map.
 * OnStart builds the looping sequence through Move, then puts the door at the end StartSide names.
 * Move and MapLabel branch on the same field, so a new value for it has to be handled in each
 * place. Hazard deals with hits, and destroying the door kills the sequence.
 */
using System.Globalization;

namespace PorterRun.Game.Hazards;

/// <summary>A panel sliding across the track between local x −2.45 and 3.04.</summary>
public class Door : Hazard
{
    public const float LeftEnd = -2.45f;
    public const float RightEnd = 3.04f;

    public static readonly DeathCause Death = new("Door", "A sliding door hit her", "Steer into the open side of the doorway", GameSounds.HitBody);
    public static readonly MapLook Look = new("sliding door (its travel)", "#C0392B", MapGlyph.FaintArea, Alpha: 0.45f);

    public override DeathCause Cause => Death;
    protected override string KindHitSound => GameSounds.HandDoor;
    public override MapLook MapLook => Look;

    /// <summary>The whole stretch it slides over, in its parent's space.</summary>
    public override MapArea? MapAreaOf(MapArea? area)
    {
        var parent = Owner.Parent;
        if (area is not { } collider || parent is null) return area;
        var mid = parent.TransformPoint(new Vector3((LeftEnd + RightEnd) / 2, 0, Owner.LocalPosition.Z));
        // Half the travel, 5.49 / 2 = 2.745, plus the panel's own half width: 0.5 would give 3.245
        // either side of local x 0.295.
        float half = (RightEnd - LeftEnd) / 2 + collider.Half.X;
        return collider with { Center = new Vector2(mid.X, mid.Z), Half = new Vector2(half, collider.Half.Y) };
    }
    /// <summary>Its phase: how long a way takes and the end it leaves first.</summary>
    public override string? MapLabel => StartSide is 0 or 1
        ? string.Create(CultureInfo.InvariantCulture, $"{SlideTime:0.##} s, from {(StartSide == 0 ? "left" : "right")}")
        : "stands still";

    public float SlideTime = 1.5f;
    /// <summary>
    /// 0 starts at LeftEnd, 1 at RightEnd; with any other value the door keeps its place and its
    /// sequence stays empty.
    /// </summary>
    public int StartSide;

    protected override void OnStart()
    {
        base.OnStart();
        Move();
        var p = Owner.LocalPosition;
        // The sequence already exists here, but it opens with a 0.01 s wait, so the first slide
        // follows this placement.
        if (StartSide == 1) Owner.LocalPosition = new Vector3(RightEnd, p.Y, p.Z);
        else if (StartSide == 0) Owner.LocalPosition = new Vector3(LeftEnd, p.Y, p.Z);
    }

    public void Move()
    {
        var slide = Tweens.Sequence();
        if (StartSide is 0 or 1)
        {
            // The first slide heads for the end opposite the start: side 0 goes to 3.04, then back
            // to -2.45, a 3.02 s round at the default SlideTime.
            float first = StartSide == 0 ? RightEnd : LeftEnd;
            float back = StartSide == 0 ? LeftEnd : RightEnd;
            slide.AppendInterval(0.01f)
                .Append(Tweens.LocalMoveXTo(Owner, first, SlideTime).SetEase(Ease.Linear))
                .AppendInterval(0.01f)
                .Append(Tweens.LocalMoveXTo(Owner, back, SlideTime).SetEase(Ease.Linear));
            slide.SetLoops(-1);
        }
        Own(slide);
    }

}
