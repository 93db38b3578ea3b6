using System.Runtime.CompilerServices;
using JellyRain.Engine.Hosting;

namespace JellyRain.Proof.Tests;

/// <summary>Where the repository is, seen from the test's folder.</summary>
public static class ProofPaths
{
    /// <summary>
    /// The assets folder up from the test's folder, and else up from this source file: builds with an
    /// artifacts folder elsewhere run the tests from outside the repository.
    /// </summary>
    public static string RepoAssets { get; } = Find();

    private static string Find([CallerFilePath] string sourceFile = "")
    {
        var found = AssetsFolder.Find(null, AppContext.BaseDirectory, AppContext.BaseDirectory);
        var sourceDir = Path.GetDirectoryName(sourceFile);
        if (found == null && !string.IsNullOrEmpty(sourceDir)) found = AssetsFolder.Find(null, sourceDir, sourceDir);
        return found ?? throw new InvalidOperationException($"no assets/Scenes folder above {AppContext.BaseDirectory} or {sourceFile}");
    }
}
