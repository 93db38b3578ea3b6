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

    /// <summary>The colour the pit lights up in when a candy falls in, fading back over <see cref="flashTime"/> seconds.</summary>
    public Color flashColor = Color.FromBytes(255, 70, 90, 235);

    public float flashTime = 0.45f;

    private Image? pitImage;
    private Color pitColor;
    private float flashLeft;

    protected override void Awake()
    {
        var size = GameObject.Size;
        float w = size.X, h = size.Y;
        var pit = GameObject.Find("pit");
        if (pit != null)
        {
            pit.LocalPosition = Vector3.Zero;
            pit.Size = size;
            pitImage = pit.GetComponent<Image>();
            if (pitImage != null) pitColor = pitImage.Color;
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

    /// <summary>Lights the pit up: a candy has just fallen in here.</summary>
    public void Flash()
    {
        if (pitImage == null) return;
        flashLeft = flashTime;
        pitImage.Color = flashColor;
    }

    protected override void Update()
    {
        if (flashLeft <= 0 || pitImage == null) return;
        flashLeft = MathF.Max(0, flashLeft - Time.DeltaTime);
        float t = flashLeft / flashTime;
        pitImage.Color = new Color(
            pitColor.R + (flashColor.R - pitColor.R) * t,
            pitColor.G + (flashColor.G - pitColor.G) * t,
            pitColor.B + (flashColor.B - pitColor.B) * t,
            pitColor.A + (flashColor.A - pitColor.A) * t);
    }

    private static void AddImage(GameObject obj, Sprite? sprite)
    {
        var image = obj.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
    }
}
