namespace PorterRun.Game.Player;

// A carried bag's sway, the hand's load parameter and her other tweens, without garbage at each pick-up.
public partial class Runner
{
    /// <summary>Sways kept for the bags of this world's runs, each with the bag it sways (none
    /// for one made ahead). A sway is taken back only once its bag has been destroyed, so no live
    /// bag still holds it as its <see cref="Bag.anim"/>.</summary>
    private static readonly WorldLocal<List<(Sequence Sway, SceneObject? Bag)>> _sways = new(static () => new());

    /// <summary>Side to side and back, c degrees each way about the bag's own upright y, for ever.</summary>
    private static Sequence Sway(SceneObject bag, float y, int c)
    {
        var pool = _sways.Current;
        for (int i = 0; i < pool.Count; i++)
        {
            var (old, holder) = pool[i];
            if (holder.IsAlive()) continue;
            old.Kill();
            old[0].Reaim(bag, new Vector3(0, y, -c));
            old[1].Reaim(bag, new Vector3(0, y, 0));
            old[2].Reaim(bag, new Vector3(0, y, c));
            old[3].Reaim(bag, new Vector3(0, y, 0));
            old.SetTarget(bag);
            old.Restart();
            pool[i] = (old, bag);
            return old;
        }
        var sway = MakeSway(bag, y, c);
        pool.Add((sway, bag));
        return sway;
    }

    private static Sequence MakeSway(SceneObject bag, float y, int c)
    {
        var sway = Tweens.Sequence()
            .Append(Tweens.LocalRotateTo(bag, new Vector3(0, y, -c), 0.25f).SetEase(Ease.Linear))
            .Append(Tweens.LocalRotateTo(bag, new Vector3(0, y, 0), 0.25f).SetEase(Ease.Linear))
            .Append(Tweens.LocalRotateTo(bag, new Vector3(0, y, c), 0.25f).SetEase(Ease.Linear))
            .Append(Tweens.LocalRotateTo(bag, new Vector3(0, y, 0), 0.25f).SetEase(Ease.Linear));
        sway.SetLoops(-1);
        sway.SetTarget(bag);
        return sway;
    }

    /// <summary>Makes sways ahead, stopped, so that every bag of <paramref name="level"/> can be
    /// picked up without making one in the middle of the run: a level with more bags than any
    /// before would otherwise make its sways as she picks them up.</summary>
    internal static void PrepareSways(SceneObject level)
    {
        var bags = new List<Bag>();
        level.GetComponentsInChildren(bags, includeInactive: true);
        var pool = _sways.Current;
        int free = 0;
        foreach (var (_, holder) in pool)
            if (!holder.IsAlive()) free++;
        for (; free < bags.Count; free++)
        {
            // Aimed at the level for now and stopped before it first plays, so nothing moves.
            var spare = MakeSway(level, 0, 0);
            spare.Kill();
            pool.Add((spare, null));
        }
    }
    /// <summary>A hand's load tween at a pick-up or a delivery, kept for the world's later ones.
    /// One that is still playing is never taken (two quick pick-ups of a hand overlap, as made
    /// ones did), nor one that a live runner keeps in her tween list (she kills it when she goes).</summary>
    private sealed class HandLoad
    {
        public Runner? Owner;
        public Runner? ListedBy;
        public string Param = "";
        public float From, To;
        public readonly Tween Tween;

        public bool IsFree => !Tween.IsActive && !ListedBy.IsAlive();

        public HandLoad(Animator anim)
        {
            // Driven 0 to 1 and mapped here, so from and to can change from one use to the next;
            // the end is written exactly, as a tween of the parameter itself would.
            Tween = Tweens.Float(0f, 1f, 0.2f, v => Owner?.SetHandParameter(Param, From + (To - From) * v))
                .SetTarget(anim).OnComplete(() => Owner?.SetHandParameter(Param, To));
        }
    }

    private static readonly WorldLocal<List<HandLoad>> _handLoads = new(static () => new List<HandLoad>());

    /// <summary>Tweens the hand's load parameter from where it is to <paramref name="target"/> in
    /// 0.2 s; <paramref name="listed"/> when the caller puts the tween in <see cref="TweenOwner.OwnTweens"/>.</summary>
    private Tween ReplayHandLoad(Animator anim, string param, float target, bool listed)
    {
        var loads = _handLoads.Current;
        HandLoad? load = null;
        foreach (var l in loads)
            if (l.IsFree) { load = l; break; }
        if (load is null) loads.Add(load = new HandLoad(anim));
        load.Owner = this;
        load.ListedBy = listed ? this : null;
        load.Param = param;
        load.From = anim.GetFloat(param);
        load.To = target;
        return load.Tween.SetTarget(anim).Restart();
    }

    // Tweens of her own moves and of the delivery figures, kept for the runners of later levels
    // (she is new at every level).
    private static readonly WorldLocal<KeptTweens> _finishPullsX = KeptTweens.Kind(static (o, end) => Tweens.LocalMoveXTo(o, end.X, 0.5f));
    private static readonly WorldLocal<KeptTweens> _finishPullsZ = KeptTweens.Kind(static (o, end) => Tweens.LocalMoveZTo(o, end.X, 0.5f));
    private static readonly WorldLocal<KeptTweens> _figureTurns = KeptTweens.Kind(static (o, end) => Tweens.RotateTo(o, end, 0.5f));
    private static readonly WorldLocal<KeptTweens> _uprightTurns = KeptTweens.Kind(static (o, end) => Tweens.RotateTo(o, end, 0.5f).SetEase(Ease.Linear));
    private static readonly WorldLocal<KeptTweens> _winTurns = KeptTweens.Kind(static (o, end) => Tweens.RotateTo(o, end, 1f));

    // Enough of each waits made for one level: the first use in a run then makes none.
    private void PrepareTweens(int deliveryPoints)
    {
        // Loads overlap for quick pick-ups; each delivery keeps one in her list for the level.
        if (animator is { } anim)
        {
            var loads = _handLoads.Current;
            int free = 0;
            foreach (var l in loads)
                if (l.IsFree) free++;
            for (; free < 3 + deliveryPoints; free++)
            {
                var load = new HandLoad(anim);
                load.Tween.Kill();
                loads.Add(load);
            }
        }
        _finishPullsX.Current.Prepare(Owner, 1);
        _finishPullsZ.Current.Prepare(Owner, 1);
        _figureTurns.Current.Prepare(Owner, 2);
        _uprightTurns.Current.Prepare(Owner, 1);
        _winTurns.Current.Prepare(Owner, 1);
    }
}
