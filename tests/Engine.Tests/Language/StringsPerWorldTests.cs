/*
 * Runs two worlds on two threads over the same tables and checks that switching one to German
 * leaves the other in English. Strings is called statically, so the language it finds must hang on
 * the calling thread's current world.
 */
using JellyRain.Engine.Language;

namespace JellyRain.Engine.Tests.Language;

/// <summary>Each world keeps its own language: a game booted on another thread (a level check) never changes the player's.</summary>
public sealed class StringsPerWorldTests
{
    private static StringTables Tables() => StringTables.Checked(new List<StringTable>
    {
        StringTable.Parse("en", """{ "language.name": "English", "menu.play": "PLAY" }""", "Strings/en.json"),
        StringTable.Parse("de", """{ "language.name": "Deutsch", "menu.play": "LOS" }""", "Strings/de.json"),
    });

    [Fact]
    public void A_world_on_another_thread_has_its_own_language()
    {
        var tables = Tables();
        var world = new World();
        Strings.Use(tables, "en");
        Assert.True(Strings.SetLanguage("de"));

        string? other = null;
        var thread = new Thread(() =>
        {
            // The new world becomes this thread's current one, and Use with null starts it in
            // English.
            _ = new World();
            Strings.Use(tables, null);
            other = Strings.Get("menu.play");
        });
        thread.Start();
        // Join makes sure the other thread has written its result before it is read.
        thread.Join();

        Assert.Equal("PLAY", other);
        Assert.Equal("LOS", Strings.Get("menu.play"));
        Assert.Equal("de", Strings.Language);
        world.ReleaseCurrent();
    }
}
