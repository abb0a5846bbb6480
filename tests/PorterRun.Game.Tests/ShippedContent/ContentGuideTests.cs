using System.Text.RegularExpressions;
using PorterRun.Engine;

namespace PorterRun.Game.Tests.ShippedContent;

/// <summary>
/// The content guide (content/README.md) shows only real files: each example whose first line
/// names a path is that file, shipped in Resources/ or kept in Examples/Resources/, and all of
/// them load without a mistake next to the shipped content.
/// </summary>
public partial class ContentGuideTests
{
    [GeneratedRegex(@"```jsonc\n(?<body>.*?)```", RegexOptions.Singleline)]
    private static partial Regex Block();

    [GeneratedRegex(@"^// (?<path>[A-Za-z0-9_/]+\.[a-z]+(?:\.jsonc)?)(?=[:\s]|$)")]
    private static partial Regex FirstLinePath();

    private static string ContentRoot => ContentLibrary.FindContentRoot();

    // The guide's examples that name their file: (path under Resources/, text shown).
    private static List<(string Path, string Text)> Examples()
    {
        var guide = File.ReadAllText(System.IO.Path.Combine(ContentRoot, "README.md")).ReplaceLineEndings("\n");
        var list = new List<(string, string)>();
        foreach (Match m in Block().Matches(guide))
        {
            var body = m.Groups["body"].Value;
            var path = FirstLinePath().Match(body);
            if (path.Success) list.Add((path.Groups["path"].Value, body));
        }
        return list;
    }

    private static string? FileOf(string path)
    {
        foreach (var folder in new[] { "Examples/Resources", "Resources" })
        {
            var file = System.IO.Path.Combine(ContentRoot, folder, path);
            if (File.Exists(file)) return file;
        }
        return null;
    }

    [Fact]
    public void EveryExampleIsTheFileItNames()
    {
        var examples = Examples();
        // Templates, a material, a sheet, meshes and a font: a guide that lost them is broken.
        Assert.True(examples.Count >= 8, $"only {examples.Count} examples name their file");
        foreach (var (path, text) in examples)
        {
            var file = FileOf(path);
            Assert.True(file is not null, $"the guide shows {path}, which is neither in Resources/ nor in Examples/Resources/");
            Assert.Equal(File.ReadAllText(file!).ReplaceLineEndings("\n"), text);
        }
    }

    [Fact]
    public void ExamplesLoadBesideTheShippedContent()
    {
        _ = ShippedRun.Library; // the game's components are registered
        var root = Directory.CreateTempSubdirectory("porterrun-guide-").FullName;
        try
        {
            foreach (var folder in new[] { "Resources", "Fonts", "StreamingAssets" })
                Copy(System.IO.Path.Combine(ContentRoot, folder), System.IO.Path.Combine(root, folder), overwrite: true);
            // The examples add to the shipped files; none may stand in for one.
            Copy(System.IO.Path.Combine(ContentRoot, "Examples", "Resources"), System.IO.Path.Combine(root, "Resources"), overwrite: false);

            var library = new ContentLibrary(root);
            Assert.Empty(library.CheckAll().Select(e => e.Message));
            foreach (var (path, _) in Examples())
            {
                string key = path[..path.IndexOf('.')];
                Assert.True(library.Load(key) is not null, $"{key} did not load");
            }
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    private static void Copy(string from, string to, bool overwrite)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = System.IO.Path.Combine(to, System.IO.Path.GetRelativePath(from, file));
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite);
        }
    }
}
