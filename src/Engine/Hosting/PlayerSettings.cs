using System.Text.Json;
using System.Text.Json.Nodes;
using JellyRain.Engine.Storage;

namespace JellyRain.Engine.Hosting;

/// <summary>Where the window was and how big, in screen pixels.</summary>
public readonly record struct WindowPlace(int X, int Y, int Width, int Height);

/// <summary>
/// The player's own settings for this machine: sound, motion and the window. They live in
/// settings.json beside the game's saved progress and never among its keys: clearing one leaves the
/// other. A missing file gives the defaults; a damaged one gives the defaults, is kept aside as
/// settings-damaged.json, and the log says so. Values out of range are brought into range.
/// </summary>
public sealed class PlayerSettings
{
    public const string FileName = "settings.json";

    /// <summary>Where a damaged settings file is kept, unread, for whoever wants to mend it.</summary>
    public const string DamagedFileName = "settings-damaged.json";

    private string? path;
    private readonly Log? log;
    private float musicVolume = 1;
    private float soundVolume = 1;
    private bool saveFailed;

    private PlayerSettings(string? path, Log? log)
    {
        this.path = path;
        this.log = log;
        lastDescribed = Described();
    }

    /// <summary>Settings kept in memory only (headless runs and tests), with the defaults.</summary>
    public static PlayerSettings InMemory() => new(null, null);

    /// <summary>From now on changes are kept for this run only (another copy of the game owns the data folder).</summary>
    public void KeepInMemory() => path = null;

    /// <summary>Fires after any setting changed (and was saved).</summary>
    public event Action? Changed;

    public float MusicVolume { get => musicVolume; set => musicVolume = Volume(value, musicVolume); }
    public float SoundVolume { get => soundVolume; set => soundVolume = Volume(value, soundVolume); }
    public bool Muted { get; set; }
    public bool Fullscreen { get; set; }

    /// <summary>No shaking and fewer particles.</summary>
    public bool ReducedMotion { get; set; }

    /// <summary>The language the player chose in the settings, by its table's code ("de"); null follows the system's language.</summary>
    public string? Language { get; set; }

    /// <summary>The window's last place when it was not full screen; null until a window has closed once.</summary>
    public WindowPlace? Window { get; set; }

    /// <summary>Volume to play music at, mute included.</summary>
    public float EffectiveMusicVolume => Muted ? 0 : MusicVolume;
    public float EffectiveSoundVolume => Muted ? 0 : SoundVolume;

    private static float Volume(float value, float old) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : old;

