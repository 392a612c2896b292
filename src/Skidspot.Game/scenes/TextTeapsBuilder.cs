using System.Numerics;
using Skidspot.Engine.UI;
using Skidspot.Game.Parking;
using Skidspot.Game.Screens;
using Skidspot.Game.Ui;
using static Skidspot.Game.Scenes.SceneUi;

namespace Skidspot.Game.Scenes;

/// <summary>The floating praise texts popped over a park, on a canvas of their own above the end screens.</summary>
public static class TextTeapsBuilder
{
    /// <summary>Praise words popped over a park.</summary>
    public static readonly string[] PraiseKeys =
    {
        "praise_perfect", "praise_awesome", "praise_great", "praise_nice_park", "praise_smooth", "praise_bullseye",
        "praise_cool", "praise_amazing", "praise_nailed_it", "praise_super", "praise_pro", "praise_wow",
    };

    /// <summary>Sort order of the floating texts' canvas: over the end screens, so "+" coins show on the complete screen.</summary>
    public const int TextTeapsSortOrder = 25;

    public static void Build()
    {
        var canvasRect = ScreenCanvas.Create("TextTeapsCanvas", TextTeapsSortOrder, _match: 0f).GetComponent<RectTransform>()!;

        var area = Rect("TextTeaps", canvasRect);
        area.Place(anchor: new Vector2(0.5f, 0.5f), size: Vector2.Zero, anchoredPosition: Vector2.Zero);
        var controller = area.Entity.AddComponent<TextTeapsController>();
        controller.m_TeapTexts = PraiseKeys;

        var holder = Rect("TextTeapPrototype", canvasRect);
        holder.Entity.SetActive(false);
        var text = Rect("TextTeap", holder);
        text.Place(anchor: new Vector2(0.5f, 0.5f), size: new Vector2(640f, 110f), anchoredPosition: Vector2.Zero);
        Text(text, "", 76f, Theme.Accent, true);
        text.Entity.AddComponent<TextTeap>();
        controller.m_TextTeapTemplate = text.Entity;
    }
}
