using System.Runtime.CompilerServices;
using Raylib_cs;
using Image = Raylib_cs.Image;
using EngineTexture = PorterRun.Engine.Assets.Texture;

namespace PorterRun.Desktop.Draw;

/// <summary>GPU copies of the engine's textures, made on first use: from the image file, or from
/// pixels made in code. A texture that cannot be loaded is drawn as plain white (the material
/// colour alone) and reported once.</summary>
internal sealed unsafe class TextureLibrary : IDisposable
{
    private readonly ConditionalWeakTable<EngineTexture, StrongBox<Texture2D>> _cache = new();
    private readonly List<Texture2D> _owned = new();
    // Copies of content textures: let go of after a reload, when the old content is gone.
    private readonly List<Texture2D> _fromContent = new();

    /// <summary>Raylib's 1 × 1 white texture: multiplying by it leaves the colour.</summary>
    public Texture2D White { get; } = RaylibWhite();

    /// <summary>Raylib's own 1 × 1 white texture (it owns it: nothing to unload). Needs the window.</summary>
    public static Texture2D RaylibWhite() => new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public Texture2D Get(EngineTexture? texture)
    {
        if (texture is null) return White;
        if (_cache.TryGetValue(texture, out var box)) return box.Value;
        var made = Load(texture);
        _cache.Add(texture, new StrongBox<Texture2D>(made));
        return made;
    }

    /// <summary>Takes ownership of a texture made elsewhere in the renderer (unloaded on dispose).</summary>
    public Texture2D Own(Texture2D texture)
    {
        _owned.Add(texture);
        return texture;
    }

    private Texture2D Load(EngineTexture texture)
    {
        Texture2D made = default;
        if (texture.Pixels is { } px && texture.Width > 0 && texture.Height > 0 && px.Length >= texture.Width * texture.Height * 4)
        {
            fixed (byte* p = px)
            {
                var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                made = Raylib.LoadTextureFromImage(image);
            }
        }
        else if (texture.FilePath is { Length: > 0 } path && File.Exists(path))
        {
            made = Raylib.LoadTexture(path);
        }
        if (made.Id == 0)
        {
            Engine.Log.Warning($"texture \"{texture.Name}\" could not be loaded ({texture.FilePath ?? "no file, no pixels"}); drawn white");
            return White;
        }
        Raylib.SetTextureFilter(made, TextureFilter.Bilinear);
        _fromContent.Add(made);
        return made;
    }

    /// <summary>Unloads every copy made of a content texture (call between frames, after the
    /// content was replaced): one still in use is uploaded again when next drawn.</summary>
    public void ReleaseContentCopies()
    {
        foreach (var t in _fromContent) Raylib.UnloadTexture(t);
        _fromContent.Clear();
        _cache.Clear();
    }

    /// <summary>GPU copies of content textures held now.</summary>
    public int ContentCopies => _fromContent.Count;

    public void Dispose()
    {
        ReleaseContentCopies();
        foreach (var t in _owned) Raylib.UnloadTexture(t);
        _owned.Clear();
    }
}
