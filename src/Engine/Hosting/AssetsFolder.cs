namespace JellyRain.Engine.Hosting;

/// <summary>
/// Finds the assets folder: the one named on the command line; else "assets" next to the program
/// (a published build carries its assets there); else the first "assets" folder with a Scenes folder
/// found walking up from the current folder, then from the program's folder (a run from a source tree).
/// </summary>
public static class AssetsFolder
{
    /// <summary>The folder, or null when none is found. A folder named explicitly must exist.</summary>
    public static string? Find(string? explicitDirectory, string programDirectory, string currentDirectory)
    {
        if (explicitDirectory != null)
        {
            var full = Path.GetFullPath(explicitDirectory, currentDirectory);
            if (!Directory.Exists(full)) throw new HostUsageException($"--assets: no folder at {full}");
            return full;
        }
        var beside = Path.Combine(programDirectory, "assets");
        if (Directory.Exists(beside)) return Path.GetFullPath(beside);
        return WalkUp(currentDirectory) ?? WalkUp(programDirectory);
    }

    private static string? WalkUp(string start)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "Scenes"))) return candidate;
        }
        return null;
    }
}
