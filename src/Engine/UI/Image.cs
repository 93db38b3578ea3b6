using JellyRain.Engine.Content;

namespace JellyRain.Engine.UI;

public enum ImageType { Simple, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>How an image without a sprite is drawn; shapes scale to any size without distortion.</summary>
public enum ImageShape { Rect, RoundedRect, Pill, Circle }

/// <summary>A picture filling its object's rectangle, tinted by <see cref="Color"/>. Without a sprite it is a plain (optionally rounded) rectangle of that colour.</summary>
public sealed class Image : Component
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    /// <summary>How much of a filled image shows, clamped to 0..1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether the image catches the pointer (and so blocks widgets below it).</summary>
    public bool RaycastTarget { get; set; } = true;

    public bool PreserveAspect { get; set; }

    /// <summary>The shape drawn when there is no sprite.</summary>
    public ImageShape Shape { get; set; } = ImageShape.Rect;

    /// <summary>Corner radius, in canvas units, of a <see cref="ImageShape.RoundedRect"/>.</summary>
    public float CornerRadius { get; set; } = 16;

    /// <summary>Draws a soft drop shadow under the image.</summary>
    public bool Shadow { get; set; }

    /// <summary>Draws a darker lower edge and a light top sheen on a shape, so it reads as raised.</summary>
    public bool Raised { get; set; }

    public Color OutlineColor { get; set; } = Color.Clear;

    public float OutlineWidth { get; set; }
}
