using System.Buffers.Binary;
using JellyRain.Engine.Audio;
using JellyRain.Engine.Storage;

namespace JellyRain.Engine.Content;

/// <summary>
/// Loads assets from the assets folder by path without extension: "Level/Level7" (a template, .json),
/// "Sprites/playInterface/gameBgGreen" (.png), "Audio/Bg" (.wav or .ogg), "Fonts/Main" (.ttf).
/// Everything is loaded once and kept. A path that finds no file yields null; a malformed file
/// throws a <see cref="ContentException"/> naming the file and the place.
/// </summary>
public sealed class AssetLoader
{
    private static readonly Dictionary<Type, string[]> Extensions = new()
    {
        [typeof(Template)] = new[] { ".json" },
        [typeof(Sprite)] = new[] { ".png" },
        [typeof(AudioClip)] = new[] { ".wav", ".ogg" },
        [typeof(FontAsset)] = new[] { ".ttf", ".otf" },
    };

    private readonly Dictionary<(Type, string), object?> cache = new();
    private readonly Stack<string> loadingTemplates = new();
    private readonly ComponentRegistry registry;
    private readonly Log log;

    public AssetLoader(string root, ComponentRegistry registry, Log log)
    {
        Root = Path.GetFullPath(root);
        this.registry = registry;
        this.log = log;
    }

    public string Root { get; }

    /// <summary>One asset by path, or null when no such file exists.</summary>
    public T? Load<T>(string path) where T : class
    {
        var key = (typeof(T), path);
        if (cache.TryGetValue(key, out var cached)) return (T?)cached;
        T? asset = null;
        var file = FindFile(path, typeof(T));
        if (file != null) asset = (T)LoadFile(typeof(T), path, file);
        cache[key] = asset;
        return asset;
    }

    /// <summary>Every asset of the kind under a folder (and its subfolders), in path order.</summary>
    public List<T> LoadAll<T>(string folder) where T : class
    {
        var result = new List<T>();
        var dir = SafeCombine(folder);
        if (dir == null || !Directory.Exists(dir)) return result;
        var extensions = Extensions[typeof(T)];
        var files = Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
            .Where(f => extensions.Contains(Path.GetExtension(f).ToLowerInvariant()))
            .Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/'))
            .OrderBy(f => f, StringComparer.Ordinal);
        foreach (var relative in files)
        {
            var assetPath = relative[..^Path.GetExtension(relative).Length];
            var key = (typeof(T), assetPath);
            if (!cache.TryGetValue(key, out var asset) || asset == null)
            {
                asset = LoadFile(typeof(T), assetPath, Path.Combine(Root, relative));
                cache[key] = asset;
            }
            result.Add((T)asset);
        }
        return result;
    }

    /// <summary>A scene from "Scenes/NAME.json"; a missing or malformed scene is a content error.</summary>
    public SceneDef LoadScene(string name)
    {
        var key = (typeof(SceneDef), name);
        if (cache.TryGetValue(key, out var cached) && cached != null) return (SceneDef)cached;
        var display = $"Scenes/{name}.json";
        var file = SafeCombine($"Scenes/{name}.json");
        if (file == null || !File.Exists(file)) throw new ContentException(display, "file", $"scene '{name}' not found under {Root}");
        using var doc = ContentParser.ReadJson(file, display, log);
        var parser = new ContentParser(display, this, registry);
        if (!doc.RootElement.TryGetProperty("objects", out var objects) || objects.ValueKind != System.Text.Json.JsonValueKind.Array)
            throw new ContentException(display, "$", "a scene file must be { \"objects\": [ ... ] }");
        var roots = new List<ObjectDef>();
        int i = 0;
        foreach (var element in objects.EnumerateArray()) roots.Add(parser.ParseObject(element, $"$.objects[{i++}]"));
        foreach (var root in roots) ReferenceCheck.Check(root, display);
        var scene = new SceneDef(name, roots);
        cache[key] = scene;
        return scene;
    }

