/*
 * Command-line entry point that builds level files and tests them against the rules. Main finds
 * the content folder, loads the props once into a PropShapes, and hands that same object to the
 * generator and the rule checker, so both work from the same sizes. Each command then loops over
 * level numbers, prints the problems found and turns the outcome into an exit code. The helpers
 * below Main report bad options by throwing, and Main's catch turns that into a one-line message.
 */
using System.Globalization;

namespace PorterRun.LevelGen;

/// <summary>
/// <c>generate</c> writes Maps/level6 to Maps/level50 (or <c>--level N</c>, <c>--from N --to M</c>)
/// from their seeds in <see cref="Campaign"/>; <c>check</c> checks every Maps/levelN file (or
/// the numbers given) against <see cref="LevelRules"/>. <c>--content DIR</c> names the content
/// folder (default: the repository's, found from the working folder up).
/// </summary>
public static class Program
{
    /// <summary>
    /// Returns 0 on success or requested help, 1 when a level breaks a rule or a listed exception
    /// is caught, and 2 for no arguments or an unknown command. Exception types outside the catch
    /// filter still escape.
    /// </summary>
    public static int Main(string[] args)
    {
        try
        {
            if (args.Length == 0 || args[0] is "-h" or "--help") { Console.WriteLine(Usage); return args.Length == 0 ? 2 : 0; }
            string content = Option(args, "--content") ?? FindRepositoryContent();
            var library = new ContentLibrary(content);
            var shapes = new PropShapes(library);
            string maps = Path.Combine(content, "Resources", "Maps");
            switch (args[0])
            {
                case "generate":
                {
                    // --level wins over --from and --to by setting both ends. Both ends are
                    // included, and a missing one falls back to the campaign's limit: --from 10
                    // alone runs from 10 to Campaign.LastGenerated.
                    int from = IntOption(args, "--level") ?? IntOption(args, "--from") ?? Campaign.FirstGenerated;
                    int to = IntOption(args, "--level") ?? IntOption(args, "--to") ?? Campaign.LastGenerated;
                    int? seed = IntOption(args, "--seed");
                    int bad = 0;
                    for (int n = from; n <= to; n++)
                    {
                        // A --seed value applies to each level in the range; without it each level
                        // takes its own campaign seed.
                        var level = new Generator(shapes).Generate(n, seed ?? Campaign.SeedOf(n));
                        // Written before the check, so a level that breaks a rule still replaces
                        // the file on disk and can be inspected.
                        File.WriteAllText(Path.Combine(maps, $"level{n}.template.jsonc"), level.Write());
                        var problems = new LevelRules(shapes).Check(level, n);
                        foreach (var p in problems) Console.Error.WriteLine(p);
                        // Counts levels, not problems: a level with three problems adds 1.
                        bad += problems.Count > 0 ? 1 : 0;
                    }
                    Console.WriteLine($"wrote levels {from} to {to}; {bad} break a rule");
                    return bad == 0 ? 0 : 1;
                }
                case "check":
                {
                    // Level numbers must come before the options, since reading stops at the first
                    // argument starting with "--": "check 6 7 --content DIR" gives 6 and 7.
                    var numbers = args.Skip(1).TakeWhile(a => !a.StartsWith("--", StringComparison.Ordinal))
                        .Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToList();
                    if (numbers.Count == 0) numbers = Campaign.LevelNumbers(maps).ToList();
                    int bad = 0;
                    foreach (int n in numbers)
                    {
                        string file = Path.Combine(maps, $"level{n}.template.jsonc");
                        var problems = new LevelRules(shapes).Check(LevelFile.Read(File.ReadAllText(file), $"level{n}"), n);
                        foreach (var p in problems) Console.WriteLine(p);
                        bad += problems.Count > 0 ? 1 : 0;
                    }
                    Console.WriteLine($"checked {numbers.Count} levels; {bad} break a rule");
                    return bad == 0 ? 0 : 1;
                }
                default:
                    Console.Error.WriteLine($"unknown command \"{args[0]}\"\n{Usage}");
                    return 2;
            }
        }
        catch (Exception e) when (e is IOException or FormatException or InvalidOperationException or ArgumentException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"levelgen: {e.Message}");
            return 1;
        }
    }

    private const string Usage =
        "usage: levelgen generate [--level N | --from N --to M] [--seed S] [--content DIR]\n" +
        "       levelgen check [N ...] [--content DIR]";

    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        if (i < 0) return null;
        if (i + 1 >= args.Length) throw new ArgumentException($"{name} needs a value");
        return args[i + 1];
    }

    /// <summary>
    /// Null means the option is absent, which lets callers chain defaults with ??; a value that
    /// does not parse throws instead of falling back.
    /// </summary>
    private static int? IntOption(string[] args, string name) =>
        Option(args, name) is string v
            ? int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : throw new ArgumentException($"{name}: \"{v}\" is not a whole number")
            : null;

    /// <summary>The repository's content folder: the nearest "content" with a Resources folder
    /// from the working folder up (the copy beside the binaries is not the one to write).</summary>
    public static string FindRepositoryContent(string? from = null)
    {
        // Parent is null at the root of the drive, which ends the search.
        for (var dir = new DirectoryInfo(from ?? Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "Resources", "Maps"))) return candidate;
        }
        throw new IOException("no content folder with Resources/Maps here or above; pass --content DIR");
    }
}
