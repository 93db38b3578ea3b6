using System.Numerics;
using JellyRain.Engine;
using JellyRain.Engine.Content;
using JellyRain.Engine.UI;

namespace JellyRain.Game;

/// <summary>
/// Dresses a fail area from its object's size: a red-striped warning band along its top edge with a
/// row of spikes on it, over the dark pit (the child "pit"), whose solid "floor" and side walls ("wallL",
/// "wallR", inside the pit's box) keep failed candies in view: they cannot roll off the floor's ends.
/// </summary>
public sealed class FailAreaShape : Component
{
    public float bandHeight = 22f;
    public float spikeSize = 22f;
    public float sideWall = 8f;

    protected override void Awake()
    {
        var size = GameObject.Size;
        float w = size.X, h = size.Y;
        var pit = GameObject.Find("pit");
        if (pit != null)
        {
            pit.LocalPosition = Vector3.Zero;
            pit.Size = size;
        }
        var floor = GameObject.Find("floor");
        if (floor != null)
        {
            floor.LocalPosition = new Vector3(0, -h / 2 + 6, 0);
            floor.Size = new Vector2(w, 12);
        }
        foreach (var (name, side) in new[] { ("wallL", -1), ("wallR", 1) })
        {
            var wall = GameObject.Find(name);
            if (wall == null) continue;
            wall.LocalPosition = new Vector3(side * (w / 2 - sideWall / 2), 0, 0);
            wall.Size = new Vector2(sideWall, h);
        }
        float band = MathF.Min(bandHeight, h);
        int tiles = Math.Max(1, (int)MathF.Round(w / band));
        var hazard = Assets.Load<Sprite>("Sprites/ui/hazard");
        for (int i = 0; i < tiles; i++)
        {
            var tile = World.CreateObject("stripe", GameObject);
            tile.LocalPosition = new Vector3(-w / 2 + w / tiles * (i + 0.5f), h / 2 - band / 2, 0);
            tile.Size = new Vector2(w / tiles, band);
            AddImage(tile, hazard);
        }
        int spikes = Math.Max(1, (int)MathF.Floor(w / spikeSize));
        var spike = Assets.Load<Sprite>("Sprites/ui/spike");
        for (int i = 0; i < spikes; i++)
        {
            var s = World.CreateObject("spike", GameObject);
            s.LocalPosition = new Vector3(-w / 2 + w / spikes * (i + 0.5f), h / 2 + spikeSize / 2 - 3, 0);
            s.Size = new Vector2(spikeSize, spikeSize);
            AddImage(s, spike);
        }
    }

    private static void AddImage(GameObject obj, Sprite? sprite)
    {
        var image = obj.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
    }
}
