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
            if (File.Exists(full)) throw new HostUsageException($"--assets {explicitDirectory}: {full} is a file; name the game's assets folder");
            if (!Directory.Exists(full)) throw new HostUsageException($"--assets: no folder at {full}");
            if (!Directory.Exists(Path.Combine(full, "Scenes"))) throw new HostUsageException($"--assets {explicitDirectory}: {full} holds no game assets (it has no Scenes folder)");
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
