/*
 * Checks that player settings survive a save and a load, and that damaged or out-of-range files
 * still give usable settings. Each test works in its own temp folder: it writes settings.json
 * through Save or by hand, loads it with PlayerSettings.Load, and compares the values, the log and
 * the copy kept as settings-damaged.json. Damage is handled at two levels, the whole file or a
 * single setting.
 */
using JellyRain.Engine.Hosting;

namespace JellyRain.Engine.Tests.Hosting;

public class PlayerSettingsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("jellyrain-settings-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// This method hides the File class inside the test class, so calls to the class are written
    /// out as System.IO.File.
    /// </summary>
    private string File(string name) => Path.Combine(folder, name);

    [Fact]
    public void Settings_are_saved_in_their_own_file_and_read_back()
    {
        var log = new Log();
        var settings = PlayerSettings.Load(folder, log);
        // The folder is still empty, so these are the defaults: full volume, all switches off and
        // no window place.
        Assert.Equal((1f, 1f, false, false, false, (WindowPlace?)null), (settings.MusicVolume, settings.SoundVolume, settings.Muted, settings.Fullscreen, settings.ReducedMotion, settings.Window));
        settings.MusicVolume = 0.3f;
        // The 7 is cut to 1, which is also the default, so sound is missing from the list of
        // changes in the expected log line.
        settings.SoundVolume = 7; // brought into range
        settings.Muted = true;
        settings.Fullscreen = true;
        settings.ReducedMotion = true;
        settings.Window = new WindowPlace(-20, 40, 600, 1000);
        settings.Language = "pt-BR";
        settings.Save();

        var again = PlayerSettings.Load(folder, log);
        Assert.Equal((0.3f, 1f, true, true, true, (WindowPlace?)new WindowPlace(-20, 40, 600, 1000)), (again.MusicVolume, again.SoundVolume, again.Muted, again.Fullscreen, again.ReducedMotion, again.Window));
        // Muting leaves the stored volume at 0.3 and brings only the effective one to 0, so
        // unmuting can restore it.
        Assert.Equal(0, again.EffectiveMusicVolume);
        Assert.Equal("pt-BR", again.Language);
        // The save names what changed, for log.txt (the window's place aside), and nothing else was logged.
        Assert.Equal("settings changed: music 0.3, mute on, full screen on, less motion on, language pt-BR", Assert.Single(log.Recent).Text);
        Assert.False(System.IO.File.Exists(File("prefs.json")));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    public void A_file_that_is_no_settings_at_all_gives_the_defaults_a_log_line_and_is_kept_aside(string text)
    {
        // The two rows fail differently: the first is not JSON, the second is valid JSON but an
        // array where an object is needed.
        System.IO.File.WriteAllText(File("settings.json"), text);
        var log = new Log();
        var settings = PlayerSettings.Load(folder, log);
        Assert.Equal((1f, false, (WindowPlace?)null), (settings.MusicVolume, settings.Muted, settings.Window));
        Assert.Contains(log.Recent, l => l.Level == LogLevel.Error && l.Text.Contains("is damaged") && l.Text.Contains("default settings"));
        Assert.Equal(text, System.IO.File.ReadAllText(File("settings-damaged.json")));
    }

    [Theory]
    [InlineData("musicVolume", "\"loud\"")]
    [InlineData("muted", "3")]
    [InlineData("window", "{\"x\": 1}")]
    [InlineData("window", "[1, 2]")]
    [InlineData("language", "7")]
    public void One_bad_setting_goes_back_to_its_default_and_the_others_are_kept(string field, string bad)
    {
        var good = new Dictionary<string, string>
        {
            ["musicVolume"] = "0.3", ["muted"] = "true", ["reducedMotion"] = "true",
            ["window"] = "{\"x\": 5, \"y\": 6, \"width\": 500, \"height\": 900}", ["language"] = "\"de\"",
        };
        // Swaps one good value for the bad one. Values are raw JSON text, so strings carry their
        // own quotes and a wrong type can be put in.
        good[field] = bad;
        var text = "{" + string.Join(", ", good.Select(kv => $"\"{kv.Key}\": {kv.Value}")) + "}";
        System.IO.File.WriteAllText(File("settings.json"), text);
        var log = new Log();
        var s = PlayerSettings.Load(folder, log);

        Assert.Equal(field == "musicVolume" ? 1f : 0.3f, s.MusicVolume);
        // The file says true and the default is false, so the value is false just when this field
        // is the bad one.
        Assert.Equal(field != "muted", s.Muted);
        Assert.True(s.ReducedMotion);
        Assert.Equal(field == "window" ? null : new WindowPlace(5, 6, 500, 900), s.Window);
        Assert.Equal(field == "language" ? null : "de", s.Language);
        var line = Assert.Single(log.Recent, l => l.Level == LogLevel.Warning);
        Assert.Contains($"{field} could not be read and is back to the default", line.Text);
        // The whole text is set aside even though one setting failed, so the value that could not
        // be read is not lost.
        Assert.Equal(text, System.IO.File.ReadAllText(File("settings-damaged.json")));
    }

    [Fact]
    public void Numbers_out_of_range_are_brought_in_and_a_window_of_no_size_or_a_language_that_is_no_code_is_forgotten()
    {
        // The volumes -3 and 2.5 become 0 and 1, the nearest ends of the range. A 3 x 3 window and
        // a language that looks like a path have no nearest good value and become null.
        System.IO.File.WriteAllText(File("settings.json"), "{\"musicVolume\": -3, \"soundVolume\": 2.5, \"window\": {\"x\": 0, \"y\": 0, \"width\": 3, \"height\": 3}, \"language\": \"../../de\"}");
        var settings = PlayerSettings.Load(folder, new Log());
        Assert.Equal((0f, 1f, (WindowPlace?)null, (string?)null), (settings.MusicVolume, settings.SoundVolume, settings.Window, settings.Language));
    }
}
