using System.Runtime.CompilerServices;
using JellyRain.Engine.Hosting;

namespace JellyRain.LevelCheck;

/// <summary>The game's assets folder, for a checker run from the source tree or from a build folder elsewhere.</summary>
public static class RepoAssets
{
    /// <summary>
    /// Up from the current folder and from the program's folder (as the game finds it), and else up
    /// from this source file: builds with an artifacts folder outside the tree run from elsewhere.
    /// </summary>
    public static string Find([CallerFilePath] string sourceFile = "")
    {
        var found = AssetsFolder.Find(null, AppContext.BaseDirectory, Environment.CurrentDirectory);
        if (found != null) return found;
        var sourceDir = Path.GetDirectoryName(sourceFile);
        if (!string.IsNullOrEmpty(sourceDir)) found = AssetsFolder.Find(null, sourceDir, sourceDir);
        return found ?? throw new DirectoryNotFoundException(
            $"no assets folder with Scenes above {Environment.CurrentDirectory} or {AppContext.BaseDirectory}; name one with --assets");
    }
}
