namespace PorterRun.Engine.UI;

/// <summary>
/// One opacity for a whole subtree: every widget below multiplies its colour's alpha by the
/// <see cref="Alpha"/> of each enabled fade group on its object and above it. Buttons under a
/// group with alpha 0, or with <see cref="Interactable"/> off, take no clicks.
/// </summary>
public sealed class FadeGroup : Component
{
    public float Alpha = 1;
    public bool Interactable = true;

    /// <summary>The product of the alphas of the enabled fade groups on <paramref name="o"/> and its ancestors.</summary>
    public static float EffectiveAlpha(SceneObject o)
    {
        float alpha = 1f;
        for (var p = o; p is not null; p = p.Parent)
        {
            var components = p._components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is FadeGroup g && g.Enabled && !g.IsDestroyed) alpha *= Math.Clamp(g.Alpha, 0f, 1f);
        }
        return alpha;
    }

    /// <summary>False when an enabled fade group on <paramref name="o"/> or above it is not interactable.</summary>
    public static bool AllowsClicks(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            var components = p._components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is FadeGroup { Enabled: true, Interactable: false } g && !g.IsDestroyed) return false;
        }
        return true;
    }
}
