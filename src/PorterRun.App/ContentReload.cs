using PorterRun.Engine;
using PorterRun.Game;

namespace PorterRun.App;

/// <summary>
/// Hot reload for the level designer (F5 in the window): reads the content folder again into a
/// fresh library, checks it as start-up does and then every other file in it, and only when all
/// of it is good makes it the game's content and restarts the level on screen from it. A broken file leaves the game running on the
/// content it had, and the problem comes back as one line for the screen. Call between frames.
/// </summary>
public static class ContentReload
{
    /// <summary>Reloads the content folder the game is playing from. Null when the level was
    /// restarted from the reloaded files; otherwise the one-line problem, and nothing changed.</summary>
    public static string? Reload(World world)
    {
        var (problem, detail) = TryReload(world);
        // The log gets the whole chain (which template placed the broken file) when there is one.
        if (problem is not null) Log.Warning($"reload: {detail ?? problem}");
        return problem;
    }

    /// <summary>Null problem when done; else the line for the screen and, when longer, the one for the log.</summary>
    private static (string? Problem, string? Detail) TryReload(World world)
    {
        if (world.ContentSource is not ContentLibrary current) return ("no content folder is loaded", null);
        var game = LevelRun.Instance;
        if (game is null) return ("the game has not started yet", null);

        ContentLibrary fresh;
        try
        {
            // The checks start-up runs, so a folder the game would refuse to start on is refused
            // here with the same line; then what only a reload checks.
            fresh = PlatformSetup.InstallContent(current.Root);
            if (ReloadProblem(fresh) is { Problem: not null } found) return found;
        }
        catch (Exception ex) when (ex is ContentException or MissingContentException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return (FirstLine(ex.Message), null);
        }

        int level = DataManager.Instance?.PlayedTemplate ?? 1;
        Install(world, fresh);
        try { game.EnterLevel(level); }
        catch (Exception ex) when (ex is ContentException or MissingContentException)
        {
            // Every file loads, but the level lacks something the game needs: back to the old content.
            Install(world, current);
            game.EnterLevel(level);
            return (FirstLine(ex.Message), null);
        }
        Log.Info($"content reloaded from {current.Root}: level {level} restarted");
        return (null, null);
    }

    /// <summary>The first thing wrong with <paramref name="library"/> beyond what start-up checks,
    /// or null: every file in it must load (start-up loads only what every run needs, the rest
    /// when used), and the scenery overrides must read.</summary>
    private static (string? Problem, string? Detail) ReloadProblem(ContentLibrary library)
    {
        var errors = library.CheckAll();
        if (errors.Count > 0)
        {
            // One broken file shows up once per file that uses it: the screen names the file itself.
            var first = FirstLine(errors[0].Message);
            var detail = first + (errors.Count > 1 ? $" ({errors.Count - 1} more problems)" : "");
            int chain = first.IndexOf(" (referred to by ", StringComparison.Ordinal);
            if (chain < 0) chain = first.IndexOf(" (placed by ", StringComparison.Ordinal);
            return (chain > 0 ? first[..chain] : first, detail);
        }
        try { SceneryOverrides.Load(library.Root); }
        catch (FormatException ex) { return ($"{SceneryOverrides.FilePath}: {ex.Message}", null); }
        return (null, null);
    }

    private static void Install(World world, ContentLibrary library)
    {
        PlatformSetup.UseContent(world, library);
        // Sprites of the HUD come from the atlas cache: they must come from the new files too.
        ResManager.Instance?.Atlases.Clear();
    }

    private static string FirstLine(string s)
    {
        int nl = s.IndexOf('\n');
        return (nl < 0 ? s : s[..nl]).Trim();
    }
}
