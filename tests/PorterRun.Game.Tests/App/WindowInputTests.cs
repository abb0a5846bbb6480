using System.Numerics;
using PorterRun.Engine;
using PorterRun.Rendering;

namespace PorterRun.Game.Tests.App;

/// <summary>Mouse and keys as the engine's finger input, and the portrait area they are measured in.</summary>
public sealed class WindowInputTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]      // the default window: exactly portrait
    [InlineData(1280, 1024, 352, 0, 576, 1024)] // wide: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]   // tall: bars above and below
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    public void Viewport_IsTheLargestCentredPortraitArea(int w, int h, float x, float y, float vw, float vh)
    {
        var vp = PortraitViewport.Fit(w, h);

        Assert.Equal(new PortraitViewport(x, y, vw, vh), vp);
        Assert.Equal(9f / 16f, vp.Width / vp.Height, 2);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 1024)]
    [InlineData(300, 2000)]
    public void Viewport_MapsCornersAndDeltasToReferencePixels(int w, int h)
    {
        var vp = PortraitViewport.Fit(w, h);

        Assert.Equal(Vector2.Zero, vp.ToReference(new Vector2(vp.X, vp.Y)));
        var far = vp.ToReference(new Vector2(vp.X + vp.Width, vp.Y + vp.Height));
        // The area is whole pixels, so the far corner may miss by the rounding of one pixel.
        Assert.InRange(far.X, 1080f - 4, 1080f + 4);
        Assert.InRange(far.Y, 1920f - 4, 1920f + 4);
        // A drag across a tenth of the area is 108 reference pixels at any window size.
        Assert.Equal(108f, vp.DeltaToReference(new Vector2(vp.Width / 10, 0)).X, 1);
    }

    private static readonly PortraitViewport Window = PortraitViewport.Fit(1280, 1024); // area x 352..928

    private static DeviceSample Mouse(float x, float y, bool down, float dx = 0) => new(new Vector2(x, y), new Vector2(dx, 0), down, false, false);
    private static DeviceSample Keys(bool left, bool right) => new(new Vector2(-1, -1), Vector2.Zero, false, left, right);

    private static List<string> Feed(DeviceInput devices, params DeviceSample[] frames)
    {
        var log = new List<string>();
        var input = new InputState();
        foreach (var s in frames)
        {
            input.Clear();
            devices.Fill(input, s, Window);
            var parts = new List<string>();
            foreach (var f in input.Fingers) parts.Add(FormattableString.Invariant($"down{f.ScreenDelta.X:0.#}"));
            foreach (var _ in input.FingersUp) parts.Add("up");
            foreach (var c in input.PointerClicks) parts.Add(FormattableString.Invariant($"click{c.X:0},{c.Y:0}"));
            log.Add(string.Join(" ", parts));
        }
        return log;
    }

    [Fact]
    public void MouseDrag_IsFingerZeroWithReferenceDelta_AndReleaseClicks()
    {
        float s = Window.Scale; // 576 / 1080 window pixels per reference pixel
        var log = Feed(new DeviceInput(),
            Mouse(640, 512, true),
            Mouse(650, 512, true, 10 * s),
            Mouse(650, 512, true),
            Mouse(640, 512, false));

        Assert.Equal(["down0", "down10", "down0", "up click540,960"], log);
    }

    [Fact]
    public void MouseReleasedOnTheBars_LiftsWithoutClicking_AndAPressOnTheBarsIsIgnored()
    {
        var log = Feed(new DeviceInput(),
            Mouse(640, 512, true),
            Mouse(100, 512, false),     // released on the left bar
            Mouse(100, 512, true),      // pressed on the bar
            Mouse(640, 512, true, 5),   // dragged into the area: still the same ignored press
            Mouse(640, 512, false),
            Mouse(640, 512, true));

        Assert.Equal(["down0", "up", "", "", "", "down0"], log);
    }

    [Fact]
    public void SteeringKeys_ActAsAFingerMovingSteadily_UntilReleased()
    {
        var devices = new DeviceInput { KeySteerPixelsPerFrame = 14 };
        var log = Feed(devices, Keys(true, false), Keys(true, false), Keys(true, true), Keys(false, true), Keys(false, false), Keys(false, false));

        // Both keys held cancel out (the finger stays, still); releasing both lifts it once.
        Assert.Equal(["down-14", "down-14", "up", "down14", "up", ""], log);
    }

    [Fact]
    public void MousePressWhileSteering_TakesOverNextFrame_WithoutDownAndUpInOneFrame()
    {
        var devices = new DeviceInput { KeySteerPixelsPerFrame = 14 };
        var log = Feed(devices,
            Keys(false, true),
            new DeviceSample(new Vector2(640, 512), Vector2.Zero, true, false, true),
            new DeviceSample(new Vector2(640, 512), Vector2.Zero, true, false, true));

        Assert.Equal(["down14", "up", "down0"], log);
    }

    [Fact]
    public void Reset_ForgetsTheHeldFinger()
    {
        var devices = new DeviceInput();
        Feed(devices, Mouse(640, 512, true));
        devices.Reset();

        Assert.False(devices.FingerDown);
        // Still held after the reset: it is a new press only once released and pressed again.
        Assert.Equal(["down0"], Feed(devices, Mouse(640, 512, true)));
    }
}
