using System.Reflection;

namespace JellyRain.Engine.Hosting;

/// <summary>
/// Which build this is: the version and the commit it was built from, as the SDK writes them into
/// the program ("1.0.0+a1b2c3..."). Replays carry it, so that one from another build is known.
/// </summary>
public static class BuildInfo
{
    /// <summary>The whole id, version and commit, as replays carry it.</summary>
    public static string Id { get; } = typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>What <c>--version</c> prints.</summary>
    public static string Line => "JellyRain " + Describe(Id);

    /// <summary>A build id as people read it: "1.0.0 (commit a1b2c3d4e5f6)", the commit cut to 12 hex digits.</summary>
    public static string Describe(string id)
    {
        int plus = id.IndexOf('+');
        if (plus < 0 || plus == id.Length - 1) return $"{id} (commit unknown)";
        var commit = id[(plus + 1)..];
        return $"{id[..plus]} (commit {commit[..Math.Min(12, commit.Length)]})";
    }
}
