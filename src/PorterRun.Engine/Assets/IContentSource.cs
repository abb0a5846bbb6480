namespace PorterRun.Engine.Assets;

/// <summary>Where assets come from: templates, materials, sprites, meshes, fonts by path.</summary>
public interface IContentSource
{
    /// <summary>The asset at <paramref name="path"/> ("Maps/level3", "Materials/x_2"), or null when
    /// there is none. Templates are detached scene objects: instantiate them, never change them.</summary>
    object? Load(string path);

    /// <summary>Every asset at <paramref name="path"/> (for a sprite sheet: its texture and all of
    /// its sprites); empty when there is none.</summary>
    object[] LoadAll(string path);
}
