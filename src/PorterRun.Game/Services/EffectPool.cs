namespace PorterRun.Game.Services;

/// <summary>
/// Copies of the effect templates, kept for reuse: a shown effect that has played out goes back
/// here instead of being destroyed, so showing one in the middle of a run (a pick-up, a knock-off,
/// an emoji) makes no new objects once each template has been shown as often at once before.
/// <para>A free copy waits inactive under a holder at the origin; taken again it gets its
/// template's transform back, so it appears exactly where a new copy would.</para>
/// </summary>
public sealed class EffectPool
{
    private readonly Dictionary<SceneObject, Stack<SceneObject>> _free = new();
    // Which template each copy was made from, without keeping a copy alive: one destroyed with
    // its parent (a bag that fell off the track, with its glow) is simply gone.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<SceneObject, SceneObject> _templateOf = new();
    private SceneObject? _holder;

    /// <summary>Copies made so far, for checks.</summary>
    public int Made { get; private set; }

    /// <summary>
    /// A copy of <paramref name="template"/> placed under <paramref name="parent"/> (none: at the
    /// top of the scene) keeping the template's world pose, as <c>Instantiate</c> then
    /// <c>SetParent(parent, true)</c> would.
    /// With <paramref name="releaseWhenPlayed"/> it comes back here by itself once its particle
    /// system has stopped.
    /// </summary>
    public SceneObject Take(SceneObject template, SceneObject? parent, bool releaseWhenPlayed)
    {
        SceneObject? effect = null;
        if (_free.TryGetValue(template, out var free))
            while (free.Count > 0 && effect is null)
            {
                var candidate = free.Pop();
                if (candidate.IsAlive()) effect = candidate;
            }

        if (effect is not null)
        {
            effect.LocalPosition = template.LocalPosition;
            effect.LocalRotation = template.LocalRotation;
            effect.LocalScale = template.LocalScale;
            effect.SetParent(parent, true);
        }
        else
        {
            effect = MakeCopy(template);
            if (parent is not null) effect.SetParent(parent, true);
        }
        if (releaseWhenPlayed)
        {
            var auto = effect.GetComponent<ParticleAutoDestroyed>();
            // Added after the first play as a new copy always had it, so its start comes a frame later.
            if (auto is null) effect.AddComponent<ParticleAutoDestroyed>().pool = this;
        }
        return effect;
    }

    /// <summary>Makes copies of <paramref name="template"/> ahead, so that at least
    /// <paramref name="count"/> wait free: the first showing of an effect in the middle of a run
    /// then makes nothing. For effects shown with <c>releaseWhenPlayed</c>.</summary>
    public void Prepare(SceneObject template, int count)
    {
        int free = 0;
        if (_free.TryGetValue(template, out var waiting))
            foreach (var copy in waiting)
                if (copy.IsAlive()) free++;
        for (; free < count; free++)
        {
            var copy = MakeCopy(template);
            // As Take would add it at the first showing (an effect shown in a run plays once).
            copy.AddComponent<ParticleAutoDestroyed>().pool = this;
            Release(copy);
        }
    }

    private SceneObject MakeCopy(SceneObject template)
    {
        var copy = SceneObject.Instantiate(template);
        _templateOf.Add(copy, template);
        Made++;
        return copy;
    }

    /// <summary>Takes back a copy made here (false for anything else); giving one back twice is harmless.</summary>
    public bool Release(SceneObject effect)
    {
        if (!_templateOf.TryGetValue(effect, out var template)) return false;
        if (!effect.IsAlive()) return true;
        var holder = Holder();
        if (effect.Parent == holder) return true;
        effect.SetParent(holder, false);
        if (!_free.TryGetValue(template, out var free)) _free[template] = free = new Stack<SceneObject>();
        free.Push(effect);
        return true;
    }

    private SceneObject Holder()
    {
        if (_holder.IsAlive()) return _holder!;
        _holder = new SceneObject("effect pool") { SurvivesSceneLoad = true };
        _holder.SetActive(false);
        return _holder;
    }
}
