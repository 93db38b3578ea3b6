using JellyRain.Engine;
using JellyRain.Engine.Content;

namespace JellyRain.Game;

/// <summary>Loading the templates the managers keep: a broken file must not stop the game.</summary>
internal static class Templates
{
    /// <summary>The template at <paramref name="path"/>; null when it is missing or malformed (the fault is logged).</summary>
    public static Template? TryLoad(AssetLoader assets, Log log, string path)
    {
        try
        {
            return assets.Load<Template>(path);
        }
        catch (ContentException ex)
        {
            log.Error($"{path} cannot be used: {ex.Message}");
            return null;
        }
    }
}
