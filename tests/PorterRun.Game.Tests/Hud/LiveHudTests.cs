using System.Numerics;
using PorterRun.Engine;
using PorterRun.Players;

namespace PorterRun.Game.Tests.Hud;

/// <summary>What the HUD shows while she runs: progress along the track, bag counts, the tag
/// above the stacks, pick-up pop-ups, the hit flash and the steering hint.</summary>
public sealed class LiveHudTests
{
    public static TheoryData<Vector3[], Vector3, float> Paths => new()
    {
        // Straight down +Z, 100 long: a quarter of the way.
        { [Vector3.Zero, new(0, 0, 100)], new(1.5f, 3, 25), 0.25f },
        // A right turn at z 60 onto +X for 40: 60 + 20 of 100 along the bend, not 70 straight.
        { [Vector3.Zero, new(0, 0, 60), new(40, 0, 60)], new(20, 0, 61), 0.8f },
        // Before the start and past the finish stay at the ends.
        { [Vector3.Zero, new(0, 0, 100)], new(0, 0, -10), 0f },
        { [Vector3.Zero, new(0, 0, 100)], new(0, 0, 130), 1f },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void TrackPath_MeasuresAlongTheTracksOwnWay_TurnsIncluded(Vector3[] way, Vector3 at, float expected)
    {
        var path = new TrackPath(way[0], way[1..^1], way[^1]);

        Assert.Equal(expected, path.Progress(at), 3);
    }

    [Fact]
    public void TrackPath_OfALevelWithTurns_RunsFromTheStartThroughBothTurnsToTheFinishLine()
    {
        using var run = new ShippedRun(5);
        var path = TrackPath.Of(run.Level, run.Run.StartNode)!;
        var turns = run.Level.GetComponentsInChildren<TurnMarker>().Select(t => t.Owner.Position).ToList();
        var finish = run.Level.GetChildByName("finish_line")!.Position;
        var start = run.Run.StartNode!.GetChildByName("P_0")!.Position;

        Assert.Equal(2, turns.Count);
        Assert.Equal(0f, path.Progress(start), 3);
        Assert.Equal(1f, path.Progress(finish), 3);
        float bends = Vector2.Distance(new(start.X, start.Z), new(turns[0].X, turns[0].Z))
            + Vector2.Distance(new(turns[0].X, turns[0].Z), new(turns[1].X, turns[1].Z))
            + Vector2.Distance(new(turns[1].X, turns[1].Z), new(finish.X, finish.Z));
        Assert.Equal(bends, path.Length, 1);
        // Halfway along the second leg is well past half of the straight-line distance.
        var midLeg = (turns[0] + turns[1]) / 2;
        Assert.True(path.Progress(midLeg) > path.Progress(turns[0]));
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0f, 0f)]      // straight ahead: the centre
    [InlineData(0f, 5.205f, 10f, 0f, 960f)] // at the top edge of a 55° view (tan 27.5° × 10)
    [InlineData(2.928f, 0f, 10f, 540f, 0f)] // at the right edge (9:16 of the half-height)
    public void CanvasProjection_MapsTheViewToTheCanvas(float x, float y, float z, float cx, float cy)
    {
        Assert.True(CanvasProjection.TryProject(Vector3.Zero, Quaternion.Identity, 55f, new Vector3(x, y, z), out var at));
        Assert.Equal(cx, at.X, 0);
        Assert.Equal(cy, at.Y, 0);
        Assert.False(CanvasProjection.TryProject(Vector3.Zero, Quaternion.Identity, 55f, new Vector3(0, 0, -5), out _));
    }

