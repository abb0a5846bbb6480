/*
 * Checks how clicks reach a button's observable stream. Clicks enter by node name through
 * host.Click, by screen point through PointerClicks, or directly through Button.Click; the first
 * two wait for the next Step, which delivers them. Subscribers record what they receive, so the
 * tests can check order, count and source. The rest covers the stream's life: it completes with
 * its button, is not shared with a copy, and survives a subscriber that throws.
 */
using System.Numerics;
using System.Reactive;
using PorterRun.Engine;

namespace PorterRun.Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// Writes a line per update into a list that the click subscriber also writes to, so one list
    /// shows the order of the two.
    /// </summary>
    private sealed class FrameProbe : Component
    {
        public List<string> Log = new();
        protected override void OnUpdate() => Log.Add("update");
    }

    [Fact]
    public void ScriptedClick_ReachesTheNamedButtonsStream_InTheTouchPass()
    {
        using var host = new HeadlessHost();
        var ui = new UiFixture();
        var again = UiFixture.ButtonOn("AgainButton", ui.Hud, Vector2.Zero, new Vector2(300, 120));
        var probe = ui.Hud.AddComponent<FrameProbe>();
        using var sub = again.OnClickAsObservable().Subscribe(_ => probe.Log.Add("click"));

        host.Step();
        host.Click("AgainButton");
        host.Step();
        // The first update belongs to the first Step. In the second Step the click comes before
        // the update, so game code sees a click in the same frame.
        Assert.Equal(new[] { "update", "click", "update" }, probe.Log);
        Assert.Equal(host.World.Clock.FrameCount, again.LastClickFrame);
    }

    [Theory]
    [InlineData("disabled component")]
    [InlineData("inactive object")]
    [InlineData("inactive parent")]
    public void Clicks_AreIgnoredWhileTheButtonCannotTakeThem(string how)
    {
        using var host = new HeadlessHost();
        var ui = new UiFixture();
        var button = UiFixture.ButtonOn("OneButton", ui.Hud, Vector2.Zero, new Vector2(300, 120));
        int clicks = 0;
        using var sub = button.OnClickAsObservable().Subscribe(_ => clicks++);
        // The three cases block the button at different levels. In the default case the button is
        // itself enabled and active, and only its parent is switched off.
        switch (how)
        {
            case "disabled component": button.Enabled = false; break;
            case "inactive object": button.Owner.SetActive(false); break;
            default: ui.Hud.SetActive(false); break;
        }
        using var capture = new LogCapture();
        host.Click("OneButton");
        // The point lies inside the button, so both the named route and the pointer route are
        // tried in one frame.
        host.World.Input.PointerClicks.Add(UiFixture.Centre);
        host.Step();
        Assert.Equal(0, clicks);
        // A direct call is refused as well and says so by returning false.
        Assert.False(button.Click());

        // Undoing the three changes together suits each case. The final count of 1, not 3, shows
        // that the refused clicks were dropped and not saved up for later.
        button.Enabled = true; button.Owner.SetActive(true); ui.Hud.SetActive(true);
        host.Click("OneButton");
        host.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ClickOnANameNoActiveButtonCarries_IsReported()
    {
        using var host = new HeadlessHost();
        var ui = new UiFixture();
        UiFixture.ButtonOn("ThreeButton", ui.Hud, Vector2.Zero, new Vector2(300, 120));
        using var capture = new LogCapture();
        // The name lacks one letter of ThreeButton. Nothing is clicked by near match, and the
        // warning quotes the name as given so that the slip can be found.
        host.Click("ThreButton");
        host.Step();
        Assert.Contains(capture.Messages(LogLevel.Warning), m => m.Contains("\"ThreButton\""));
    }

    [Fact]
    public void DestroyingTheButton_CompletesItsStream()
    {
        using var world = World.Enter(1);
        var ui = new UiFixture();
        var button = UiFixture.ButtonOn("AgainButton", ui.Hud, Vector2.Zero, new Vector2(300, 120));
        bool completed = false;
        using var sub = button.OnClickAsObservable().Subscribe(_ => { }, () => completed = true);
        // Destroying the parent is enough: the button goes with it, its subscribers get their
        // completion, and the lookup by name finds nothing.
        ui.Hud.DestroyImmediate();
        Assert.True(completed);
        Assert.Null(UiHitTest.ButtonByNodeName(world, "AgainButton"));
    }

    [Fact]
    public void InstantiatedButton_HasItsOwnStream()
    {
        using var world = World.Enter(1);
        var ui = new UiFixture();
        var original = UiFixture.ButtonOn("OneButton", ui.Hud, Vector2.Zero, new Vector2(300, 120));
        // The copy is made before anyone subscribes. If both buttons shared a stream, one click on
        // the copy would record both names.
        var copy = world.Instantiate(original.Owner, ui.Hud).GetComponent<Button>()!;
        var got = new List<string>();
        using var a = original.OnClickAsObservable().Subscribe(_ => got.Add("original"));
        using var b = copy.OnClickAsObservable().Subscribe(_ => got.Add("copy"));
        copy.Click();
        Assert.Equal(new[] { "copy" }, got);
    }

    [Fact]
    public void AThrowingSubscriber_IsReported_AndLaterClicksStillArrive()
    {
        using var host = new HeadlessHost();
        // With rethrowing on, the exception would leave Step and fail the test. Off, it is logged
        // as an error instead.
        host.World.RethrowHandlerExceptions = false;
        var ui = new UiFixture();
        var first = UiFixture.ButtonOn("OneButton", ui.Hud, new Vector2(-300, 0), new Vector2(200, 100));
        var second = UiFixture.ButtonOn("ThreeButton", ui.Hud, new Vector2(300, 0), new Vector2(200, 100));
        int seconds = 0;
        using var a = first.OnClickAsObservable().Subscribe(new AnonymousObserver<Unit>(_ => throw new InvalidOperationException("pay failed")));
        using var b = second.OnClickAsObservable().Subscribe(_ => seconds++);
        using var capture = new LogCapture();
        // Both clicks are queued before the one Step, so the second is delivered in the same pass,
        // after the first subscriber has thrown.
        host.Click("OneButton");
        host.Click("ThreeButton");
        host.Step();
        Assert.Equal(1, seconds);
        Assert.Contains(capture.Messages(LogLevel.Error), m => m.Contains("pay failed"));
    }
}
