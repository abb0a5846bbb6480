/*
 * Checks the easing curves by calling Easing.Evaluate directly, for end points, midpoints,
 * mirroring, steady rise and clamping. The last test steps a real tween instead, to show which
 * curve applies when none was set; it opens a host first because tweens need a current world.
 */
using PorterRun.Engine;

namespace PorterRun.Engine.Tests.Tweening;

public class EasingTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InSine, 0.29289f)]
    [InlineData(Ease.OutSine, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InBack, -0.08769f)]
    [InlineData(Ease.OutBack, 1.08769f)]
    public void Ease_StartsAt0_EndsExactlyAt1_AndPassesItsMidpoint(Ease ease, float atHalf)
    {
        // Both ends are compared without tolerance, since a finished tween must land on its target
        // exactly. Only the midpoint gets four decimals.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(atHalf, Easing.Evaluate(ease, 0.5f), 4);
    }

    [Theory]
    [InlineData(Ease.InQuad, Ease.OutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic)]
    [InlineData(Ease.InSine, Ease.OutSine)]
    [InlineData(Ease.InBack, Ease.OutBack)]
    public void OutEase_IsTheInEaseRunBackwards(Ease @in, Ease @out)
    {
        for (float t = 0; t <= 1f; t += 0.05f)
            Assert.Equal(1f - Easing.Evaluate(@in, 1f - t), Easing.Evaluate(@out, t), 4);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutSine)]
    public void EasesWithoutOvershoot_RiseSteadilyWithinZeroToOne(Ease ease)
    {
        float last = 0;
        for (int i = 1; i <= 100; i++)
        {
            float v = Easing.Evaluate(ease, i / 100f);
            // The previous value is the lower bound, so a dip of any size fails. InBack could not
            // pass here: it is at -0.08769 halfway.
            Assert.InRange(v, last, 1f);
            last = v;
        }
    }

    [Fact]
    public void ProgressOutsideZeroToOne_IsClamped()
    {
        Assert.Equal(0f, Easing.Evaluate(Ease.OutBack, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(Ease.InBack, 1.5f));
    }

    [Fact]
    public void TweensWithoutAnEase_UseTheDefaultEase()
    {
        using var host = new HeadlessHost { FrameTime = 0.1 };
        float value = 0;
        var t = Tweens.Float(0, 1, 1f, v => value = v);
        Assert.Equal(Tween.DefaultEase, t.CurrentEase);
        Assert.Equal(Ease.OutQuad, Tween.DefaultEase);
        host.Step(5);
        // Five frames of 0.1 s reach half of the tween, where OutQuad gives 1 - 0.5² = 0.75; a
        // linear tween would show 0.5.
        Assert.Equal(0.75f, value, 4);
    }
}
