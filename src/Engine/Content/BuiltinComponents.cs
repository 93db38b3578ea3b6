/*
 * Fills the given ComponentRegistry with the engine's component types and with element types for
 * lists. It keeps no state of its own; AssetLoader hands its registry to each ContentParser it
 * creates, so registration belongs before the first scene or template is parsed.
 */
using JellyRain.Engine.Audio;
using JellyRain.Engine.Physics;
using JellyRain.Engine.UI;

namespace JellyRain.Engine.Content;

/// <summary>The engine's own component types, by the names content uses.</summary>
internal static class BuiltinComponents
{
    public static void Register(ComponentRegistry registry)
    {
        // Nothing here scans for component classes, so a new engine component needs its own line.
        registry.Register<Canvas>();
        registry.Register<Image>();
        registry.Register<Text>();
        registry.Register<Button>();
        registry.Register<TextField>();
        registry.Register<Toggle>();
        registry.Register<ToggleGroup>();
        registry.Register<ScrollView>();
        registry.Register<Mask>();
        registry.Register<Opacity>();
        registry.Register<DrawScale>();
        registry.Register<AudioSource>();
        registry.Register<Rigidbody2D>();
        registry.Register<BoxCollider2D>();
        registry.Register<CircleCollider2D>();
        registry.Register<PolygonCollider2D>();
        registry.Register<EdgeCollider2D>();
        registry.Register<SurfaceEffector2D>();

        // The type argument is the element, not the list: string here, not List of string.
        registry.RegisterList<string>();
        registry.RegisterList<int>();
        registry.RegisterList<float>();
        registry.RegisterList<bool>();
        registry.RegisterList<System.Numerics.Vector2>();
        registry.RegisterList<System.Numerics.Vector3>();
        registry.RegisterList<Color>();
        // ReferenceCheck accepts whichever object a GameObject reference finds, without looking
        // for a component on it.
        registry.RegisterList<GameObject>();
        // In AssetLoader.LoadForContent a missing Sprite or AudioClip is logged and gives null,
        // while a missing Template throws.
        registry.RegisterList<Sprite>();
        registry.RegisterList<AudioClip>();
        registry.RegisterList<Template>();
    }
}
