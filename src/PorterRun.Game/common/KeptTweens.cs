namespace PorterRun.Game;

/// <summary>
/// Transform tweens of one kind (a gate's drop, her pull onto the finish line, ...), kept for the
/// same use by the objects of later levels. Those objects are new at every level, so a tween
/// kept by its own object would save nothing; kept here, a tween made once is re-aimed and played
/// again instead of made anew.
/// <para>A tween is handed out again only once the component that took it has been destroyed
/// and the tween no longer plays. That component alone kept the handle (in its tween list,
/// killed when it is destroyed), so no live code holds a tween that now plays for another.</para>
/// </summary>
internal sealed class KeptTweens(Func<SceneObject, Vector3, Tween> make)
{
    private readonly List<(Tween Tween, Component Holder)> _kept = new();

    /// <summary>A tween as <c>make(target, end)</c> would make it (end in the units the kind's
    /// maker takes), playing from the next frame, for <paramref name="holder"/> to keep.</summary>
    public Tween Play(Component holder, SceneObject target, Vector3 end)
    {
        for (int i = 0; i < _kept.Count; i++)
        {
            var (tween, old) = _kept[i];
            if (old.IsAlive() || tween.IsActive) continue;
            _kept[i] = (tween, holder);
            return tween.Reaim(target, end).Restart();
        }
        var made = make(target, end);
        _kept.Add((made, holder));
        return made;
    }

    /// <summary>Every kind of a world: one set per world, as tweens run in their world's loop.</summary>
    public static WorldLocal<KeptTweens> Kind(Func<SceneObject, Vector3, Tween> make) => new(() => new KeptTweens(make));
}
