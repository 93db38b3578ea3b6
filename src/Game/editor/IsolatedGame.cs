using System.Reflection;
using System.Runtime.Loader;

namespace JellyRain.Game.Editor;

/// <summary>
/// A fresh copy of the game's own assemblies (every one found in <see cref="Folder"/>; the .NET
/// framework stays shared). The game keeps its managers in statics, so a level can be played in
/// the background, beside the running game or beside other plays, only in a copy of its own.
/// Everything crosses the boundary as text and framework types.
/// </summary>
public sealed class IsolatedGame : AssemblyLoadContext
{
    public IsolatedGame(string folder) : base("JellyRain isolated game", isCollectible: true)
    {
        Folder = folder;
    }

    public string Folder { get; }

    /// <summary>A public static method of a type in one of the copied assemblies.</summary>
    /// <exception cref="FileNotFoundException">The assembly is not in the folder.</exception>
    public MethodInfo StaticMethod(string assembly, string type, string method)
    {
        var path = Path.Combine(Folder, assembly + ".dll");
        if (!File.Exists(path)) throw new FileNotFoundException($"{assembly}.dll is not in {Folder}", path);
        var loaded = LoadFromAssemblyPath(path);
        var found = loaded.GetType(type, throwOnError: true)!;
        return found.GetMethod(method, BindingFlags.Public | BindingFlags.Static)
            ?? throw new MissingMethodException(type, method);
    }

    protected override Assembly? Load(AssemblyName name)
    {
        var path = Path.Combine(Folder, name.Name + ".dll");
        if (!File.Exists(path) || IsFramework(name)) return null;
        return LoadFromAssemblyPath(path);
    }

    private static bool IsFramework(AssemblyName name) =>
        name.Name != null && (name.Name.StartsWith("System.", StringComparison.Ordinal) || name.Name.StartsWith("Microsoft.", StringComparison.Ordinal) || name.Name is "System" or "mscorlib" or "netstandard");
}
