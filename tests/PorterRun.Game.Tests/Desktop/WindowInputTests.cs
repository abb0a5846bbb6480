using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Game.Tests.Desktop;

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

    /// <summary>Two buttons side by side in reference pixels: "left" x 0..500, "right" x 580..1080.</summary>
    private static object? TwoButtons(Vector2 p) => p.X < 500 ? "left" : p.X > 580 ? "right" : null;

    // Window x for a reference x (the area starts at 352; 576 / 1080 px per reference px).
    private static float At(float referenceX) => Window.X + referenceX * Window.Scale;

    [Theory]
    [InlineData(100f, 100f, true)]   // pressed and released on the same button: a click
    [InlineData(540f, 100f, false)]  // a drag that began between the buttons ends on one
    [InlineData(100f, 900f, false)]  // pressed on one button, released on the other
    [InlineData(540f, 540f, false)]  // no button at either end
    public void Release_ClicksOnlyOnTheButtonThePressBeganOn(float pressX, float releaseX, bool clicks)
    {
        var devices = new DeviceInput { ButtonAt = TwoButtons };
        var log = Feed(devices,
            Mouse(At(pressX), 512, true),
            Mouse(At(releaseX), 512, true, (releaseX - pressX) * Window.Scale),
            Mouse(At(releaseX), 512, false));

        Assert.Equal(clicks, log[^1].Contains("click"));
        Assert.StartsWith("up", log[^1]);
    }

    [Fact]
    public void DragOffTheButtonAndBack_StillClicks_AndShowsPressedOnlyWhileHeld()
    {
        var devices = new DeviceInput { ButtonAt = TwoButtons };
        Feed(devices, Mouse(At(100), 512, true));
        Assert.Equal("left", devices.PressedButton);
        var log = Feed(devices, Mouse(At(540), 512, true, 10), Mouse(At(100), 512, true, -10), Mouse(At(100), 512, false));

        Assert.Contains("click", log[^1]);
        Assert.Null(devices.PressedButton);
    }

    [Fact]
    public void PointingAtAButton_MovesTheKeysFocusThere_OncePerButtonEntered()
    {
        var devices = new DeviceInput { ButtonNameAt = p => TwoButtons(p) as string };
        var keys = new List<string>();
        foreach (var s in new[]
        {
            Mouse(At(100), 512, false, 4),   // onto "left"
            Mouse(At(120), 512, false, 4),   // still on it
            Mouse(At(120), 512, false),      // resting: nothing
            Mouse(At(540), 512, false, 4),   // between the two
            Mouse(At(900), 512, true, 4),    // a drag onto "right" is steering, not pointing
            Mouse(At(540), 512, false, -4),  // let go between the two
            Mouse(At(900), 512, false, 4),   // now pointing at "right"
            Mouse(At(100), 512, false, -8),  // back onto "left"
            Mouse(100, 512, false, -8),      // off the portrait area
        })
            devices.Hover(s, Window, keys);

        Assert.Equal([KeyNames.FocusOn("left"), KeyNames.FocusOn("right"), KeyNames.FocusOn("left")], keys);
    }

    private static DeviceSample Pad(float stick = 0, bool dpadLeft = false, bool dpadRight = false) =>
        new(new Vector2(-1, -1), Vector2.Zero, false, false, false, new PadSample(true, stick, dpadLeft, dpadRight));

    [Theory]
    [InlineData(1f, false, false, "down14")]     // stick all the way: the key drag
    [InlineData(-0.5f, false, false, "down-7")]  // half way: half of it
    [InlineData(0.1f, false, false, "")]         // inside the dead zone: at rest
    [InlineData(0f, true, false, "down-14")]     // d-pad left: as the Left key
    [InlineData(-1f, false, true, "")]           // stick and d-pad against each other
    public void GamepadStickAndDpad_SteerWithTheKeysReferenceDrag(float stick, bool left, bool right, string expected)
    {
        var devices = new DeviceInput { KeySteerPixelsPerFrame = 14 };

        Assert.Equal([expected], Feed(devices, Pad(stick, left, right)));
    }

    public static TheoryData<string, DeviceSample, bool, bool, bool> LastUsed => new()
    {
        { "stick pushed", Pad(stick: 0.8f), false, false, true },
        { "stick in its dead zone", Pad(stick: 0.1f), false, true, true },
        { "d-pad held", Pad(dpadLeft: true), false, false, true },
        { "A pressed", new(new Vector2(-1, -1), Vector2.Zero, false, false, false, new PadSample(true, APressed: true)), false, false, true },
        { "a key pressed", Pad(), true, true, false },
        { "the mouse moved", new(new Vector2(10, 10), new Vector2(3, 0), false, false, false, new PadSample(true)), false, true, false },
        { "arrow held", new(new Vector2(-1, -1), Vector2.Zero, false, true, false, new PadSample(true)), false, true, false },
        { "nothing touched", Pad(), false, true, true },
        { "the pad unplugged", Keys(false, false), false, true, false },
    };

    [Theory]
    [MemberData(nameof(LastUsed))]
    public void PadUsedLast_FollowsTheDeviceTouchedLast(string what, DeviceSample sample, bool keyboard, bool before, bool expected)
    {
        Assert.True(expected == DeviceInput.PadUsedLast(sample, keyboard, before), what);
    }

    [Fact]
    public void GamepadButtons_PressTheKeyNamesTheKeyboardDoes()
    {
        var names = new List<string>();
        DeviceInput.PadKeys(new PadSample(true, APressed: true, StartPressed: true, DpadUpPressed: true, DpadDownPressed: true, DpadLeftPressed: true, DpadRightPressed: true), names);
        DeviceInput.PadKeys(new PadSample(false, APressed: true), names); // a pad that is not there presses nothing

        Assert.Equal([KeyNames.Enter, KeyNames.Escape, KeyNames.Up, KeyNames.Down, KeyNames.Left, KeyNames.Right], names);
    }

    [Fact]
    public void FixedStepFrames_EndTheGapAfterLoading_SoTheStatsOverlayTimesThem()
    {
        foreach (bool fixedStep in new[] { true, false })
        {
            var timer = new FrameTimer(60, fixedStep);
            Assert.True(timer.ClampPending);
            timer.Next(0.5);
            Assert.False(timer.ClampPending);
        }
    }

    [Theory]
    [InlineData(540, 960, 100, 50, 1920, 1080, 540, 960, 100, 50)]       // fits: kept
    [InlineData(3000, 900, 0, 0, 1920, 1080, 1920, 900, 0, 0)]           // wider than the desktop
    [InlineData(540, 960, 5000, -300, 1920, 1080, 540, 960, 1380, 0)]    // left on a monitor that is gone
    [InlineData(50, 50, 0, 0, 1920, 1080, 180, 180, 0, 0)]               // too small to use
    public void RememberedGeometry_IsKeptOnTheDesktop(int w, int h, int x, int y, int dw, int dh, int ew, int eh, int ex, int ey)
    {
        var fit = new WindowGeometry(w, h, x, y, true).FitTo(dw, dh);

        Assert.Equal(new WindowGeometry(ew, eh, ex, ey, true), fit);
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
