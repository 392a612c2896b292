using System.Numerics;

namespace Skidspot.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One reference pixel is <see cref="CanvasScaler.ScaleFactor"/> screen pixels.</summary>
    ConstantPixelSize,

    /// <summary>Scales so that the reference resolution fits the screen, by width, height or a blend.</summary>
    ScaleWithScreenSize,
}

/// <summary>Sets a root canvas's scale factor from the screen size, so layouts keep their proportions at any window size.</summary>
public sealed class CanvasScaler : Core.Component
{
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The design resolution the layouts are authored for.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(720, 1280);

    /// <summary>0 keeps the reference width on screen, 1 the reference height; between blends the two (logarithmically).</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>
    /// Never scale so far that the reference resolution no longer fits (on): a screen wider or taller than
    /// the blend expects then gets extra room on that side instead of layouts running off the other.
    /// </summary>
    public bool KeepReferenceInView { get; set; } = true;

    /// <summary>The factor of <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>Screen pixels per reference pixel for a screen of <paramref name="screen"/> pixels.</summary>
    public float ComputeScaleFactor(Vector2 screen)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ScaleFactor;
        var reference = ReferenceResolution;
        if (reference.X <= 0 || reference.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        // A logarithmic blend treats doubling and halving alike, so a 0.5 match sits between the two fits.
        float logW = MathF.Log2(screen.X / reference.X);
        float logH = MathF.Log2(screen.Y / reference.Y);
        float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        float scale = MathF.Pow(2f, logW + (logH - logW) * match);
        if (KeepReferenceInView) scale = MathF.Min(scale, MathF.Min(screen.X / reference.X, screen.Y / reference.Y));
        return scale;
    }
}
