/*
 * Loads well-formed fixture assets through the content library and checks the objects that come
 * back: materials, textures, sprite sheets, meshes and fonts. Each test asks TestContent for a
 * library and loads by content path, without a file extension. Several checks use Assert.Same,
 * since two loads of one path must give the same cached object and not just an equal one.
 */
using System.Numerics;

namespace PorterRun.Engine.Tests.Content;

public class AssetFileTests
{
    [Fact]
    public void Load_Material_ReadsColourTextureAndFlags()
    {
        var library = TestContent.Library();
        var red = library.Load<Material>("Materials/red")!;
        var plain = library.Load<Material>("Materials/plain")!;

        Assert.Equal(("red", "Materials/red"), (red.Name, red.Path));
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), red.Color);
        // The material's texture is the very object that a direct load of its path returns, so the
        // two share one cache entry.
        Assert.Same(library.Load("Textures/dot"), red.Texture);
        Assert.True(red.Transparent);
        Assert.False(red.Unlit);
        Assert.Equal((Color.White, (Texture?)null, false), (plain.Color, plain.Texture, plain.Transparent));
    }

    [Fact]
    public void Load_Png_ReadsItsSizeFromTheHeader()
    {
        var dot = TestContent.Library().Load<Texture>("Textures/dot")!;

        Assert.Equal((4, 2), (dot.Width, dot.Height));
        Assert.Equal(("dot", "Textures/dot"), (dot.Name, dot.Path));
        Assert.True(File.Exists(dot.FilePath));
        Assert.Null(dot.Pixels); // not decoded: the window host does that
    }

    [Fact]
    public void LoadAll_Sheet_GivesTheTextureThenEverySpriteInFileOrder()
    {
        var library = TestContent.Library();
        var all = library.LoadAll("ui");

        var texture = Assert.IsType<Texture>(all[0]);
        Assert.Equal((64, 32), (texture.Width, texture.Height));
        Assert.EndsWith("ui.png", texture.FilePath);
        var sprites = all.Skip(1).Cast<Sprite>().ToArray();
        // The names are deliberately out of alphabetical order, so sorting the sprites would fail
        // here.
        Assert.Equal(["b_second", "a_first", "wide"], sprites.Select(s => s.Name));
        Assert.All(sprites, s => Assert.Same(texture, s.Texture));
        // The rectangle reads x, y, width, height in pixels of the 64 × 32 image.
        Assert.Equal(new Vector4(16, 0, 16, 16), sprites[0].Rect);
        Assert.Equal(new Vector2(64, 16), sprites[2].Size);
        Assert.Same(texture, library.Load("ui"));
        Assert.Same(sprites[1], library.Load("ui/a_first"));
        Assert.Equal("ui/a_first", sprites[1].Path);
    }

    [Fact]
    public void LoadAll_ReturnsAFreshArrayOverTheCachedAssets()
    {
        var library = TestContent.Library();
        var first = library.LoadAll("ui");
        // Writes into the caller's array only. If the library handed out its own array, the second
        // call would return this string as the first sprite.
        first[1] = "scribbled";

        var second = library.LoadAll("ui");
        Assert.IsType<Sprite>(second[1]);
        Assert.Same(first[0], second[0]);
    }

    [Fact]
    public void Load_Meshes_PrimitiveAndTriangles()
    {
        var library = TestContent.Library();
        var cube = library.Load<Mesh>("Meshes/cube")!;
        var tri = library.Load<Mesh>("Meshes/tri")!;

        Assert.Equal((PrimitiveShape.Box, "cube", "Meshes/cube"), (cube.Shape, cube.Name, cube.Path));
        Assert.Null(cube.Vertices);
        Assert.Equal(PrimitiveShape.Custom, tri.Shape);
        Assert.Equal([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], tri.Vertices!);
        Assert.Equal([0, 1, 2], tri.Indices!);
        // With the vertices in the order 0, 1, 2 the edges give X × Y = +Z; the normals are
        // expected to point the opposite way.
        Assert.All(tri.Normals!, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    [Fact]
    public void Load_Fonts_FromAFontFileOrATtfInResources()
    {
        var library = TestContent.Library();
        var main = library.Load<Font>("Fonts/main")!;
        var direct = library.Load<Font>("Fonts/direct")!;

        // A font file can name a TTF that lies beside Resources/, in the content folder's own
        // Fonts/; a TTF inside Resources/ is loadable by its path alone.
        Assert.Equal(Path.Combine(TestContent.FixtureRoot, "Fonts", "stub.ttf"), main.FilePath);
        Assert.Equal(Path.Combine(TestContent.FixtureRoot, "Resources", "Fonts", "direct.ttf"), direct.FilePath);
        Assert.Equal("Fonts/direct", direct.Path);
    }
}
