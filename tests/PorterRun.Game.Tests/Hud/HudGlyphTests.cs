/*
 * Compares the characters of the game's texts with two sets: those the font file maps and those
 * the renderer rasterises. FontCodepoints reads the first set straight from the font's bytes, and
 * HudStrings gathers the texts from the loaded HUD, constants, the stats page and the wardrobe
 * catalogue, plus literals typed here. Only the characters of those literals matter, not their
 * wording or order. A new text that HudStrings does not yield is not checked, so it has to be
 * added there.
 */
using System.Buffers.Binary;
using PorterRun.Engine;

namespace PorterRun.Game.Tests.Hud;

/// <summary>Every character the HUD and the menus write is in the shipped font and in the set the
/// renderer rasterises from it (a missing one is drawn as "?").</summary>
public sealed class HudGlyphTests
{
    /// <summary>
    /// Finds the cmap table in the font's directory, then collects the character ranges of its
    /// format 4 subtables. Numbers in the file are big-endian. Format 4 holds 16-bit codes, so a
    /// character above U+FFFF is never in the result.
    /// </summary>
    private static HashSet<int> FontCodepoints(string path)
    {
        var font = File.ReadAllBytes(path);
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        int cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            // The directory starts after a 12-byte header and has 16 bytes per table: the tag
            // first, the table's offset 8 bytes in.
            int at = 12 + 16 * i;
            if (System.Text.Encoding.ASCII.GetString(font, at, 4) == "cmap") cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(at + 8));
        }
        Assert.True(cmap >= 0, "the font has no cmap");
        var found = new HashSet<int>();
        int subtables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap + 2));
        for (int s = 0; s < subtables; s++)
        {
            // Subtable records are 8 bytes each and follow the 4-byte cmap header; the offset in a
            // record's second half counts from the start of cmap.
            int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(cmap + 4 + 8 * s + 4));
            if (BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(sub)) != 4) continue;
            // The field holds twice the segment count, hence the halving.
            int segs = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(sub + 6)) / 2;
            // The end codes are followed by 2 bytes of padding and then the start codes: with 3
            // segments the ends begin at sub + 14 and the starts at sub + 22.
            int ends = sub + 14, starts = ends + 2 * segs + 2;
            for (int g = 0; g < segs; g++)
            {
                int end = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(ends + 2 * g));
                int start = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(starts + 2 * g));
                // 0xFFFF closes the segment list and is not a character, so it is left out.
                for (int c = start; c <= end && c != 0xFFFF; c++) found.Add(c);
            }
        }
        return found;
    }

    /// <summary>
    /// An iterator, so the world and the temporary settings stay open until the caller has read the
    /// last string.
    /// </summary>
    private static IEnumerable<string> HudStrings()
    {
        using var world = World.Enter(1);
        using var settings = new TempSettings(); // the stats page reads its figures
        var hud = world.Instantiate(ShippedRun.Library.Load<SceneObject>("GUI/main_ui")!);
        // Inactive objects are included because panels that start hidden write text too.
        foreach (var text in hud.GetComponentsInChildren<Text>(includeInactive: true)) yield return text.Value;
        yield return LevelScreen.SteerHint;
        yield return LevelScreen.SteerHintWithPad;
        yield return LevelScreen.CompletedKeys;
        yield return LevelScreen.FailedKeys;
        yield return LevelScreen.CompletedKeysPad;
        yield return LevelScreen.FailedKeysPad;
        yield return "−0123456789"; // a hand's loss
        foreach (var cause in ResultExplainsTests.ShippedCauses.Append(DeathCause.Unknown))
        {
            yield return cause.Reason;
            yield return cause.Tip;
        }
        var (bags, gate, total) = LevelScreen.SumLines(3, 2, 340);
        yield return bags + gate + total + "+1 ×";
        // The pause menu.
        yield return "Paused − + ↑ ↓ ← → choose volume Enter select Esc back confirm Reset progress… Yes, reset No, keep it Fullscreen: on off Reduce motion: Loss cue: flash and −N only Text size: normal large change Gold, wardrobe and records go: you start at level 1. %";
        yield return string.Join(" ", PauseMenu.PageLabels);
        // The menus and the result's stars.
        yield return "★ new! " + LevelScreen.NewBestLine + " Wardrobe Gold 12,345 Outfits Bags Trails Her own wearing yours Wear Wearing Buy · 1,000 Back";
        yield return "is yours! more gold to go Could not save: nothing was spent Levels < > page 1 of 2 next new level not passed best 18 bags Stats of Runs ended by";
        foreach (var line in StatsPanel.Lines()) yield return line.Name + " " + line.Value;
        foreach (var star in new[] { Stars.Finish, Stars.Bags, Stars.Gate }) yield return Stars.Ask(star, new LevelAims(18, 5));
        foreach (var item in ShippedRun.Library.Load<SceneObject>(WardrobeCatalog.Path)!.Children) yield return item.GetComponent<WardrobeItem>()!.Title;
    }

    [Fact]
    public void EveryCharacterTheHudWrites_IsInTheShippedFontAndRasterised()
    {
        var inFont = FontCodepoints(Path.Combine(ContentLibrary.FindContentRoot(), "Fonts", FontLibrary.DefaultFontFile));
        var rasterised = FontLibrary.Codepoints.ToHashSet();
        // Runes join surrogate pairs, so each entry is a whole code point, comparable with both
        // sets.
        var used = HudStrings().SelectMany(s => s.EnumerateRunes()).Select(r => r.Value).ToHashSet();

        // An empty set of used characters would pass both checks below, so two characters known to
        // be in use are required first.
        Assert.Contains(0x2190, used); // the hint's arrows are among them
        Assert.Contains(0x2192, used);
        // Missing characters are listed as codes such as U+2190, so a failure names them even
        // where they cannot be displayed.
        Assert.Empty(used.Where(c => !inFont.Contains(c)).Select(c => $"U+{c:X4}"));
        Assert.Empty(used.Where(c => !rasterised.Contains(c)).Select(c => $"U+{c:X4}"));
    }
}
