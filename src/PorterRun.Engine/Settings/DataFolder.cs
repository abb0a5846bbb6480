namespace PorterRun.Engine.Settings;

/// <summary>
/// Where the game keeps what it writes: the settings file, the analytics log, screenshots.
/// On Linux the XDG rule ($XDG_DATA_HOME, else ~/.local/share); elsewhere the platform's
/// application-data folder; in both cases a folder named <see cref="AppFolderName"/> below it.
/// </summary>
public static class DataFolder
{
    public const string AppFolderName = "PorterRun";

    /// <summary>The data folder of the running game: the folder of
    /// <see cref="SettingsStore.Current"/> when the host has set one (it honours <c>--data-dir</c>),
    /// otherwise <see cref="Default"/>. Not created by reading it.</summary>
    public static string Current => SettingsStore.CurrentOrNull?.DataFolder ?? Default;

    /// <summary>The platform's default data folder for this user.</summary>
    public static string Default =>
        Resolve(Environment.GetEnvironmentVariable,
                Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
                OperatingSystem.IsLinux());

    /// <summary>The default folder for the given environment, home folder and platform.</summary>
    internal static string Resolve(Func<string, string?> environment, string home, bool isLinux)
    {
        if (isLinux)
        {
            // The XDG rule ignores a relative XDG_DATA_HOME as invalid.
            var xdg = environment("XDG_DATA_HOME");
            var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(home, ".local", "share");
            return Path.Combine(baseDir, AppFolderName);
        }
        // Without the Create option this returns "" when the folder does not exist yet.
        var appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData,
                                                Environment.SpecialFolderOption.Create);
        return Path.Combine(string.IsNullOrEmpty(appData) ? home : appData, AppFolderName);
    }
}
