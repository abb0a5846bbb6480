namespace PorterRun.Engine.Tweening;

/// <summary>
/// How a tween's progress maps onto its value: "In" eases start slowly, "Out" eases end slowly,
/// "InOut" do both. Every ease maps 0 to 0 and 1 to 1; the Back eases overshoot in between.
/// </summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    OutBack,
    InBack,
    InSine,
    OutSine,
    InOutSine,
}