    public static PlayerSettings Load(string dataDirectory, Log log)
    {
        var file = Path.Combine(dataDirectory, FileName);
        var settings = new PlayerSettings(file, log);
        byte[] bytes;
        try
        {
            bytes = GuardedFile.ReadBytes(file, FileLimits.Settings);
        }
        catch (FileRefusedException ex) when (ex.Reason == FileRefusal.Missing)
        {
            return settings;
        }
        catch (FileRefusedException ex)
        {
            log.Error($"{file} cannot be read: it {ex.Why}; the default settings are used");
            return settings;
        }
        try
        {
            var root = GuardedJson.Parse(GuardedFile.Text(bytes), out var repeated) as JsonObject ?? throw new JsonException("it does not hold an object");
            if (repeated.Count > 0) log.Info($"{file}: {GuardedJson.Describe(repeated)}");
            // Each setting on its own: one that cannot be read goes back to its default, the others stay.
            var unusable = new List<string>();
            T Field<T>(string name, Func<T> read, T fallback)
            {
                try
                {
                    return read();
                }
                catch (Exception ex) when (ex is InvalidOperationException or FormatException)
                {
                    unusable.Add(name);
                    return fallback;
                }
            }
            settings.musicVolume = Field("musicVolume", () => Number(root, "musicVolume", 1), 1f);
            settings.soundVolume = Field("soundVolume", () => Number(root, "soundVolume", 1), 1f);
            settings.Muted = Field("muted", () => Flag(root, "muted"), false);
            settings.Fullscreen = Field("fullscreen", () => Flag(root, "fullscreen"), false);
            settings.ReducedMotion = Field("reducedMotion", () => Flag(root, "reducedMotion"), false);
            settings.Language = Field("language", () => LanguageCode(root["language"]?.GetValue<string>()), null);
            settings.Window = Field("window", () => Place(root["window"]), null);
            if (unusable.Count > 0)
            {
                log.Warn($"{file}: {string.Join(", ", unusable)} could not be read and {(unusable.Count == 1 ? "is" : "are")} back to the default; the other settings are kept (the file as it was is kept as {DamagedFileName})");
                KeepDamaged(dataDirectory, bytes, log);
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            log.Error($"{file} is damaged ({ex.Message}); the default settings are used and the file is kept as {DamagedFileName}");
            settings = new PlayerSettings(file, log);
            KeepDamaged(dataDirectory, bytes, log);
        }
        settings.lastDescribed = settings.Described();
        return settings;
    }

    private static void KeepDamaged(string dataDirectory, byte[] bytes, Log log)
    {
        try
        {
            GuardedFile.WriteWhole(Path.Combine(dataDirectory, DamagedFileName), bytes);
        }
        catch (Exception copy) when (copy is IOException or UnauthorizedAccessException)
        {
            log.Error($"could not keep the damaged settings aside ({copy.Message})");
        }
    }

    /// <summary>The window's place, when the file has one of a size a window can have.</summary>
    private static WindowPlace? Place(JsonNode? node)
    {
        if (node == null) return null;
        if (node is not JsonObject w) throw new FormatException("the window is not an object");
        int x = Whole(w, "x"), y = Whole(w, "y"), width = Whole(w, "width"), height = Whole(w, "height");
        return width >= 64 && height >= 64 && width <= 16384 && height <= 16384 ? new WindowPlace(x, y, width, height) : null;
    }

    private static float Number(JsonObject root, string name, float fallback)
    {
        var node = root[name];
        if (node == null) return fallback;
        return Volume(node.GetValue<float>(), fallback);
    }

    /// <summary>A language code as the settings keep it; anything else (a path, a sentence) is no choice at all.</summary>
    private static string? LanguageCode(string? code) =>
        code is { Length: > 0 and <= 16 } && code.All(c => char.IsAsciiLetterOrDigit(c) || c == '-') ? code : null;

    private static bool Flag(JsonObject root, string name) => root[name]?.GetValue<bool>() ?? false;

    private static int Whole(JsonObject root, string name) => root[name]?.GetValue<int>() ?? throw new FormatException($"the window lacks {name}");

    /// <summary>Writes the file (a whole new file, then renamed over the old) and tells the listeners.</summary>
    public void Save()
    {
        LogChanges();
        if (path != null) Write(path);
        Changed?.Invoke();
    }

    /// <summary>The settings as log.txt names them, the window's place left out (it changes with every drag).</summary>
    private (string Name, string Value)[] Described() =>
    [
        ("music", MusicVolume.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)),
        ("sound", SoundVolume.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)),
        ("mute", Muted ? "on" : "off"),
        ("full screen", Fullscreen ? "on" : "off"),
        ("less motion", ReducedMotion ? "on" : "off"),
        ("language", Language ?? "the system's"),
    ];

    private (string Name, string Value)[]? lastDescribed;

    /// <summary>Writes to log.txt which settings the player changed since the last save (a bug report wants them).</summary>
    private void LogChanges()
    {
        var now = Described();
        var before = lastDescribed;
        lastDescribed = now;
        if (before == null || log == null) return;
        var changed = now.Where((setting, i) => setting.Value != before[i].Value).Select(setting => $"{setting.Name} {setting.Value}").ToList();
        if (changed.Count > 0) log.Trace("settings changed: " + string.Join(", ", changed));
    }

    private void Write(string file)
    {
        var root = new JsonObject
        {
            ["musicVolume"] = MathF.Round(MusicVolume, 3),
            ["soundVolume"] = MathF.Round(SoundVolume, 3),
            ["muted"] = Muted,
            ["fullscreen"] = Fullscreen,
            ["reducedMotion"] = ReducedMotion,
        };
        if (Language != null) root["language"] = Language;
        if (Window is { } w) root["window"] = new JsonObject { ["x"] = w.X, ["y"] = w.Y, ["width"] = w.Width, ["height"] = w.Height };
        try
        {
            GuardedFile.WriteWhole(file, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
            if (saveFailed) log?.Info("the settings are saved again");
            saveFailed = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Said once; every later change tries again, writing all the settings.
            if (!saveFailed) log?.Error($"the settings could not be saved to {file} ({ex.Message}); later changes will try again");
            saveFailed = true;
        }
    }
}
