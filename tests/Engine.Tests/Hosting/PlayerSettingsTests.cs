using JellyRain.Engine.Hosting;

namespace JellyRain.Engine.Tests.Hosting;

public class PlayerSettingsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("jellyrain-settings-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string File(string name) => Path.Combine(folder, name);

    [Fact]
    public void Settings_are_saved_in_their_own_file_and_read_back()
    {
        var log = new Log();
        var settings = PlayerSettings.Load(folder, log);
        Assert.Equal((1f, 1f, false, false, false, (WindowPlace?)null), (settings.MusicVolume, settings.SoundVolume, settings.Muted, settings.Fullscreen, settings.ReducedMotion, settings.Window));
        settings.MusicVolume = 0.3f;
        settings.SoundVolume = 7; // brought into range
        settings.Muted = true;
        settings.Fullscreen = true;
        settings.ReducedMotion = true;
        settings.Window = new WindowPlace(-20, 40, 600, 1000);
        settings.Language = "pt-BR";
        settings.Save();

        var again = PlayerSettings.Load(folder, log);
        Assert.Equal((0.3f, 1f, true, true, true, (WindowPlace?)new WindowPlace(-20, 40, 600, 1000)), (again.MusicVolume, again.SoundVolume, again.Muted, again.Fullscreen, again.ReducedMotion, again.Window));
        Assert.Equal(0, again.EffectiveMusicVolume);
        Assert.Equal("pt-BR", again.Language);
        Assert.Empty(log.Recent);
        Assert.False(System.IO.File.Exists(File("prefs.json")));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"musicVolume\": \"loud\"}")]
    [InlineData("{\"muted\": 3}")]
    [InlineData("{\"window\": {\"x\": 1}}")]
    [InlineData("{\"language\": 7}")]
    public void A_damaged_file_gives_the_defaults_a_log_line_and_is_kept_aside(string text)
    {
        System.IO.File.WriteAllText(File("settings.json"), text);
        var log = new Log();
        var settings = PlayerSettings.Load(folder, log);
        Assert.Equal((1f, false, (WindowPlace?)null), (settings.MusicVolume, settings.Muted, settings.Window));
        Assert.Contains(log.Recent, l => l.Level == LogLevel.Error && l.Text.Contains("is damaged") && l.Text.Contains("default settings"));
        Assert.Equal(text, System.IO.File.ReadAllText(File("settings-damaged.json")));
    }

    [Fact]
    public void Numbers_out_of_range_are_brought_in_and_a_window_of_no_size_or_a_language_that_is_no_code_is_forgotten()
    {
        System.IO.File.WriteAllText(File("settings.json"), "{\"musicVolume\": -3, \"soundVolume\": 2.5, \"window\": {\"x\": 0, \"y\": 0, \"width\": 3, \"height\": 3}, \"language\": \"../../de\"}");
        var settings = PlayerSettings.Load(folder, new Log());
        Assert.Equal((0f, 1f, (WindowPlace?)null, (string?)null), (settings.MusicVolume, settings.SoundVolume, settings.Window, settings.Language));
    }
}
