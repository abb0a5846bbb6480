namespace PorterRun.Game.Wardrobe;

/// <summary>
/// Puts the wardrobe on the level: the outfit's colours on her model and ragdoll, the bag style
/// on every bag of the level, the trail behind her. A look's materials are named like the ones
/// they replace, so a renderer finds its new material by the last part of its material's path.
/// Done when the level is built (and by the wardrobe's preview), never during the run.
/// </summary>
public static class RunnerLook
{
    public const string OwnOutfit = "Characters/Materials";
    public const string OwnBag = "Materials";
    public const string TrailName = "wardrobe_trail";

    private static readonly string[] OutfitParts = ["top", "top_trim", "trousers", "shoe", "sole", "hair", "hair_tie"];
    private static readonly string[] BagParts = ["bag", "bag_band"];

    /// <summary>What she wears now, as stored.</summary>
    public static void DressFromStore(SceneObject runner, SceneObject? level)
    {
        Dress(runner, level, WardrobeStore.Worn(WardrobeKind.Outfit), WardrobeStore.Worn(WardrobeKind.Bag), WardrobeStore.Worn(WardrobeKind.Trail));
    }

    /// <summary>The given items (null: her own of that kind).</summary>
    public static void Dress(SceneObject runner, SceneObject? level, WardrobeItem? outfit, WardrobeItem? bag, WardrobeItem? trail)
    {
        Recolour(runner, OutfitParts, outfit?.Look ?? OwnOutfit);
        if (level is not null)
            foreach (var b in level.GetComponentsInChildren<Bag>(includeInactive: true)) Recolour(b.Owner, BagParts, bag?.Look ?? OwnBag);
        // Bags already in her hands are no longer below the level.
        foreach (var b in runner.GetComponentsInChildren<Bag>(includeInactive: true)) Recolour(b.Owner, BagParts, bag?.Look ?? OwnBag);
        SetTrail(runner, trail);
    }

    private static void Recolour(SceneObject root, string[] parts, string folder)
    {
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var path = renderer.Material?.Path;
            if (string.IsNullOrEmpty(path)) continue;
            string part = path[(path.LastIndexOf('/') + 1)..];
            if (Array.IndexOf(parts, part) < 0) continue;
            if (Content.Load<Material>(folder + "/" + part) is { } material) renderer.Material = material;
        }
    }

    private static void SetTrail(SceneObject runner, WardrobeItem? trail)
    {
        var old = runner.GetChildByName(TrailName);
        if (old.IsAlive()) old!.DestroyImmediate();
        if (trail is null || Content.Load<SceneObject>(trail.Look) is not { } template) return;
        var effect = SceneObject.Instantiate(template);
        effect.Name = TrailName;
        effect.SetParent(runner, false);
        effect.LocalPosition = new Vector3(0, 0.25f, -0.2f);
    }
}
