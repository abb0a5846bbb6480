/*
 * Tests the text format of asset bundles, from parsing and error messages to manifests and the
 * folder they are loaded from. Two tests open the bundles shipped in the repository; the others
 * write small files into a temporary folder and open those. AssetBundle.Open throws a
 * BundleFormatException that names file and line, while LoadFromFile turns failure into null and a
 * logged error. Manifest tests then ask for a bundle's dependencies in load order.
 */
using PorterRun.Engine;
using PorterRun.Engine.Tests.Settings;

namespace PorterRun.Engine.Tests.Bundles;

public class BundleTests
{
    private const string Header = "porterrun-bundle 1\n";

    /// <summary>The repository's content/StreamingAssets, found upward from the test binaries.</summary>
    private static string ShippedFolder()
    {
        // Climbs from the test binaries towards the root and takes the first StreamingAssets
        // folder that holds the Android manifest. A folder of that name without the manifest is
        // passed over.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "StreamingAssets");
            if (File.Exists(Path.Combine(candidate, "Android"))) return candidate;
        }
        throw new DirectoryNotFoundException("content/StreamingAssets not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void ShippedManifest_ListsBothBundles_EachDependingOnTheOther()
    {
        var folder = ShippedFolder();
        var manifest = AssetBundle.Open(Path.Combine(folder, "Android")).LoadAsset<BundleManifest>(BundleManifest.AssetName);

        Assert.NotNull(manifest);
        Assert.Equal(new[] { "track", "pickups" }, manifest.GetAllAssetBundles());
        // The two shipped bundles depend on each other, so the lookup must cope with a cycle and
        // leave out the bundle that was asked about.
        Assert.Equal(new[] { "pickups" }, manifest.GetAllDependencies("track"));
        Assert.Equal(new[] { "track" }, manifest.GetAllDependencies("pickups"));
        foreach (var name in manifest.GetAllAssetBundles())
            Assert.NotEmpty(AssetBundle.Open(Path.Combine(folder, name)).LoadAllAssets());
    }

    [Fact]
    public void ShippedPickups_HoldsACoinSheetWhoseImageIsThere()
    {
        var bundle = AssetBundle.Open(Path.Combine(ShippedFolder(), "pickups"));
        var coin = bundle.LoadAsset<Sprite>("coin_large");

        Assert.NotNull(coin);
        Assert.Equal("pickups", bundle.Name);
        Assert.True(File.Exists(coin.Texture!.FilePath));
        Assert.Equal(new System.Numerics.Vector2(32, 32), coin.Size);
        // Sprite and material must share one Texture object, not two equal ones.
        Assert.Same(coin.Texture, bundle.LoadAsset<Material>("coin_gold")!.Texture);
    }

    [Fact]
    public void Open_ReadsEveryKindOfAsset_InFileOrder()
    {
        using var temp = new TempFolder();
        // One byte is enough, since opening a bundle needs the image file to exist but takes the
        // size from the entry's size field.
        File.WriteAllBytes(temp.Combine("sheet.png"), [0x89]);
        var path = temp.Combine("b");
        // The closing quotes set the margin that is stripped, so only "sprite b" keeps leading
        // spaces, which the parser must ignore. A # inside a word, as in color=#FF000080 or
        // plain#not-a-comment, does not begin a comment; one after a space does.
        File.WriteAllText(path, Header + """
            # a comment

            texture sheet size=64x32 file=sheet.png
            sprite a texture=sheet rect=0,0,32,32
              sprite b texture=sheet rect=32,0,32,32
            material glow color=#FF000080 texture=sheet transparent unlit # a comment after an entry
            material plain#not-a-comment
            """);

        var bundle = AssetBundle.Open(path);
        var all = bundle.LoadAllAssets();
        Assert.Equal(new[] { "sheet", "a", "b", "glow", "plain#not-a-comment" }, all.Cast<Asset>().Select(a => a.Name));
        // Each call hands out a new array, so a caller that changes its array does not disturb the
        // bundle's list.
        Assert.NotSame(all, bundle.LoadAllAssets());

        var sheet = Assert.IsType<Texture>(all[0]);
        Assert.Equal((64, 32, temp.Combine("sheet.png")), (sheet.Width, sheet.Height, sheet.FilePath));
        Assert.Equal(new System.Numerics.Vector4(32, 0, 32, 32), bundle.LoadAsset<Sprite>("b")!.Rect);
        var glow = bundle.LoadAsset<Material>("glow")!;
        // The last two hex digits are alpha: 80 is 128, hence 128 / 255. The texture field must
        // resolve to the sheet object read earlier.
        Assert.Equal((new Color(1, 0, 0, 128 / 255f), true, true, sheet), (glow.Color, glow.Transparent, glow.Unlit, glow.Texture));
        Assert.Equal(Color.White, bundle.LoadAsset<Material>("plain#not-a-comment")!.Color);
        // A name that exists under another type gives null rather than a cast failure, and names
        // are case-sensitive.
        Assert.Null(bundle.LoadAsset<Sprite>("glow"));
        Assert.Null(bundle.LoadAsset<Sprite>("A"));
    }

    public static TheoryData<string, string, int?> BrokenBundles() => new()
    {
        { "", "it is empty", null },
        { "# only a comment\n", "it is empty", null },
        { "porterrun-bundle 2\n", "the first line must be \"porterrun-bundle 1\"", 1 },
        { Header + "materal red color=#FF0000\n", "unknown entry \"materal\"", 2 },
        { Header + "material\n", "\"material\" needs a name", 2 },
        { Header + "material red colour=#FF0000\n", "\"material\" has no field \"colour\"", 2 },
        { Header + "material red color=red\n", "\"red\" is not a colour", 2 },
        { Header + "material red color\n", "field \"color\" needs a value", 2 },
        { Header + "material red unlit=yes\n", "\"unlit\" is a flag", 2 },
        { Header + "material red color=#FF0000 color=#00FF00\n", "field \"color\" is given twice", 2 },
        { Header + "material red\nmaterial red\n", "a material named \"red\" is already in this bundle", 3 },
        { Header + "sprite s texture=none rect=0,0,1,1\n", "no texture \"none\" above this line", 2 },
        { Header + "texture t\n", "a texture needs size=WxH", 2 },
        { Header + "texture t size=0x4\n", "size \"0x4\" is not WxH", 2 },
        { Header + "texture t size=4x4 file=../secret.png\n", "must be a relative path inside the bundle's folder", 2 },
        { Header + "texture t size=4x4 file=/etc/passwd\n", "must be a relative path inside the bundle's folder", 2 },
        { Header + "texture t size=4x4 file=missing.png\n", "file \"missing.png\" does not exist", 2 },
        { Header + "texture t size=4x4\nsprite s texture=t rect=2,2,4,4\n", "lies outside texture \"t\" (4x4)", 3 },
        { Header + "texture t size=4x4\nsprite s texture=t rect=0,0,4\n", "rect \"0,0,4\" is not X,Y,W,H", 3 },
        { Header + "dependencies a b\n", "\"dependencies\" before any \"manifest\" entry", 2 },
        { Header + "manifest m\ndependencies\n", "\"dependencies\" needs a bundle name", 3 },
        { Header + "manifest m\ndependencies a b\ndependencies a c\n", "the dependencies of bundle \"a\" are listed twice", 4 },
        // A dependency is opened as a file next to the manifest: it may not name one elsewhere.
        { Header + "manifest m\ndependencies a ../../../etc/passwd\n", "bundle name \"../../../etc/passwd\" must be a relative path inside", 3 },
        { Header + "manifest m\ndependencies ../a b\n", "bundle name \"../a\" must be a relative path inside", 3 },
        { Header + "manifest m\ndependencies a /etc/passwd\n", "bundle name \"/etc/passwd\" must be a relative path inside", 3 },
        { Header + "manifest m\ndependencies a pickups/./b\n", "bundle name \"pickups/./b\" must be a relative path inside", 3 },
    };

    [Theory]
    [MemberData(nameof(BrokenBundles))]
    public void Open_OfABrokenBundle_SaysWhichFileAndLineAndWhy(string contents, string message, int? line)
    {
        using var temp = new TempFolder();
        var path = temp.Combine("broken");
        File.WriteAllText(path, contents);

        var ex = Assert.Throws<BundleFormatException>(() => AssetBundle.Open(path));
        Assert.Contains(message, ex.Message);
        // Without a line number the prefix is the path alone, with no empty place for the number.
        Assert.StartsWith(line is int n ? $"{path}:{n}: " : $"{path}: ", ex.Message);
    }

    [Fact]
    public void LoadFromFile_OfAMissingOrBrokenFile_ReturnsNullAndLogsAnErrorNamingIt()
    {
        using var temp = new TempFolder();
        var broken = temp.Combine("broken");
        File.WriteAllText(broken, "nonsense");
        // The capture has to be in place before the loads, or their errors would not be collected.
        using var log = new LogCapture();

        Assert.Null(AssetBundle.LoadFromFile(temp.Combine("absent")));
        Assert.Null(AssetBundle.LoadFromFile(broken));
        Assert.Collection(log.Messages(LogLevel.Error),
            m => Assert.Contains(temp.Combine("absent"), m),
            m => Assert.Contains(broken + ":1:", m));
    }

    /// <summary>
    /// Dependencies are walked depth first in listed order, each added when first met. For a with b
    /// and c, both needing d, the walk adds b, then d beneath it, then c, and skips d the second
    /// time. An unknown bundle gives an empty list.
    /// </summary>
    public static TheoryData<string, string, string[]> Dependencies() => new()
    {
        // manifest lines, bundle asked for, expected order
        { "a b\nb c\nc", "a", ["b", "c"] },
        { "a b c\nb d\nc d\nd", "a", ["b", "d", "c"] },   // shared dependency listed once, depth first
        { "a b\nb a", "a", ["b"] },                       // a cycle never lists the bundle itself
        { "a b\nb c\nc a", "b", ["c", "a"] },
        { "a a", "a", [] },
        { "a b\nb", "unknown", [] },
        { "a ghost", "a", ["ghost"] },                    // named but not listed: no further dependencies
    };

    [Theory]
    [MemberData(nameof(Dependencies))]
    public void Manifest_GetAllDependencies_IsTheOrderedClosure(string lines, string bundle, string[] expected)
    {
        using var temp = new TempFolder();
        var path = temp.Combine("Android");
        // Every row line becomes a "dependencies" entry, so "b c" says b needs c, and a lone "c"
        // lists c with no dependencies.
        File.WriteAllText(path, Header + "manifest manifest\n" +
            string.Join("\n", lines.Split('\n').Select(l => "dependencies " + l)) + "\n");

        var manifest = AssetBundle.Open(path).LoadAsset<BundleManifest>(BundleManifest.AssetName)!;
        Assert.Equal(expected, manifest.GetAllDependencies(bundle));
    }

    [Fact]
    public void StreamingAssets_JoinsNamesToTheFolderTheHostGives()
    {
        using var temp = new TempFolder();
        using var world = World.Enter(1);
        // The default folder is read before the next line replaces it.
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "content", "StreamingAssets"), StreamingAssets.Folder);
        StreamingAssets.Folder = temp.Path;
        Assert.Equal(Path.Combine(temp.Path, "Android"), StreamingAssets.PathOf("Android"));
        // Names use forward slashes, which become the platform's own separators in the path.
        Assert.Equal(Path.Combine(temp.Path, "track", "pieces"), StreamingAssets.PathOf("track/pieces"));
        // "a/../../b" starts inside the folder but climbs out of it, so checking only the start of
        // a name would not do. A backslash is refused too.
        foreach (var outside in new[] { "../Android", "a/../../b", "/etc/passwd", "a\\b", "" })
            Assert.Contains("inside the streaming-assets folder", Assert.Throws<BundleFormatException>(() => StreamingAssets.PathOf(outside)).Message);
    }
}
