namespace PorterRun.Game.Common;

/// <summary>
/// Transform tweens of one kind (a gate's drop, her pull onto the finish line, ...), kept for the
/// same use by the objects of later levels. Those objects are new at every level, so a tween
/// kept by its own object would save nothing; kept here, a tween made once is re-aimed and played
/// again instead of made anew.
/// <para>A tween is handed out again only once it no longer plays, and only to the component
/// that took it or, once that one has been destroyed, to another. The taker alone keeps the
/// handle (in its tween list, killed when it is destroyed), so no live code holds a tween that
/// now plays for another.</para>
/// </summary>
internal sealed class KeptTweens(Func<SceneObject, Vector3, Tween> make)
{
    private readonly List<(Tween Tween, Component? Holder)> _kept = new();

    /// <summary>A tween as <c>make(target, end)</c> would make it (end in the units the kind's
    /// maker takes), playing from the next frame, for <paramref name="holder"/> to keep.</summary>
    public Tween Play(Component holder, SceneObject target, Vector3 end)
    {
        for (int i = 0; i < _kept.Count; i++)
        {
            var (tween, old) = _kept[i];
            if (old.IsAlive() && old != holder || tween.IsActive) continue;
            _kept[i] = (tween, holder);
            return tween.Reaim(target, end).Restart();
        }
        var made = make(target, end);
        _kept.Add((made, holder));
        return made;
    }

    /// <summary>Makes tweens ahead, stopped, until <paramref name="count"/> wait free, so that the
    /// first use in the middle of a run makes none. They are aimed at <paramref name="stand"/> for
    /// now and stopped before they first play, so nothing moves.</summary>
    public void Prepare(SceneObject stand, int count)
    {
        int free = 0;
        foreach (var (tween, holder) in _kept)
            if (!holder.IsAlive() && !tween.IsActive) free++;
        for (; free < count; free++)
        {
            var spare = make(stand, Vector3.Zero);
            spare.Kill();
            _kept.Add((spare, null));
        }
    }

    /// <summary>Every kind of a world: one set per world, as tweens run in their world's loop.</summary>
    public static WorldLocal<KeptTweens> Kind(Func<SceneObject, Vector3, Tween> make) => new(() => new KeptTweens(make));
}
