/*
 * Breaks the sample level by editing its text, then reads it and runs LevelRules on it, so a fault
 * takes the same path as one written into a file. Faults lists the edits with the phrase each must
 * provoke, and Node writes the extra props some of them insert. The untouched sample has to pass
 * first, or a reported breach would prove nothing about the edit. Edits match exact text, so a
 * change to the sample's numbers or spacing can mean changing the cases too.
 */
using PorterRun.Engine.Content;

namespace PorterRun.LevelGen.Tests;

/// <summary>
/// Each rule catches its fault: the content guide's sample level keeps every rule, and each
/// case below breaks it in one place and expects the line that names the breach.
/// </summary>
public class LevelRulesTests
{
    private static readonly string Sample = File.ReadAllText(Path.Combine(ContentLibrary.FindContentRoot(), "Examples", "Resources", "Maps", "sample.template.jsonc"));

    /// <summary>
    /// Invariant formatting keeps the decimal point under every culture, as JSON needs. The
    /// trailing comma and indent let the node go in front of another entry; extra must bring its
    /// own leading comma.
    /// </summary>
    private static string Node(string template, string name, float x, float z, string extra = "") =>
        FormattableString.Invariant($"{{ \"template\": \"{template}\", \"name\": \"{name}\", \"position\": [{x}, 0, {z}]{extra} }},\n    ");

    /// <summary>
    /// The rules take block names from these marker comments, so replacing the marker is enough to
    /// make one block seem to follow itself.
    /// </summary>
    private const string Zigzag = "// block: bag_zigzag\n    ";

    /// <summary>Joins several edits into one case: "find Then find2" with "replace Then replace2".</summary>
    private const string Then = "\u0001";

    /// <summary>
    /// Road positions are centres and the third scale value is the length. The piece at 84 with
    /// length 60 covers 54 to 114; moved to 84.005 it starts at 54.005 and leaves a crack of 0.005.
    /// The piece at 145.1 with length 62.2 still starts at 114 but ends at 176.2, off the grid. In
    /// the log case the road covers 54 to 70, the log 70 to 78 and the new piece 78 to 114, so the
    /// missing bags are the intended fault.
    /// </summary>
    public static TheoryData<string, string, string, string> Faults => new()
    {
        // fault, text to find, what replaces it (each a list joined by Then), the breach reported
        { "a hairline crack between two road pieces", "\"position\": [0, 0, 84], \"scale\": [6, 1, 60]", "\"position\": [0, 0, 84.005], \"scale\": [6, 1, 60]", "crossed by no log or bridge" },
        { "a road piece ending off the grid", "\"position\": [0, 0, 145], \"scale\": [6, 1, 62]", "\"position\": [0, 0, 145.1], \"scale\": [6, 1, 62.2]", "off the 0.5 grid" },
        { "a log over a gap no bags lead onto", "{ \"template\": \"Props/road_alt\", \"name\": \"road_2\", \"position\": [0, 0, 84], \"scale\": [6, 1, 60] },",
            "{ \"template\": \"Props/road_alt\", \"name\": \"road_2\", \"position\": [0, 0, 62], \"scale\": [6, 1, 16] },\n    " + Node("Props/log", "log_1", 1.5f, 74, ", \"scale\": [1, 1, 8]") + Node("Props/road_alt", "road_4", 0, 96, ", \"scale\": [6, 1, 36]"),
            "no line of bags leads into log_1" },
        { "a bag beyond the track's reach", "\"bag_3\", \"position\": [1.8, 0, 14]", "\"bag_3\", \"position\": [2.3, 0, 14]", "beyond 2.1" },
        { "a gate showing another number than its name", "\"Materials/gate_label_3\"", "\"Materials/gate_label_4\"", "gate_3 shows \"Materials/gate_label_4\"" },
        { "two gates of one value", "\"gate_3\", \"position\"", "\"gate_2\", \"position\"", "show the same value" },
        { "the gate row too near the finish", "\"finish_line\", \"position\": [0, 0, 168]", "\"finish_line\", \"position\": [0, 0, 164]", "before the finish line" },
        { "two gates in one lane", "\"gate_5\", \"position\": [-2, 0, 160]", "\"gate_5\", \"position\": [0, 0, 160]", "do not stand side by side" },
        { "a bag hugging a barrier", "\"bag_7\", \"position\": [0.6, 0, 38.5]", "\"bag_7\", \"position\": [-0.4, 0, 37.5]", "bag_7 lies beside barrier_1" },
        { "a hazard in the first seconds", "\"barrier_1\", \"position\": [-1.8, 0, 37]", "\"barrier_1\", \"position\": [-1.8, 0, 15]", "after the start" },
        { "two barriers asking for other lanes 0.4 s apart", "// block: delivery\n    ", Node("Props/barrier", "barrier_2", 1f, 39.5f, ", \"scale\": [1.4, 1, 1]") + "// block: delivery\n    ", "need different lanes" },
        { "a door too fast to leave a window", "\"SlideTime\": 1.8", "\"SlideTime\": 0.3", "leaves no lane open" },
        { "a door too soon after a barrier", "\"door_1\", \"position\": [0, 0, 80]", "\"door_1\", \"position\": [0, 0, 44]", "less than its leg" },
        { "tolls that empty both hands", "// block: barrier_line\n    ", Node("Props/pond_wide", "pond_1", 0, 20) + Node("Props/pond_wide", "pond_2", 0, 21) + Node("Props/pond_wide", "pond_3", 0, 22) + Node("Props/pond_wide", "pond_4", 0, 23) + "// block: barrier_line\n    ", "a toll she cannot avoid" },
        { "the same block twice in a row", Zigzag, "// block: doors\n    ", "block \"doors\" twice in a row" },
        { "the best gate on the centre line",
            "\"gate_5\", \"position\": [-2, 0, 160]" + Then + "\"chamberlain_5\", \"position\": [-2, 0, 159]" + Then + "\"gate_2\", \"position\": [0, 0, 160]" + Then + "\"chamberlain_2\", \"position\": [0, 0, 159]",
            "\"gate_5\", \"position\": [0, 0, 160]" + Then + "\"chamberlain_5\", \"position\": [0, 0, 159]" + Then + "\"gate_2\", \"position\": [-2, 0, 160]" + Then + "\"chamberlain_2\", \"position\": [-2, 0, 159]",
            "the best gate stands on the centre line" },
        { "a node name twice", "\"bag_2\", \"position\"", "\"bag_1\", \"position\"", "2 nodes are named \"bag_1\"" },
    };

