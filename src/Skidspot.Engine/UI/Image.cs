using Skidspot.Engine.Content;

namespace Skidspot.Engine.UI;

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>Where a fill starts. Horizontal: Left/Right; vertical: Bottom/Top; radial: any of the four edges' midpoints.</summary>
public enum FillOrigin
{
    Bottom,
    Right,
    Top,
    Left,
}

/// <summary>
/// A sprite (or a plain colour) filling its rectangle, optionally only in part. A sprite with a
/// border is drawn nine-sliced (corners keep their size) unless the image is filled.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public bool Filled { get; set; }

    /// <summary>Fraction 0 to 1 of the image shown when <see cref="Filled"/>.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Where the fill starts; horizontal fills use Left (default) or Right, vertical ones Bottom or Top.</summary>
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>Direction of a radial fill.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Fits the sprite inside the rectangle at its own aspect ratio (about the pivot) instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Scale of the nine-slice borders: sprite pixels per reference pixel.</summary>
    public float BorderScale { get; set; } = 1f;

    /// <summary>Sets the rectangle's size to the sprite's size in pixels.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null) return;
        var rt = Entity.GetComponent<RectTransform>();
        if (rt is null) return;
        rt.SetSizeWithCurrentAnchors(0, Sprite.Width);
        rt.SetSizeWithCurrentAnchors(1, Sprite.Height);
    }
}
