namespace PorterRun.Engine.Content;

/// <summary>What a value needs from the file it is read in: its nodes (for "@path" references)
/// and the library (for content paths).</summary>
internal interface IReferenceScope
{
    /// <summary>The node at a path below the template's root ("" is the root); throws
    /// <see cref="ValueException"/> when there is none.</summary>
    SceneObject ResolveNode(string path);

    /// <summary>The asset or template at a content path, null when there is none.</summary>
    object? LoadReference(string contentPath);

    /// <summary>A sprite: an entry of a sheet ("ui/ui_fail") or a whole PNG ("Textures/wood").</summary>
    Sprite? LoadSprite(string contentPath);
}
