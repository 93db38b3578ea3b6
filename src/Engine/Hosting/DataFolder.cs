/*
 * Works out a per-user folder path from the platform, environment variables and home folder,
 * without creating anything on disk. Default passes in the real machine's values, while
 * ForPlatform takes them as arguments, so any platform's rules can be run on any machine.
 */
namespace JellyRain.Engine.Hosting;

public enum HostPlatform { Linux, Windows, MacOS }

/// <summary>The game's per-user data folder: preferences (prefs.json) and the log (log.txt).</summary>
public static class DataFolder
{
    public const string AppName = "JellyRain";

    public static HostPlatform CurrentPlatform =>
        OperatingSystem.IsWindows() ? HostPlatform.Windows : OperatingSystem.IsMacOS() ? HostPlatform.MacOS : HostPlatform.Linux;

    /// <summary>The default folder for this machine's user.</summary>
    public static string Default() => ForPlatform(
        CurrentPlatform,
        Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>
    /// Linux: $XDG_DATA_HOME/JellyRain, else ~/.local/share/JellyRain. Windows: %APPDATA%\JellyRain.
    /// macOS: ~/Library/Application Support/JellyRain.
    /// </summary>
    public static string ForPlatform(HostPlatform platform, Func<string, string?> environment, string home)
    {
        // HOME wins over the passed home on every platform; the current directory is the last
        // resort.
        string homeDir = Usable(environment("HOME")) ?? Usable(home) ?? Directory.GetCurrentDirectory();
        switch (platform)
        {
            case HostPlatform.Windows:
                {
                    // Without APPDATA, a USERPROFILE of C:\Users\me leads to
                    // C:\Users\me\AppData\Roaming\JellyRain.
                    var appData = Usable(environment("APPDATA")) ?? Path.Combine(Usable(environment("USERPROFILE")) ?? homeDir, "AppData", "Roaming");
                    return Path.Combine(appData, AppName);
                }
            case HostPlatform.MacOS:
                return Path.Combine(homeDir, "Library", "Application Support", AppName);
            default:
                {
                    // The XDG rules ignore a relative XDG_DATA_HOME.
                    var xdg = Usable(environment("XDG_DATA_HOME"));
                    // With HOME=/home/me, a value of "data" is not rooted, so the result is
                    // /home/me/.local/share/JellyRain.
                    var dataHome = xdg != null && Path.IsPathRooted(xdg) ? xdg : Path.Combine(homeDir, ".local", "share");
                    return Path.Combine(dataHome, AppName);
                }
        }
    }

    /// <summary>
    /// Turns blank values into null so that each ?? chain moves on to its next fallback.
    /// </summary>
    private static string? Usable(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;
}