    /// <summary>
    /// Loads every scene (under Scenes/) and every template (every other .json) of the assets
    /// folder, in path order, so that a broken one is found before anything plays: the first
    /// fault throws a <see cref="ContentException"/> naming its file and place. All of it stays
    /// loaded, so later loads cost nothing.
    /// </summary>
    public void CheckAll()
    {
        var files = Directory.EnumerateFiles(Root, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/'))
            .OrderBy(f => f, StringComparer.Ordinal);
        foreach (var relative in files)
        {
            var assetPath = relative[..^".json".Length];
            // The language tables are not templates; booting reads and checks them before any content.
            if (assetPath.StartsWith(Language.StringTables.Folder + "/", StringComparison.Ordinal)) continue;
            if (assetPath.StartsWith("Scenes/", StringComparison.Ordinal)) LoadScene(assetPath["Scenes/".Length..]);
            else Load<Template>(assetPath);
        }
    }

    /// <summary>
    /// A template from JSON text that is not an asset (a level a player made, say); its "use"s are
    /// assets as usual. It is not kept: every call parses afresh.
    /// </summary>
    /// <exception cref="ContentException">The text is malformed; the message names <paramref name="displayName"/> and the place.</exception>
    public Template ParseTemplate(string json, string displayName)
    {
        using var doc = ContentParser.ParseJson(json, displayName, log);
        var root = new ContentParser(displayName, this, registry).ParseObject(doc.RootElement, "$");
        ReferenceCheck.Check(root, displayName);
        return new Template(displayName, root);
    }

    internal T LoadForContent<T>(string path, string file, string place) where T : class
    {
        CheckPath(path, file, place);
        var asset = Load<T>(path);
        if (asset == null)
        {
            if (typeof(T) == typeof(Sprite) || typeof(T) == typeof(AudioClip))
            {
                // Pictures and sounds degrade gracefully: the image is drawn without a sprite.
                log.Error($"{file}: {place}: no {typeof(T).Name} at '{path}'");
                return null!;
            }
            throw new ContentException(file, place, $"no {typeof(T).Name} at '{path}'");
        }
        return asset;
    }

    internal Template LoadTemplateForUse(string path, string file, string place)
    {
        CheckPath(path, file, place);
        if (loadingTemplates.Contains(path)) throw new ContentException(file, place, $"'{path}' uses itself");
        return Load<Template>(path) ?? throw new ContentException(file, place, $"no template at '{path}'");
    }

    private object LoadFile(Type type, string assetPath, string file)
    {
        var display = assetPath + Path.GetExtension(file);
        if (type == typeof(Template)) return LoadTemplate(assetPath, file, display);
        // Pictures, sounds and fonts are opened by the native libraries, which would wait on a pipe: only regular files go there.
        if (GuardedFile.Check(file) is { } refused) throw new ContentException(display, "file", "cannot be read: it " + refused.Why);
        if (type == typeof(Sprite))
        {
            var (w, h) = ReadPngSize(file, display);
            return new Sprite(assetPath, file, w, h);
        }
        if (type == typeof(AudioClip)) return new AudioClip(Path.GetFileNameWithoutExtension(file), assetPath, file, AudioClip.ReadLength(file));
        if (type == typeof(FontAsset)) return new FontAsset(assetPath, file);
        throw new InvalidOperationException($"no loader for {type.Name}");
    }

    private Template LoadTemplate(string assetPath, string file, string display)
    {
        loadingTemplates.Push(assetPath);
        try
        {
            using var doc = ContentParser.ReadJson(file, display, log);
            var root = new ContentParser(display, this, registry).ParseObject(doc.RootElement, "$");
            ReferenceCheck.Check(root, display);
            return new Template(assetPath, root);
        }
        finally
        {
            loadingTemplates.Pop();
        }
    }

    private string? FindFile(string path, Type type)
    {
        foreach (var ext in Extensions[type])
        {
            var file = SafeCombine(path + ext);
            if (file != null && File.Exists(file)) return file;
        }
        return null;
    }

    /// <summary>An asset path named by content must be a plain relative path: no control characters (NUL among them).</summary>
    private static void CheckPath(string path, string file, string place)
    {
        if (path.Any(char.IsControl)) throw new ContentException(file, place, "an asset path cannot hold control characters");
    }

    /// <summary>A path inside the assets folder, or null for one that would leave it or cannot name a file.</summary>
    private string? SafeCombine(string relative)
    {
        if (relative.Length == 0 || relative.Any(char.IsControl) || Path.IsPathRooted(relative)) return null;
        var full = Path.GetFullPath(Path.Combine(Root, relative));
        var rootWithSlash = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSlash, StringComparison.Ordinal) || full == Root ? full : null;
    }

