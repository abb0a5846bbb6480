/*
 * Slides the panel back and forth across the track, with LR choosing the end it starts from; hits
 * are handled by Hazard.
 */
namespace PorterRun.Game;

/// <summary>A panel sliding across the track between local x −2.45 and 3.04.</summary>
public class Door : Hazard
{
    public const float LeftEnd = -2.45f;
    public const float RightEnd = 3.04f;

    public List<Tween> tweenList = new();
    public float time = 1.5f;
    public int LR;

    protected override void OnStart()
    {
        base.OnStart();
        Move();
        var p = Owner.LocalPosition;
        if (LR == 1) Owner.LocalPosition = new Vector3(RightEnd, p.Y, p.Z);
        else if (LR == 0) Owner.LocalPosition = new Vector3(LeftEnd, p.Y, p.Z);
    }

    public void Move()
    {
        var slide = Tweens.Sequence();
        // LR 0 starts at −2.45 and goes to 3.04 first, LR 1 the reverse; with another value the
        // sequence stays empty and the door stands still. At the default time one round lasts 2 ×
        // (0.01 + 1.5) = 3.02 s.
        if (LR is 0 or 1)
        {
            float first = LR == 0 ? RightEnd : LeftEnd;
            float back = LR == 0 ? LeftEnd : RightEnd;
            slide.AppendInterval(0.01f)
                .Append(Tweens.LocalMoveXTo(Owner, first, time).SetEase(Ease.Linear))
                .AppendInterval(0.01f)
                .Append(Tweens.LocalMoveXTo(Owner, back, time).SetEase(Ease.Linear));
            slide.SetLoops(-1);
        }
        tweenList.Add(slide);
    }

    protected override void OnDestroyed() => cleanAllSequence(tweenList);
}
