using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;

namespace Skidspot.Engine.UI;

/// <summary>Base of everything the interface draws: a colour (with alpha) and whether it catches pointer rays.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Renderer-owned cache (text layout and the like); the engine never looks inside it.</summary>
    public object? RendererData { get; set; }

    /// <summary>Colour multiplier set by a button's or toggle's transition, kept apart from <see cref="Color"/> so tweens of the colour still work.</summary>
    internal Color TintColor = Color.White;

    /// <summary>Alpha multiplier set by a toggle for its check graphic.</summary>
    internal float FadeAlpha = 1f;

    // Filled in by the interface pass each frame (see UiSystem).
    internal Matrix3x2 ToScreen;
    internal float InheritedAlpha = 1f;
    internal bool InheritedBlocksRaycasts = true;
    internal bool HasClip;
    internal UiRect Clip;
    internal int PassStamp;

    // Looked up when the interface's node lists are built (see UiSystem), so drawing asks no entity.
    internal RectTransform? PassRect;
    internal DropShadow? PassDropShadow;
    internal Outline? PassOutline;
    internal Shadow? PassShadow;

    /// <summary>The colour to draw with: own colour, transition tint, and the alpha of every enclosing group.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color * TintColor;
            return c with { A = c.A * FadeAlpha * InheritedAlpha };
        }
    }

    /// <summary>The product of the enclosing groups' alphas, as of the latest interface pass.</summary>
    public float InheritedGroupAlpha => InheritedAlpha;

    /// <summary>Local units (relative to the pivot) to screen pixels, as of the latest interface pass.</summary>
    public Matrix3x2 ScreenMatrix => ToScreen;

    /// <summary>The clip rectangle in screen pixels from enclosing <see cref="RectMask"/>s, if any.</summary>
    public UiRect? ClipRect => HasClip ? Clip : null;

    // Every interface element is a rectangle; one is added when the builder forgot it.
    protected internal override void OnCreate()
    {
        if (Entity.GetComponent<RectTransform>() is null) Entity.AddComponent<RectTransform>();
    }

    /// <summary>Whether the screen point hits this graphic (inside its rectangle and inside its clip).</summary>
    public virtual bool HitTest(Vector2 screenPoint)
    {
        if (HasClip && !Clip.Contains(screenPoint)) return false;
        var rt = Entity.GetComponent<RectTransform>();
        if (rt is null || !Matrix3x2.Invert(ToScreen, out var inv)) return false;
        return rt.Rect.Contains(Vector2.Transform(screenPoint, inv));
    }
}
