namespace JellyRain.Engine.Hosting;

/// <summary>The names keys go by in scripts and replays: "A".."Z", "0".."9", "F1".."F12", "Escape", ... (one for each <see cref="Key"/>).</summary>
public static class KeyNames
{
    public static IReadOnlyList<string> All => KeyName.All;

    /// <summary>The key's name as the list spells it, whatever the case given; null for no such key.</summary>
    public static string? Canonical(string name) => KeyName.TryParse(name, out var key) ? KeyName.Of(key) : null;
}
