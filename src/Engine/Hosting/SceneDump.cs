using System.Text;
using System.Text.Json;
using JellyRain.Engine.Storage;
using JellyRain.Engine.UI;

namespace JellyRain.Engine.Hosting;

/// <summary>
/// The live scene tree as JSON, one entry per object in tree order (one line each, so dumps diff well):
/// <c>{"objects": [{"path": "GameRoot/UI_Canvas/playBtn", "active": true, "activeInHierarchy": true,
/// "tag": "Untagged", "position": [x, y], ...}]}</c>, plus, only where the object has that widget,
/// "text", "toggleOn", "interactable", "sprite" (asset path, null for a plain shape), "color"
/// ([r, g, b, a] from 0 to 1: the image's, else the text's) and "fill" (filled images).
/// Positions are world canvas units (origin centre, y up).
/// </summary>
public static class SceneDump
{
    public static string ToJson(World world)
    {
        var text = new StringBuilder();
        text.Append("{\"objects\": [");
        bool first = true;
        foreach (var obj in world.AllObjects())
        {
            if (obj.IsDestroyed) continue;
            text.Append(first ? "\n  " : ",\n  ");
            first = false;
            text.Append(Entry(obj));
        }
        text.Append(first ? "]}\n" : "\n]}\n");
        return text.ToString();
    }

    /// <summary>Writes the dump into a folder that exists; the file is replaced whole, never left half-written.</summary>
    public static void Write(World world, string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        // Folders are never made: a mistyped path must not leave new folders about the disk.
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder)) throw new DirectoryNotFoundException($"the folder {folder} does not exist");
        GuardedFile.WriteWhole(full, ToJson(world));
    }

    private static string Entry(GameObject obj)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteString("path", obj.Path);
            json.WriteBoolean("active", obj.ActiveSelf);
            json.WriteBoolean("activeInHierarchy", obj.ActiveInHierarchy);
            json.WriteString("tag", obj.Tag);
            var position = obj.Position;
            WriteNumbers(json, "position", position.X, position.Y);

            var image = obj.GetComponent<Image>();
            var text = obj.GetComponent<Text>();
            var toggle = obj.GetComponent<Toggle>();
            var button = obj.GetComponent<Button>();
            if (text != null) json.WriteString("text", text.Key.Length > 0 ? text.Shown : text.Value);
            if (toggle != null) json.WriteBoolean("toggleOn", toggle.IsOn);
            if (button != null) json.WriteBoolean("interactable", button.Interactable);
            else if (toggle != null) json.WriteBoolean("interactable", toggle.Interactable);
            if (image != null)
            {
                if (image.Sprite != null) json.WriteString("sprite", image.Sprite.Path);
                else json.WriteNull("sprite");
            }
            var color = image?.Color ?? text?.Color;
            if (color is { } c) WriteNumbers(json, "color", c.R, c.G, c.B, c.A);
            if (image is { Type: ImageType.Filled }) json.WriteNumber("fill", Round(image.FillAmount));
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteNumbers(Utf8JsonWriter json, string name, params float[] values)
    {
        json.WriteStartArray(name);
        foreach (var v in values) json.WriteNumberValue(Round(v));
        json.WriteEndArray();
    }

    /// <summary>Rounded so that float noise does not show up in a diff; -0 is written as 0.</summary>
    private static double Round(float v)
    {
        if (!float.IsFinite(v)) return 0;
        double r = Math.Round(v, 3);
        return r == 0 ? 0 : r;
    }
}
