namespace Skidspot.Engine.UI;

/// <summary>A text label.</summary>
public sealed class Label : Graphic
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 36f;
    public bool RichText { get; set; } = true;
}
