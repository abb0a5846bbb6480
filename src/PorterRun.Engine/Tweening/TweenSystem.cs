namespace PorterRun.Engine.Tweening;

/// <summary>
/// Advances a world's running tweens in its update pass (stage 4 of <see cref="World.StepFrame"/>),
/// in the order they were made, by the frame's scaled time. A tween made during a frame first
/// advances in the next one. Finished tweens and tweens taken into a sequence leave the list
/// in the same pass; the list is compacted in place, so a steady set of tweens allocates nothing.
/// </summary>
internal sealed class TweenSystem(World world) : IWorldSystem
{
    private readonly List<Tween> _running = new();

    /// <summary>Running tweens that stand alone (not counting elements of sequences).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in _running) if (t.IsActive && t._sequence is null) n++;
            return n;
        }
    }

    public void Add(Tween tween)
    {
        tween._createdFrame = world.Clock.FrameCount;
        tween._listed = true;
        _running.Add(tween);
    }

    /// <summary>A restarted tween: like a new one, it first advances in the next frame; it joins
    /// the list again unless it is still in it (then it keeps its place).</summary>
    public void Relist(Tween tween)
    {
        if (tween._listed) tween._createdFrame = world.Clock.FrameCount;
        else Add(tween);
    }

    public void UpdatePass(float dt)
    {
        long frame = world.Clock.FrameCount;
        int count = _running.Count; // tweens made by callbacks wait for the next frame anyway
        int write = 0, i = 0;
        try
        {
            for (; i < count; i++)
            {
                var t = _running[i];
                if (!Keeps(t)) { t._listed = false; continue; }
                if (!t.IsPaused && t._createdFrame != frame)
                {
                    try { t.Advance(dt); }
                    catch (Exception ex)
                    {
                        // A faulty callback ends its tween; the others go on (or, when the
                        // world rethrows, the finally below leaves the list consistent).
                        t.Kill();
                        world.ReportException(ex, "tween callback");
                    }
                }
                if (Keeps(t)) _running[write++] = t;
                else t._listed = false;
            }
        }
        finally
        {
            // The rest of the list (after a fault, and those made during the pass) stays, in order.
            for (; i < _running.Count; i++)
                if (Keeps(_running[i])) _running[write++] = _running[i];
                else _running[i]._listed = false;
            _running.RemoveRange(write, _running.Count - write);
        }
    }

    private static bool Keeps(Tween t) => t.IsActive && t._sequence is null;

    public void Dispose()
    {
        foreach (var t in _running) { t.Kill(); t._listed = false; }
        _running.Clear();
    }
}