    [Fact]
    public void WhileRunning_TheBarGrows_TheCountsFollowTheHands_PickUpsPopAndTheTagStaysAboveTheStacks()
    {
        using var run = new ShippedRun(1);
        var ui = run.Hud;
        var player = new WatchfulPlayer();
        var world = run.Host.World;
        var fill = ui.Owner.GetChildByName("ProgressFill")!.GetComponent<RectTransform>()!;
        var bagsText = ui.Owner.GetChildByName("BagsText")!.GetComponent<Text>()!;
        var tag = ui.NameTagList[0].GetComponent<RectTransform>()!;
        var camera = run.Run.mainCamera!.GetComponent<Camera>()!;
        float lastProgress = 0;
        int popups = 0, lastBags = 0;
        string shown = "bags 0 | 0";
        for (int frame = 0; frame < 60 * 14; frame++)
        {
            if (player.Steer(world) is float dx) run.Host.Finger(dx);
            run.Host.Step();
            Assert.True(ui.progress >= lastProgress, "the bar went back");
            lastProgress = ui.progress;
            Assert.Equal(LevelScreen.ProgressWidth * ui.progress, fill.SizeDelta.X, 2);
            var r = run.Runner;
            // Bags paid or shed leave the hands at the very end of a frame, after it was drawn:
            // the count then follows in the next frame.
            var now = $"bags {r.LeftStack.Count} | {r.RightStack.Count}";
            Assert.True(bagsText.Value == now || bagsText.Value == shown, $"the count reads \"{bagsText.Value}\", the hands hold {now}");
            shown = now;
            int bags = r.LeftStack.Count + r.RightStack.Count;
            if (bags > lastBags) popups += ui.Owner.GetChildByName("Popups")!.Children.Count(c => c.Name == "plus_one" && c.ActiveSelf && c.LocalPosition.Y < ui.NameTags!.LocalPosition.Y + 60);
            lastBags = bags;
            // The tag's bottom edge is above the top of each stack as the camera sees it.
            foreach (var stack in new[] { r.LeftStack, r.RightStack })
            {
                if (stack.Count == 0) continue;
                Assert.True(CanvasProjection.TryProject(camera, stack[^1].Position, out var top));
                var rect = tag.ScreenRect(); // y down from the top of the canvas
                Assert.True(1920 - (rect.Y + rect.W) - 960 > top.Y, $"the tag {rect} covers a stack top at {top} ({stack.Count} bags)");
            }
        }
        Assert.True(lastBags >= 6, $"only {lastBags} bags after 14 s: the test player should collect more");
        Assert.True(popups >= lastBags / 2, $"{popups} pop-ups for {lastBags} pick-ups");
        Assert.InRange(ui.progress, 0.2f, 0.95f);
    }

    /// <summary>Two ends of a run: the finish (the bot plays on) and a fall (steered off the
    /// edge after 8 s of collecting).</summary>
    public static TheoryData<bool> Ends => new() { true, false };

    [Theory]
    [MemberData(nameof(Ends))]
    public void FromTheEndOfTheRunToTheResult_TheCountShowsTheBagsSheHeld(bool finish)
    {
        using var run = new ShippedRun(1);
        var ui = run.Hud;
        var player = new WatchfulPlayer();
        var world = run.Host.World;
        var bagsText = ui.Owner.GetChildByName("BagsText")!.GetComponent<Text>()!;
        string held = "";
        int heldCount = 0;
        for (int frame = 0; frame < 60 * 60 && run.Run.Phase != RunPhase.Result; frame++)
        {
            var r = run.Runner;
            bool over = r.HasReachedEnd || r.State == RunnerState.Dead;
            if (!over)
            {
                held = $"bags {r.LeftStack.Count} | {r.RightStack.Count}";
                heldCount = r.LeftStack.Count + r.RightStack.Count;
            }
            float? dx = finish || frame < 60 * 8 ? player.Steer(world) : 14f;
            if (dx is float d) run.Host.Finger(d);
            run.Host.Step();
            if (r.HasReachedEnd || r.State == RunnerState.Dead)
                Assert.True(bagsText.Value == held, $"frame {frame}: the count reads \"{bagsText.Value}\" after she ended holding {held}");
        }
        Assert.Equal(RunPhase.Result, run.Run.Phase);
        Assert.Equal(finish, run.Runner.HasReachedEnd);
        Assert.True(heldCount >= 4, $"she held only {heldCount} bags at the end");
        if (finish) Assert.Equal(heldCount, DataManager.Instance!.BagsAtFinish);
    }

    // The HUD makes its "+1"s hidden at the start: the first one shown must play as a new one.
    [Fact]
    public void PickUp_ItsPlusOne_RisesFromBesideTheTagAndFades_ThenHides()
    {
        using var run = new ShippedRun(1);
        var ui = run.Hud;
        var popups = ui.Owner.GetChildByName("Popups")!;
        run.Host.Step(2);
        Assert.DoesNotContain(popups.Children, c => c.ActiveSelf);

        run.Runner.LeftStack.Add(new SceneObject("bag"));
        run.Host.Step();
        var pop = Assert.Single(popups.Children, c => c.ActiveSelf);
        var start = ui.NameTags!.LocalPosition + new Vector3(120, 20, 0);
        Assert.Equal(start, pop.LocalPosition);
        Assert.Equal(1f, pop.GetComponent<Text>()!.Color.A);

        run.Host.RunSeconds(0.35);
        Assert.InRange(pop.LocalPosition.Y, start.Y + 50, start.Y + 149);
        Assert.InRange(pop.GetComponent<Text>()!.Color.A, 0.01f, 0.66f);
        run.Host.RunSeconds(0.4);
        Assert.False(pop.ActiveSelf);
        Assert.Equal(start.Y + 150, pop.LocalPosition.Y, 3);
    }

