/*
 * Turns the JSON of content into ObjectDef trees, checking keys, types and ranges, and reports a
 * problem as a ContentException with its file and place. ReadJson or ParseJson gives the document;
 * ParseObject then starts from a template's copy or an empty definition, and Apply merges the keys
 * into it, going back through ParseObject for children and through itself for overrides. Component
 * fields pass from ApplyComponents to ParseField, which converts plain values with Convert but
 * keeps references and signals as text, since their targets exist only once Instantiator has built
 * the objects. The place string grows at each level, so an error names the exact key.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using JellyRain.Engine.Language;
using JellyRain.Engine.Storage;

namespace JellyRain.Engine.Content;

/// <summary>
/// Reads the JSON content format. An object:
/// <code>
/// { "name": "plank", "use": "Pieces/Plank", "tag": "Untagged", "active": true,
///   "pos": [x, y], "rot": 30, "scale": 1 | [x, y], "size": [w, h],
///   "components": { "Image": { "sprite": "Sprites/x", "color": "#ff8800" }, "AudioSource": [ {..}, {..} ] },
///   "children": [ ... ],
///   "override": { "child/path": { ...same keys, merged into that descendant... } } }
/// </code>
/// "use" starts from a copy of another template; the keys beside it override or add to it.
/// References to objects are strings "@path" relative to the object that holds the component
/// ("@." itself, "@child/grandchild", "@../sibling"); a reference to a component names the object
/// that carries it. Signals are lists of "@path:Component.Method".
/// </summary>
internal sealed class ContentParser
{
    /// <summary>
    /// Goes into each error, into each FieldInit and to the loader, so a problem found when the
    /// object is built can still name its source.
    /// </summary>
    private readonly string file;
    private readonly AssetLoader loader;
    private readonly ComponentRegistry registry;

    public ContentParser(string file, AssetLoader loader, ComponentRegistry registry)
    {
        this.file = file;
        this.loader = loader;
        this.registry = registry;
    }

    /// <summary>
    /// Opens the path in file but puts displayName in messages. The caller owns the returned
    /// document, and may dispose it after ParseObject, because definitions hold converted values
    /// and strings, never JSON elements.
    /// </summary>
    public static JsonDocument ReadJson(string file, string displayName, Log? log = null)
    {
        string text;
        try
        {
            text = GuardedFile.ReadText(file, FileLimits.Content);
        }
        catch (FileRefusedException ex)
        {
            // A refused file has no line to point at, so the place is just "file".
            throw new ContentException(displayName, "file", "cannot be read: it " + ex.Why);
        }
        return ParseJson(text, displayName, log);
    }

    /// <summary>The text as JSON; a key given twice in one object counts once, the last time, and the log says so.</summary>
    public static JsonDocument ParseJson(string text, string displayName, Log? log = null)
    {
        try
        {
            var doc = GuardedJson.ParseDocument(text, out var repeated);
            if (repeated.Count > 0) log?.Info($"{displayName}: {GuardedJson.Describe(repeated)}");
            return doc;
        }
        catch (JsonException ex)
        {
            throw new ContentException(displayName, $"line {ex.LineNumber + 1}, byte {ex.BytePositionInLine + 1}", "not valid JSON: " + FirstSentence(ex.Message));
        }
    }

    /// <summary>
    /// Cuts at " Path:" rather than at a full stop, because the place already tells where the error
    /// is. A message without that text is returned whole.
    /// </summary>
    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    /// <summary>
    /// Builds one definition and, through Apply, everything below it. The place is the path so far,
    /// such as "x.children[0]", and is used only in messages and FieldInits.
    /// </summary>
    public ObjectDef ParseObject(JsonElement element, string place)
    {
        if (element.ValueKind != JsonValueKind.Object) throw Error(place, "an object must be a JSON object");
        ObjectDef def;
        // Looked up before the other keys are applied, so a template is the starting point
        // wherever "use" stands in the object.
        if (element.TryGetProperty("use", out var use))
        {
            if (use.ValueKind != JsonValueKind.String) throw Error(place + ".use", "must be a template path");
            var baseTemplate = loader.LoadTemplateForUse(use.GetString()!, file, place + ".use");
            // The merge below changes the definition in place, so it must work on a clone;
            // otherwise one user of the template would change the template's own tree.
            def = baseTemplate.Root.DeepClone();
        }
        else
        {
            def = new ObjectDef();
        }
        Apply(def, element, place);
        return def;
    }

    /// <summary>
    /// Merges keys into a definition that may already hold values: a key that is absent leaves its
    /// value alone. Keys are applied in the order written, which matters for "children" and
    /// "override".
    /// </summary>
    private void Apply(ObjectDef def, JsonElement element, string place)
    {
        foreach (var property in element.EnumerateObject())
        {
            string at = place + "." + property.Name;
            var value = property.Value;
            switch (property.Name)
            {
                // ParseObject has already merged the template when it calls here; without this
                // case the key would reach the default and be refused as unknown.
                case "use":
                    break;
                case "name":
                    def.Name = ReadString(value, at);
                    break;
                case "tag":
                    def.Tag = ReadString(value, at);
                    break;
                case "active":
                    def.Active = ReadBool(value, at);
                    break;
                case "pos":
                    // Two or three numbers are accepted, and a missing z becomes 0: [5, 7] gives
                    // (5, 7, 0). The type is not nullable, so Convert returns a value or throws.
                    def.Position = (Vector3)Convert(value, typeof(Vector3), at)!;
                    CheckRange(at, MaxPosition, def.Position.X, def.Position.Y, def.Position.Z);
                    break;
                case "rot":
                    def.Rotation = ReadFloat(value, at);
                    CheckRange(at, MaxRotation, def.Rotation);
                    break;
                case "scale":
                    // With uniform, a single number fills all three axes: 2 gives (2, 2, 2). In a
                    // list of two the missing z becomes 1, so [2, 3] gives (2, 3, 1).
                    def.Scale = (Vector3)Convert(value, typeof(Vector3), at, uniform: true)!;
                    CheckRange(at, MaxScale, def.Scale.X, def.Scale.Y, def.Scale.Z);
                    break;
                case "size":
                    def.Size = (Vector2)Convert(value, typeof(Vector2), at)!;
                    // Needs its own test because CheckRange compares magnitudes and would accept
                    // -5.
                    if (def.Size.X < 0 || def.Size.Y < 0) throw Error(at, "a size cannot be negative");
                    CheckRange(at, MaxSize, def.Size.X, def.Size.Y);
                    break;
                case "components":
                    ApplyComponents(def, value, at);
                    break;
                case "children":
                    if (value.ValueKind != JsonValueKind.Array) throw Error(at, "must be a list of objects");
                    int i = 0;
                    // Children are added after those the template brought, never merged with them
                    // by name. The index in the place counts only this list, from 0.
                    foreach (var child in value.EnumerateArray()) def.Children.Add(ParseObject(child, $"{at}[{i++}]"));
                    break;
                case "override":
                    if (value.ValueKind != JsonValueKind.Object) throw Error(at, "must map child paths to objects");
                    foreach (var target in value.EnumerateObject())
                    {
                        // Finds only children the definition has by now, that is, from the
                        // template or from a "children" key written earlier in the same object.
                        // Entries run in order, so one that renames a child changes the path later
                        // entries must use.
                        var descendant = def.FindPath(target.Name) ?? throw Error($"{at}.{target.Name}", $"'{def.Name}' has no descendant at this path");
                        Apply(descendant, target.Value, $"{at}.{target.Name}");
                    }
                    break;
                default:
                    // Refusing unknown keys makes a misspelt one an error instead of a setting
                    // that silently does nothing.
                    throw Error(at, $"unknown key '{property.Name}' (expected name, use, tag, active, pos, rot, scale, size, components, children, override)");
            }
        }
    }

    /// <summary>
    /// Matches components by type name and position: entry i updates the i-th component of that
    /// name, and entries beyond those add new ones. With two AudioSources from a template and a
    /// list of three, the first two are updated and the third is added.
    /// </summary>
    private void ApplyComponents(ObjectDef def, JsonElement value, string place)
    {
        if (value.ValueKind != JsonValueKind.Object) throw Error(place, "must map component names to their fields");
        foreach (var entry in value.EnumerateObject())
        {
            string at = place + "." + entry.Name;
            if (!registry.TryGet(entry.Name, out var binding, out var create)) throw Error(at, $"unknown component type '{entry.Name}'");
            // A single object counts as a list of one, so it updates only the first component of
            // that name.
            var instances = entry.Value.ValueKind == JsonValueKind.Array ? entry.Value.EnumerateArray().ToList() : new List<JsonElement> { entry.Value };
            // Taken before the loop, so components added below do not shift the matching.
            var existing = def.Components.Where(c => c.TypeName == entry.Name).ToList();
            for (int i = 0; i < instances.Count; i++)
            {
                string instanceAt = instances.Count > 1 ? $"{at}[{i}]" : at;
                var component = i < existing.Count ? existing[i] : null;
                if (component == null)
                {
                    component = new ComponentDef(entry.Name, binding, create);
                    def.Components.Add(component);
                }
                // Comes after the component was added, so null means "with no fields set" for a
                // new component and "unchanged" for an existing one.
                if (instances[i].ValueKind == JsonValueKind.Null) continue;
                if (instances[i].ValueKind != JsonValueKind.Object) throw Error(instanceAt, "component fields must be a JSON object");
                foreach (var field in instances[i].EnumerateObject())
                {
                    // Set drops an earlier value of the same member, so a value written here
                    // replaces the template's.
                    component.Set(ParseField(binding, field.Name, field.Value, instanceAt + "." + field.Name));
                }
            }
        }
    }

    /// <summary>
    /// Chooses the kind of the field from the member's type, with signals and references tested
    /// before plain values because Convert cannot make either. References keep only their paths,
    /// which Instantiator follows later; constants are fully converted here.
    /// </summary>
    private FieldInit ParseField(ComponentBinding component, string name, JsonElement value, string place)
    {
        // The first letter may be in either case, so "sprite" also finds a member named Sprite.
        var member = MemberAccessor.Find(component, name) ?? throw Error(place, $"{component.Type.Name} has no field '{name}'");
        var type = member.MemberType;
        if (MemberAccessor.IsSignal(type))
        {
            var bindings = ReadStringList(value, place);
            foreach (var binding in bindings)
            {
                if (!binding.StartsWith('@') || !binding.Contains(':') || !binding.Contains('.'))
                    throw Error(place, $"'{binding}' must look like \"@path:Component.Method\"");
                // Cuts between the first colon and the last dot, so dots in the path do no harm:
                // "@../door:Door.Open" gives "Door". Instantiator.Bind cuts the text the same way,
                // so the two must change together.
                var typeName = binding[(binding.IndexOf(':') + 1)..binding.LastIndexOf('.')];
                // Bind relies on this check when it looks the type up again. Whether the object
                // and the method exist is known only when the objects are built.
                if (!registry.TryGet(typeName, out _, out _)) throw Error(place, $"unknown component type '{typeName}'");
            }
            return new FieldInit { Member = member, Kind = FieldKind.SignalBinding, Paths = bindings, File = file, Place = place };
        }
        if (IsObjectReference(type))
        {
            // Resolve reads Paths[0] for this kind, so there must be exactly one path.
            return new FieldInit { Member = member, Kind = FieldKind.ObjectReference, Paths = new[] { ReadReference(value, place) }, File = file, Place = place };
        }
        var element = ListElementType(type);
        // Lists of objects or components are held back as paths too; other lists go on to Convert.
        if (element != null && IsObjectReference(element))
        {
            if (value.ValueKind != JsonValueKind.Array) throw Error(place, "must be a list of \"@path\" references");
            var paths = value.EnumerateArray().Select((v, i) => ReadReference(v, $"{place}[{i}]")).ToArray();
            return new FieldInit { Member = member, Kind = FieldKind.ObjectReferenceList, Paths = paths, File = file, Place = place };
        }
        var constant = Convert(value, type, place);
        CheckFieldRange(member, constant, place);
        // An empty text passes without a lookup, and so does any key while no English table is
        // set.
        if (member.IsTextKey && constant is string { Length: > 0 } key && Strings.Tables.English != null && !Strings.Has(key))
            throw Error(place, $"'{key}' is not a key of {Strings.Tables.English.File}");
        return new FieldInit { Member = member, Kind = FieldKind.Constant, Constant = constant, File = file, Place = place };
    }

    /// <summary>The largest position, rotation (degrees), scale and size content may give an object.</summary>
    public const float MaxPosition = 100_000, MaxRotation = 36_000, MaxScale = 1_000, MaxSize = 20_000;

    /// <summary>The largest magnitude of any number field of a component, unless its <see cref="ContentRangeAttribute"/> says otherwise.</summary>
    public const float MaxNumber = 1_000_000;

    /// <summary>
    /// Both limits are included. The comparison would let NaN through, but the values come from
    /// ReadFloat, which accepts only finite numbers.
    /// </summary>
    private void CheckRange(string place, float limit, params float[] values)
    {
        foreach (var v in values)
        {
            if (MathF.Abs(v) > limit) throw Error(place, $"{Number(v)} is out of range (-{Number(limit)} to {Number(limit)})");
        }
    }

    private void CheckFieldRange(MemberAccessor member, object? value, string place)
    {
        var range = member.Range;
        // Only a float, double or int is compared, boxed nullable ones included; null and other
        // types give no number and pass.
        double? number = value switch { float f => f, double d => d, int i => i, _ => null };
        if (number is not { } n) return;
        // Without a declared range the limits are -1,000,000 and 1,000,000, both allowed.
        double min = range?.Min ?? -MaxNumber, max = range?.Max ?? MaxNumber;
        if (n < min || n > max) throw Error(place, $"{n.ToString(CultureInfo.InvariantCulture)} is out of range ({min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)})");
    }

    /// <summary>
    /// True for GameObject, for Component itself and for each type derived from it.
    /// </summary>
    internal static bool IsObjectReference(Type type) => type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type);

    /// <summary>
    /// Returns the T of T[] or of exactly List&lt;T&gt;, and null for other types, which callers
    /// read as "not a list". Instantiator uses it as well.
    /// </summary>
    internal static Type? ListElementType(Type type)
    {
        if (type.IsArray) return type.GetElementType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return type.GetGenericArguments()[0];
        return null;
    }

    /// <summary>
    /// Returns the path without its "@": "@../door" gives "../door" and "@." gives ".". Signal
    /// bindings keep theirs until Bind cuts it off.
    /// </summary>
    private string ReadReference(JsonElement value, string place)
    {
        if (value.ValueKind == JsonValueKind.String && value.GetString()!.StartsWith('@')) return value.GetString()![1..];
        throw Error(place, "must be a reference \"@path\" (relative to the object, \"@.\" for itself)");
    }

    /// <summary>
    /// Gives a boxed value of the member's type or throws. Null comes back only for a nullable type
    /// or an asset type given JSON null. Uniform affects vectors only and is not passed on to list
    /// items.
    /// </summary>
    private object? Convert(JsonElement value, Type type, string place, bool uniform = false)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable != null)
        {
            if (value.ValueKind == JsonValueKind.Null) return null;
            // From here a nullable is handled as its underlying type, so an int? given 3 takes the
            // int branch.
            type = nullable;
        }
        if (type == typeof(float)) return ReadFloat(value, place);
        // Read through ReadFloat, so a double field has the range and precision of a float.
        if (type == typeof(double)) return (double)ReadFloat(value, place);
        if (type == typeof(int))
        {
            // Refuses a fraction such as 1.5 and a number beyond int such as 3000000000, rather
            // than rounding or wrapping.
            if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i)) return i;
            throw Error(place, "must be a whole number");
        }
        if (type == typeof(bool)) return ReadBool(value, place);
        if (type == typeof(string)) return ReadString(value, place);
        if (type.IsEnum)
        {
            var text = ReadString(value, place);
            // The true ignores case, so "left" matches a value named Left.
            if (Enum.TryParse(type, text, true, out var parsed)) return parsed;
            throw Error(place, $"'{text}' is not one of {string.Join(", ", Enum.GetNames(type))}");
        }
        if (type == typeof(Vector2))
        {
            var v = ReadNumbers(value, place, 2, 2, uniform);
            return new Vector2(v[0], v[1]);
        }
        if (type == typeof(Vector3))
        {
            var v = ReadNumbers(value, place, 2, 3, uniform);
            return new Vector3(v[0], v[1], v.Length > 2 ? v[2] : (uniform ? 1 : 0));
        }
        if (type == typeof(Color)) return ReadColor(value, place);
        if (type == typeof(Sprite)) return value.ValueKind == JsonValueKind.Null ? null : loader.LoadForContent<Sprite>(ReadString(value, place), file, place);
        if (type == typeof(Audio.AudioClip)) return value.ValueKind == JsonValueKind.Null ? null : loader.LoadForContent<Audio.AudioClip>(ReadString(value, place), file, place);
        if (type == typeof(FontAsset)) return value.ValueKind == JsonValueKind.Null ? null : loader.LoadForContent<FontAsset>(ReadString(value, place), file, place);
        if (type == typeof(Template)) return value.ValueKind == JsonValueKind.Null ? null : loader.LoadTemplateForUse(ReadString(value, place), file, place);
        var element = ListElementType(type);
        if (element != null)
        {
            if (value.ValueKind != JsonValueKind.Array) throw Error(place, "must be a list");
            // Each item goes through Convert with its index in the place, so "[2]" in a message
            // points at the third item.
            var items = value.EnumerateArray().Select((v, i) => Convert(v, element, $"{place}[{i}]")).ToList();
            if (type.IsArray)
            {
                // Takes the array type the member already has, so no array type has to be put
                // together at run time.
                var array = Array.CreateInstanceFromArrayType(type, items.Count);
                for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
                return array;
            }
            // Lists come from registered factories, so a list type nobody registered is a content
            // error here.
            var list = registry.NewList(type) ?? throw Error(place, $"lists of {element.Name} cannot be set from content");
            foreach (var item in items) list.Add(item);
            return list;
        }
        throw Error(place, $"fields of type {type.Name} cannot be set from content");
    }

    /// <summary>
    /// Returns at least min and at most max numbers, so callers may index up to min - 1 without a
    /// test. The single-number form returns three.
    /// </summary>
    private float[] ReadNumbers(JsonElement value, string place, int min, int max, bool uniform)
    {
        if (uniform && value.ValueKind == JsonValueKind.Number)
        {
            float s = ReadFloat(value, place);
            return new[] { s, s, s };
        }
        if (value.ValueKind != JsonValueKind.Array) throw Error(place, $"must be a list of {min} to {max} numbers");
        var numbers = value.EnumerateArray().Select((v, i) => ReadFloat(v, $"{place}[{i}]")).ToArray();
        if (numbers.Length < min || numbers.Length > max) throw Error(place, $"must be a list of {min} to {max} numbers");
        return numbers;
    }

    private Color ReadColor(JsonElement value, string place)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            if (Color.TryParseHex(value.GetString()!, out var c)) return c;
            throw Error(place, "a colour must be \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] from 0 to 1");
        }
        var v = ReadNumbers(value, place, 3, 4, false);
        // A missing fourth number means full alpha: [1, 0, 0] becomes (1, 0, 0, 1).
        return new Color(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1f);
    }

    /// <summary>
    /// The cast is tested too: 1e39 is a finite double but an infinite float, so it is refused.
    /// </summary>
    private float ReadFloat(JsonElement value, string place)
    {
        // A double beyond a float's range would become infinite.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double d) && float.IsFinite((float)d)) return (float)d;
        throw Error(place, "must be a finite number");
    }

    private bool ReadBool(JsonElement value, string place) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Error(place, "must be true or false"),
    };

    private string ReadString(JsonElement value, string place) =>
        value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Error(place, "must be a text in double quotes");

    /// <summary>
    /// A lone text counts as a list of one, so a signal with one listener needs no brackets.
    /// </summary>
    private string[] ReadStringList(JsonElement value, string place)
    {
        if (value.ValueKind == JsonValueKind.String) return new[] { value.GetString()! };
        if (value.ValueKind != JsonValueKind.Array) throw Error(place, "must be a list of texts");
        return value.EnumerateArray().Select((v, i) => ReadString(v, $"{place}[{i}]")).ToArray();
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Error(...)" inside
    /// ?? and switch expressions.
    /// </summary>
    private ContentException Error(string place, string problem) => new(file, place, problem);

    /// <summary>
    /// The invariant culture keeps the decimal point in messages the same on each machine: 1.5 is
    /// never "1,5".
    /// </summary>
    internal static string Number(float f) => f.ToString(CultureInfo.InvariantCulture);
}
