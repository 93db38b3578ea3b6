namespace JellyRain.Engine.Content;

/// <summary>A picture on disk. The host turns it into a texture when it first draws it.</summary>
public sealed class Sprite
{
    public Sprite(string path, string filePath, int width, int height)
    {
        Path = path;
        FilePath = filePath;
        Width = width;
        Height = height;
    }

    /// <summary>Asset path without extension, e.g. "Sprites/selectSkins/skin3".</summary>
    public string Path { get; }
    public string FilePath { get; }
    public int Width { get; }
    public int Height { get; }

    public override string ToString() => Path;
}

/// <summary>A TrueType font file.</summary>
public sealed class FontAsset
{
    public FontAsset(string path, string filePath)
    {
        Path = path;
        FilePath = filePath;
    }

    public string Path { get; }
    public string FilePath { get; }
}

/// <summary>A tree of object definitions loaded from a data file; copied with <see cref="World.Instantiate"/>.</summary>
public sealed class Template
{
    internal Template(string path, ObjectDef root)
    {
        Path = path;
        Root = root;
    }

    public string Path { get; }
    public string Name => Root.Name;
    internal ObjectDef Root { get; }

    /// <summary>Whether the template's object has a descendant at a path of child names ("detection_line", "a/b").</summary>
    public bool HasDescendant(string path) => Root.FindPath(path) != null;

    public override string ToString() => Path;
}

/// <summary>A scene file: its root objects.</summary>
public sealed class SceneDef
{
    internal SceneDef(string name, List<ObjectDef> roots)
    {
        Name = name;
        Roots = roots;
    }

    public string Name { get; }
    internal List<ObjectDef> Roots { get; }
}
