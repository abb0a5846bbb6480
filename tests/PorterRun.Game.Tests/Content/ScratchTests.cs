/*
 * Plays levels 1 to 5 headless, once steered and once with constant zero steering, and writes each
 * outcome to a text file without asserting on it, so a case fails only by throwing.
 */
using PorterRun.Engine;
using Xunit.Abstractions;

namespace PorterRun.Game.Tests.ShippedContent;

public class ScratchTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Scratch(int level)
    {
        using var run = new ShippedRun(level);
        var pilot = new GoodPlayer();
        var outcome = run.Play(r => pilot.Steer(r.Host.World), traceEvery: 15);
        // WriteAllText replaces an earlier run's file but does not create folders, so /tmp/gen
        // must already exist.
        File.WriteAllText($"/tmp/gen/run{level}.txt", outcome.ToString());
        output.WriteLine(outcome.ToString());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Straight(int level)
    {
        using var run = new ShippedRun(level);
        var outcome = run.Play(r => 0f);
        File.WriteAllText($"/tmp/gen/straight{level}.txt", outcome.ToString());
    }
}