    [Fact]
    public void SampleLevel_KeepsEveryRule()
    {
        var problems = new LevelRules(Shipped.Shapes).Check(LevelFile.Read(Sample, "sample"));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void Rules_CatchTheFault(string fault, string find, string replace, string expected)
    {
        string text = Sample;
        // Zip pairs the edits by position and stops at the shorter list, so both strings need the
        // same number of parts. A case without Then is a single pair.
        foreach (var (f, r) in find.Split(Then).Zip(replace.Split(Then)))
        {
            // Replace leaves the text as it is when nothing matches; this stops the case there and
            // shows the text that was not found.
            Assert.Contains(f, text);
            text = text.Replace(f, r, StringComparison.Ordinal);
        }
        var broken = LevelFile.Read(text, "sample");
        var problems = new LevelRules(Shipped.Shapes).Check(broken);
        // One edit may break several rules at once, so other problems are allowed beside the
        // expected one.
        Assert.True(problems.Any(p => p.Contains(expected, StringComparison.Ordinal)), $"{fault}: no \"{expected}\" in\n{string.Join("\n", problems)}");
    }

    [Fact]
    public void FromLevelThree_SomethingOnTheCentreLineStopsAPlayerWhoNeverSteers()
    {
        // The sample has nothing on the centre line: fine for a first level, not for a third.
        var level = LevelFile.Read(Sample, "sample");
        // The level is the same in both calls and only the number passed differs, so the rule must
        // depend on that number.
        Assert.Empty(new LevelRules(Shipped.Shapes).Check(level, 2));
        Assert.Contains(new LevelRules(Shipped.Shapes).Check(level, 3), p => p.Contains("never steers", StringComparison.Ordinal));
    }

    [Fact]
    public void TurnedStretches_AreReadInTrackCoordinates()
    {
        // Level 2 turns right at its corner: what lies past it is measured along world x.
        var track = new TrackShape(Shipped.Level(2));
        // One corner gives two frames, and the second is turned by 90 degrees. The gate below must
        // be placed on that second stretch, index 1.
        Assert.Equal(2, track.Frames.Count);
        Assert.Equal(90, track.Frames[1].Yaw);
        var gate = track.Of(PropShapes.Gate).Single(g => g.Name == "gate_5");
        Assert.Equal((1, 28f, -2f), (gate.Stretch, gate.S, gate.L));
    }
}
