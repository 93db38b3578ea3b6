/*
 * Hands the caller's registry the level editor's component types, one generic call for each, and
 * keeps no state of its own.
 */
using JellyRain.Engine.Content;

namespace JellyRain.Game.Editor;

/// <summary>The level editor's components.</summary>
internal static class EditorComponents
{
    public static void Register(ComponentRegistry registry)
    {
        registry.Register<LevelEditorSession>();
        registry.Register<LevelEditor>();
        registry.Register<MyLevelsPage>();
        registry.Register<EditorQuestion>();
    }
}
