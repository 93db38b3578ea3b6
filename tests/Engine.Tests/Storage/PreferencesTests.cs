using JellyRain.Engine.Storage;

namespace JellyRain.Engine.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "jr-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Values_are_written_at_once_and_read_back_by_the_next_run()
    {
        var log = new Log();
        var prefs = new Preferences(new FilePreferencesStorage(dir), log);
        Assert.False(prefs.HasKey("NowLevel"));
        prefs.SetInt("NowLevel", 7);
        prefs.SetString("StarsList", "3,1,0");

        var again = new Preferences(new FilePreferencesStorage(dir), log);
        Assert.Equal(7, again.GetInt("NowLevel"));
        Assert.Equal("3,1,0", again.GetString("StarsList"));
        Assert.Equal(1, again.GetInt("Missing", 1));
        Assert.Empty(log.Recent);
    }

    [Fact]
    public void A_torn_temporary_file_from_a_crash_mid_save_leaves_the_last_save_intact()
    {
        var prefs = new Preferences(new FilePreferencesStorage(dir), new Log());
        prefs.SetInt("GoldCount", 500);
        File.WriteAllText(Path.Combine(dir, "prefs.json.tmp"), "{\"GoldCount\": 10");

        var again = new Preferences(new FilePreferencesStorage(dir), new Log());
        Assert.Equal(500, again.GetInt("GoldCount"));
        again.SetInt("GoldCount", 505);
        Assert.Equal(505, new Preferences(new FilePreferencesStorage(dir), new Log()).GetInt("GoldCount"));
    }

    [Theory]
    [InlineData("{\"GoldCount\": 5")]
    [InlineData("[1, 2]")]
    [InlineData("\u0000\u0001garbage")]
    public void A_corrupt_file_starts_from_defaults_and_is_kept_beside_under_a_new_name(string content)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "prefs.json"), content);
        var log = new Log();
        var prefs = new Preferences(new FilePreferencesStorage(dir), log);

        Assert.False(prefs.HasKey("GoldCount"));
        Assert.Single(log.Recent);
        Assert.Equal(LogLevel.Error, log.Recent[0].Level);
        var kept = Directory.GetFiles(dir, "prefs.json.corrupt-*");
        Assert.Single(kept);
        Assert.Equal(content, File.ReadAllText(kept[0]));

        prefs.SetInt("GoldCount", 1);
        Assert.Equal(content, File.ReadAllText(kept[0]));
    }

    [Fact]
    public void Values_of_other_kinds_are_left_out_rather_than_guessed()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "prefs.json"), """{"NowLevel": 2.5, "UnlockedLevel": 3, "StarsList": "1,2", "Odd": [1]}""");
        var prefs = new Preferences(new FilePreferencesStorage(dir), new Log());
        Assert.False(prefs.HasKey("NowLevel"));
        Assert.Equal(3, prefs.GetInt("UnlockedLevel"));
        Assert.Equal("1,2", prefs.GetString("StarsList"));
        Assert.False(prefs.HasKey("Odd"));
    }
}
