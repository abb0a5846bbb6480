using System.Diagnostics;
using PorterRun.Engine;
using PorterRun.Game;
using PorterRun.Players;

namespace PorterRun.Bench.Benchmarks;

// A window session of the shipped game: several levels, won by the bot and lost by a careless
// player in turn, stepped with the window host at fixed 1/60 s frames and the cap off.
public sealed partial class RenderBench
{
    /// <summary>Frames after a level is entered that still count as "at the level change": its
    /// first drawing uploads what the new level needs.</summary>
    private const int LevelChangeFrames = 5;

    /// <summary>Work is main-thread CPU time per frame (what the machine's other load cannot
    /// inflate); wall time per frame beside it.</summary>
    private readonly record struct Session(double EntryWorkMax, double EntryWorkMedian, double EntryWallMax, int LevelChanges, int Deaths, int Gen0, long Frames,
        double[] Work, double[] Wall, long AllocatedBytes);

    /// <summary>Plays <paramref name="frames"/> frames; the first level's entry (boot) is not a
    /// level change. Nothing is allocated by the loop itself, so the gen0 count is the game's.</summary>
    private static Session PlaySession(WindowHost host, int frames)
    {
        using var silence = Log.AddSink(_ => { });
        using var game = new SimBench.BootedGame(seed: 5);
        var world = game.World;
        // As the game does while its loading screen shows; the scenery layouts and compiling it
        // starts are load work, done before play is measured.
        host.Prepare((ContentLibrary)world.ContentSource!);
        host.WaitPrepared();
        var input = new ScriptedInput(new InputScript());
        var pilot = new AutoPilot();
        var careless = new CarelessPlayer(5);
        var work = new double[frames];
        var wall = new double[frames];
        var entries = new double[frames];
        var entriesWall = new double[frames];
        int changes = 0, deaths = 0, runs = 0;
        var level = game.Level;
        bool failedSeen = false;
        long sinceChange = long.MaxValue;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        int gen0 = GC.CollectionCount(0);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long next = world.Clock.FrameCount + 1;
            // Every other run the careless player steers, so the session has its deaths.
            if (runs % 2 == 0) pilot.Feed(world, input, next);
            else
            {
                if (careless.Steer(world) is float dx) input.Injected.Add(new InputEvent(next, InputEventKind.Update, dx));
                if (pilot.Click(world) is string button) input.Injected.Add(new InputEvent(next, InputEventKind.Click, 0, button));
            }
            long t0 = Stopwatch.GetTimestamp();
            double cpu0 = Measure.ThreadCpuMs();
            host.StepOnce(world, input);
            work[i] = Measure.ThreadCpuMs() - cpu0;
            wall[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            var run = game.Run;
            if (run.Phase == RunPhase.Result && run.Screen?.GetComponent<LevelScreen>() is { Passed: false } && !failedSeen) { deaths++; failedSeen = true; }
            if (game.Level != level)
            {
                level = game.Level;
                runs++;
                failedSeen = false;
                sinceChange = 0;
            }
            if (sinceChange <= LevelChangeFrames)
            {
                if (sinceChange == 0) changes++;
                entries[changes - 1] = Math.Max(entries[changes - 1], work[i]);
                entriesWall[changes - 1] = Math.Max(entriesWall[changes - 1], wall[i]);
                sinceChange++;
            }
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
        int collections = GC.CollectionCount(0) - gen0;
        var entryWork = entries[..changes];
        Array.Sort(entryWork);
        Array.Sort(work);
        Array.Sort(wall);
        return new Session(changes == 0 ? 0 : entryWork[^1], Measure.Percentile(entryWork, 50), entriesWall[..changes].DefaultIfEmpty().Max(),
            changes, deaths, collections, frames, work, wall, bytes);
    }

    /// <summary>Main-thread CPU per frame of level play at 60 fps, with Raylib's own frame cap
    /// (which busy-waits the end of each frame) and with the host's, in alternating blocks.</summary>
    private static (double Raylib, double Host, double HostFps) CappedCpu(WindowHost host, int blocks, int framesPerBlock)
    {
        using var silence = Log.AddSink(_ => { });
        using var game = new SimBench.BootedGame(seed: 9, level: 1);
        host.Prepare((ContentLibrary)game.World.ContentSource!);
        var input = new ScriptedInput(new InputScript());
        var pilot = new AutoPilot();
        double raylibCpu = 0, hostCpu = 0, hostWall = 0;
        int raylibFrames = 0, hostFrames = 0;
        for (int b = 0; b < blocks; b++)
        {
            bool ours = b % 2 == 1;
            host.FrameCap = ours;
            Raylib_cs.Raylib.SetTargetFPS(ours ? 0 : 60);
            // Settle into the new pace first.
            for (int i = 0; i < 10; i++) Step();
            double cpu0 = Measure.ThreadCpuMs();
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < framesPerBlock; i++) Step();
            double cpu = Measure.ThreadCpuMs() - cpu0;
            if (ours) { hostCpu += cpu; hostFrames += framesPerBlock; hostWall += Stopwatch.GetElapsedTime(t0).TotalSeconds; }
            else { raylibCpu += cpu; raylibFrames += framesPerBlock; }
        }
        host.FrameCap = false;
        Raylib_cs.Raylib.SetTargetFPS(0);
        return (raylibCpu / raylibFrames, hostCpu / hostFrames, hostFrames / hostWall);

        void Step()
        {
            pilot.Feed(game.World, input, game.World.Clock.FrameCount + 1);
            host.StepOnce(game.World, input);
        }
    }

    private static void SessionFigures(WindowHost host, string[] args, Reporter report)
    {
        // Ten minutes of play at 60 frames a second.
        int frames = SimBench.IntArg(args, "--session-frames", 36_000);
        var s = PlaySession(host, frames);
        report.Figure("session_frames", s.Frames, "frames");
        report.Figure("session_level_changes", s.LevelChanges, "count");
        report.Figure("session_failed_runs", s.Deaths, "count");
        report.Figure("level_entry_work_max", s.EntryWorkMax, "ms");
        report.Figure("level_entry_work_median", s.EntryWorkMedian, "ms");
        report.Figure("level_entry_wall_max", s.EntryWallMax, "ms");
        report.Figure("session_work_p50", Measure.Percentile(s.Work, 50), "ms");
        report.Figure("session_work_max", s.Work[^1], "ms");
        report.Figure("session_wall_p50", Measure.Percentile(s.Wall, 50), "ms");
        report.Figure("session_wall_max", s.Wall[^1], "ms");
        report.Figure("session_alloc_per_level_change", s.LevelChanges == 0 ? 0 : s.AllocatedBytes / (double)s.LevelChanges, "bytes");
        report.Figure("session_gc_gen0", s.Gen0, "count");
        CappedCpuFigures(host, report);
    }

    private static void CappedCpuFigures(WindowHost host, Reporter report)
    {
        var (raylib, ours, fps) = CappedCpu(host, 6, 300);
        report.Figure("main_thread_cpu_per_frame", ours, "ms");
        report.Figure("main_thread_cpu_per_frame_raylib_cap", raylib, "ms");
        report.Figure("capped_fps", fps, "fps");
    }
}
