using JellyRain.Engine.Content;

namespace JellyRain.Game;

/// <summary>
/// What the game cannot be played without, checked when the program starts (the engine has
/// already loaded every scene and template): the 80 level templates, each with the children the
/// game drives ("tipText", "ticket", "detection_line"), and the 19 skin templates. Broken shipped
/// content so stops the start with one line naming the file, instead of being played with a
/// stand-in. Worlds built without the program (tests, tools) keep the stand-ins: a missing level
/// is played with the nearest one, a missing skin with skin 0.
/// </summary>
public static class GameContent
{
    public static readonly string[] LevelChildren = ["tipText", "ticket", "detection_line"];

    public static void Check(AssetLoader assets)
    {
        for (int n = 1; n <= Config.maxLevel; n++)
        {
            string path = LevelManager.LevelPath + n;
            var template = assets.Load<Template>(path) ?? throw new ContentException(path + ".json", "file", "missing: every level from 1 to 80 needs its template");
            foreach (var child in LevelChildren)
            {
                if (!template.HasDescendant(child)) throw new ContentException(path + ".json", "$", $"the level has no child \"{child}\"");
            }
        }
        for (int i = 0; i < Config.allSkinsCount; i++)
        {
            string path = Config.skinsPath + i;
            if (assets.Load<Template>(path) == null) throw new ContentException(path + ".json", "file", $"missing: every skin from 0 to {Config.allSkinsCount - 1} needs its template");
        }
    }
}