    private static (int, int) ReadPngSize(string file, string display)
    {
        Span<byte> header = stackalloc byte[24];
        try
        {
            using var stream = GuardedFile.OpenRead(file);
            if (stream.Read(header) < 24) throw new ContentException(display, "header", "not a PNG file");
        }
        catch (FileRefusedException ex)
        {
            throw new ContentException(display, "file", "cannot be read: it " + ex.Why);
        }
        if (header[0] != 0x89 || header[1] != (byte)'P' || header[2] != (byte)'N' || header[3] != (byte)'G')
            throw new ContentException(display, "header", "not a PNG file");
        return (BinaryPrimitives.ReadInt32BigEndian(header[16..]), BinaryPrimitives.ReadInt32BigEndian(header[20..]));
    }
}

/// <summary>Checks at load time that every "@path" reference of a definition finds its object.</summary>
internal static class ReferenceCheck
{
    public static void Check(ObjectDef root, string file)
    {
        var parents = new Dictionary<ObjectDef, ObjectDef?>();
        Index(root, null, parents);
        foreach (var (obj, _) in parents)
        {
            foreach (var component in obj.Components)
            {
                foreach (var field in component.Fields)
                {
                    if (field.Kind == FieldKind.Constant) continue;
                    foreach (var raw in field.Paths)
                    {
                        var path = field.Kind == FieldKind.SignalBinding ? raw[1..raw.IndexOf(':')] : raw;
                        var target = Walk(obj, path, parents) ?? throw new ContentException(file, field.Place, $"no object at '@{path}' from '{obj.Name}'");
                        if (field.Kind == FieldKind.SignalBinding) CheckSignal(target, field, raw, file);
                        else CheckComponent(target, field, file);
                    }
                }
            }
        }
    }

    /// <summary>A reference to a component must find one of that type on its object.</summary>
    private static void CheckComponent(ObjectDef target, FieldInit field, string file)
    {
        var type = field.Kind == FieldKind.ObjectReferenceList ? ContentParser.ListElementType(field.Member.MemberType)! : field.Member.MemberType;
        if (type == typeof(GameObject)) return;
        if (!target.Components.Any(c => type.IsAssignableFrom(c.Type))) throw new ContentException(file, field.Place, $"'{target.Name}' has no {type.Name}");
    }

    /// <summary>A signal binding must find its component on its object and, on it, a public method the signal can call.</summary>
    private static void CheckSignal(ObjectDef target, FieldInit field, string binding, string file)
    {
        int colon = binding.IndexOf(':'), dot = binding.LastIndexOf('.');
        string typeName = binding[(colon + 1)..dot], methodName = binding[(dot + 1)..];
        var component = target.Components.FirstOrDefault(c => c.TypeName == typeName)
            ?? throw new ContentException(file, field.Place, $"'{target.Name}' has no {typeName}");
        var signalType = field.Member.MemberType;
        var parameters = signalType.IsGenericType ? signalType.GetGenericArguments() : Type.EmptyTypes;
        if (component.Binding.FindMethod(methodName, parameters) == null)
            throw new ContentException(file, field.Place, $"{typeName} has no public method {methodName}({string.Join(", ", parameters.Select(p => p.Name))})");
    }

    private static void Index(ObjectDef def, ObjectDef? parent, Dictionary<ObjectDef, ObjectDef?> parents)
    {
        parents[def] = parent;
        foreach (var child in def.Children) Index(child, def, parents);
    }

    private static ObjectDef? Walk(ObjectDef from, string path, Dictionary<ObjectDef, ObjectDef?> parents)
    {
        ObjectDef? node = from;
        foreach (var segment in path.Split('/'))
        {
            if (node == null) return null;
            if (segment.Length == 0 || segment == ".") continue;
            node = segment == ".." ? parents[node] : node.Children.FirstOrDefault(c => c.Name == segment);
        }
        return node;
    }
}
