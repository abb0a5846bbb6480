using PorterRun.Engine;
using PorterRun.Players;
using Xunit.Abstractions;

namespace PorterRun.Game.Tests.ShippedContent;

/// <summary>
/// Each shipped level played headless from the first touch: a player who watches the hazards
/// wins it in 25 to 45 seconds of running, and a careless one loses it.
/// </summary>
public class LevelPlaythroughTests(ITestOutputHelper output)
{

    [Theory]
    [MemberData(nameof(ShippedRun.Levels), MemberType = typeof(ShippedRun))]
    public void WatchfulPlayer_WinsInTwentyFiveToFortyFiveSeconds(int n)
    {
        using var run = new ShippedRun(n);
        var player = new WatchfulPlayer();
        var outcome = run.Play(player.Steer);
        output.WriteLine(outcome.ToString());
        Assert.True(outcome.Won, outcome.ToString());
        Assert.InRange(outcome.Seconds, 25, 45);
        Assert.True(outcome.BagsAtFinish > 0, outcome.ToString());
        Assert.InRange(outcome.Mult, 2, 5);
    }

    [Theory]
    [InlineData(2, 47)]
    [InlineData(5, 47)]
    public void WatchfulPlayer_WinsWhateverPhaseTheDoorsAreIn(int n, int framesBeforeTheFirstTouch)
    {
        // Doors and cutters move from the moment the level is built, so when she meets them
        // depends on how long the player waits before the first touch.
        using var run = new ShippedRun(n);
        run.Host.Step(framesBeforeTheFirstTouch);
        var outcome = run.Play(new WatchfulPlayer().Steer);
        Assert.True(outcome.Won, outcome.ToString());
    }

    [Theory]
    [InlineData(1, "hands off", true)]    // the first level holds no loss she cannot avoid
    [InlineData(1, "left lane", false)]   // but a barrier stands in each side lane
    [InlineData(1, "right lane", false)]
    [InlineData(2, "hands off", false)]
    [InlineData(3, "hands off", false)]
    [InlineData(4, "hands off", false)]
    [InlineData(5, "hands off", false)]
    public void CarelessPlayer(int n, string style, bool wins)
    {
        using var run = new ShippedRun(n);
        var still = new StillPlayer();
        float? lane = style switch { "left lane" => -1.8f, "right lane" => 1.8f, _ => null };
        var outcome = run.Play(world =>
        {
            if (lane is not float x) return still.Steer(world);
            float perPixel = run.Runner.SteerSpeed * world.Clock.FixedDeltaTime;
            return Math.Clamp((x - run.RunnerObject.Position.X) / 0.25f / perPixel, -40f, 40f);
        });
        Assert.True(outcome.Won == wins, outcome.ToString());
    }
}
