using JellyRain.Engine;

namespace JellyRain.Game;

/// <summary>
/// Looks the interface's objects up in the scene and notes every one that is missing instead of
/// stopping at the first, so that one error names them all. A missing object is stood in for by a
/// detached object named by its path, so that the lookups below it go on and are named too; the
/// stand-ins never reach the scene, because <see cref="ThrowIfMissing"/> ends the binding first.
/// </summary>
internal sealed class SceneBinding(World world)
{
    private readonly List<string> missing = new();
    private readonly HashSet<GameObject> standIns = new(ReferenceEqualityComparer.Instance);

    /// <summary>An object found by name in the whole scene.</summary>
    public GameObject Named(string name) => world.Find(name) ?? Missing(name, $"an object named \"{name}\"");

    /// <summary>The descendant of <paramref name="parent"/> at <paramref name="path"/>.</summary>
    public GameObject At(GameObject parent, string path) =>
        parent.Find(path) ?? Missing(parent.Path + "/" + path, standIns.Contains(parent) ? null : parent.Path + "/" + path);

    /// <summary>The component <typeparamref name="T"/> of the object at <paramref name="path"/> below <paramref name="parent"/>.</summary>
    public T Widget<T>(GameObject parent, string path) where T : class => Component<T>(At(parent, path));

    /// <summary>The component <typeparamref name="T"/> of <paramref name="obj"/>.</summary>
    public T Component<T>(GameObject obj) where T : class
    {
        if (standIns.Contains(obj)) return null!;
        var found = obj.GetComponent<T>();
        if (found == null) missing.Add($"\"{obj.Path}\" has no {typeof(T).Name}");
        return found!;
    }

    /// <summary>Child <paramref name="index"/> of <paramref name="parent"/>, noted as missing when the parent has fewer.</summary>
    public GameObject Child(GameObject parent, int index, string what) =>
        index < parent.ChildCount ? parent.GetChild(index) : Missing(parent.Path + "/" + index, standIns.Contains(parent) ? null : $"\"{parent.Path}\" has no child {index} ({what})");

    /// <summary>Ends the binding: one error that lists every object and widget the scene lacks.</summary>
    public void ThrowIfMissing()
    {
        if (missing.Count == 0) return;
        throw new InvalidOperationException(
            $"the start scene lacks {missing.Count} thing{(missing.Count == 1 ? "" : "s")} the interface needs:\n  "
            + string.Join("\n  ", missing));
    }

    /// <summary>Notes a miss (a stand-in's own descendants are not noted again) and gives a stand-in.</summary>
    private GameObject Missing(string path, string? note)
    {
        if (note != null) missing.Add(note);
        var standIn = new GameObject(path);
        standIns.Add(standIn);
        return standIn;
    }
}
