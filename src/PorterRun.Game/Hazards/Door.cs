namespace PorterRun.Game.Hazards;

/// <summary>A panel sliding across the track between local x −2.45 and 3.04.</summary>
public class Door : Hazard
{
    public const float LeftEnd = -2.45f;
    public const float RightEnd = 3.04f;

    public List<Tween> tweenList = new();
    public float SlideTime = 1.5f;
    public int StartSide;

    protected override void OnStart()
    {
        base.OnStart();
        Move();
        var p = Owner.LocalPosition;
        if (StartSide == 1) Owner.LocalPosition = new Vector3(RightEnd, p.Y, p.Z);
        else if (StartSide == 0) Owner.LocalPosition = new Vector3(LeftEnd, p.Y, p.Z);
    }

    public void Move()
    {
        var slide = Tweens.Sequence();
        if (StartSide is 0 or 1)
        {
            float first = StartSide == 0 ? RightEnd : LeftEnd;
            float back = StartSide == 0 ? LeftEnd : RightEnd;
            slide.AppendInterval(0.01f)
                .Append(Tweens.LocalMoveXTo(Owner, first, SlideTime).SetEase(Ease.Linear))
                .AppendInterval(0.01f)
                .Append(Tweens.LocalMoveXTo(Owner, back, SlideTime).SetEase(Ease.Linear));
            slide.SetLoops(-1);
        }
        tweenList.Add(slide);
    }

    protected override void OnDestroyed() => KillTweens(tweenList);
}