    [Fact]
    public void PickUpEmoji_FloatsBesideHerNameTag_NotOverIt()
    {
        using var run = new ShippedRun(1);
        var player = new WatchfulPlayer();
        var world = run.Host.World;
        var camera = run.Run.mainCamera!.GetComponent<Camera>()!;
        var tag = run.Hud.NameTagList[0].GetComponent<RectTransform>()!;
        int seen = 0;
        for (int frame = 0; frame < 60 * 10; frame++)
        {
            if (player.Steer(world) is float dx) run.Host.Finger(dx);
            run.Host.Step();
            foreach (var face in run.Run.effects.Where(e => e.IsAlive() && e.ActiveInHierarchy && e.Name.StartsWith("emoji", StringComparison.Ordinal))
                         .Select(e => e.GetChildByName("face")!))
            {
                // The face is a square of its particle's size, as big on screen as the camera shows it.
                float half = face.GetComponent<ParticleSystem>()!.StartSize * face.LossyScale.X / 2;
                Assert.True(CanvasProjection.TryProject(camera, face.Position - camera.Owner.Right * half - camera.Owner.Up * half, out var a));
                Assert.True(CanvasProjection.TryProject(camera, face.Position + camera.Owner.Right * half + camera.Owner.Up * half, out var b));
                var r = tag.ScreenRect(); // y down from the top of the canvas
                float left = r.X - 540, right = r.X + r.Z - 540, top = 960 - r.Y, bottom = 960 - r.Y - r.W;
                bool overlaps = a.X < right && b.X > left && a.Y < top && b.Y > bottom;
                Assert.False(overlaps, $"frame {frame}: the emoji ({a} … {b}) covers the name tag {r}");
                seen++;
            }
        }
        Assert.True(seen > 30, $"an emoji was shown in only {seen} frames");
    }

    [Fact]
    public void HandHit_FlashesRedBriefly()
    {
        using var run = new ShippedRun(1);
        var ui = run.Hud;
        var flash = ui.Owner.GetChildByName("Flash")!.GetComponent<Image>()!;
        run.Host.Finger(0);
        run.Host.Step(5);
        Assert.Equal(0f, flash.Color.A);

        // The second hit replays the first one's fade: it must flash and fade as the first did.
        for (int hit = 0; hit < 2; hit++)
        {
            run.Runner.RaiseHandHit();
            run.Host.Step();
            Assert.InRange(flash.Color.A, 0.1f, 0.35f);
            run.Host.RunSeconds(0.4);
            Assert.Equal(0f, flash.Color.A, 3);
        }
    }

    [Fact]
    public void CrossingTheFinishLine_ThrowsConfettiOnce()
    {
        using var run = new ShippedRun(1);
        run.Host.Finger(0);
        run.Host.Step(5);
        static int Bursts(LevelRun g) => g.effects.Count(e => e.IsAlive() && e.GetComponentsInChildren<ParticleSystem>().Count() == 3);
        Assert.Equal(0, Bursts(run.Run));

        run.Runner.PassedFinish = true;
        run.Host.RunSeconds(0.3); // the three colours burst a tenth of a second apart

        Assert.Equal(1, Bursts(run.Run));
        var burst = run.Run.effects.Single(e => e.IsAlive() && e.GetComponentsInChildren<ParticleSystem>().Count() == 3);
        Assert.All(burst.GetComponentsInChildren<ParticleSystem>(), ps => Assert.True(ps.ParticleCount > 0, $"{ps.Owner.Name} threw nothing"));
    }

    [Theory]
    [InlineData(false, LevelScreen.SteerHint)]
    [InlineData(true, LevelScreen.SteerHintWithPad)]
    public void WaitingScreen_SaysHowToSteerAndOpenTheMenu_WithThePadsButtonsWhenItWasUsedLast_UntilTheRunStarts(bool pad, string hint)
    {
        using var run = new ShippedRun(1);
        var ui = run.Hud;
        run.Host.World.Input.GamepadConnected = true;
        run.Host.World.Input.GamepadUsedLast = pad;
        run.Host.Step(2);
        var guide = ui.FingerGuide!;
        var text = guide.GetChildByName("Hint")!;

        Assert.Equal(hint, text.GetComponent<Text>()!.Value);
        Assert.True(text.ActiveInHierarchy);
        Assert.Equal(pad, guide.GetChildByName("HintPad")!.ActiveInHierarchy);
        run.Host.Finger(0);
        run.Host.Step();
        Assert.False(text.ActiveInHierarchy);
    }
}
