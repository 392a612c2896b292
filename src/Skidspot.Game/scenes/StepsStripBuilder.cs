using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.UI;
using Skidspot.Game.Cameras;
using Skidspot.Game.Screens;
using static Skidspot.Game.Scenes.SceneUi;
using Skidspot.Game.Ui;

namespace Skidspot.Game.Scenes;

/// <summary>The row of sub-level markers at the top of the game scene.</summary>
public static class StepsStripBuilder
{
    /// <summary>The row of sub-level markers at the top of the screen, and the prototype marker the level controller clones.</summary>
    public static Entity Build(RectTransform _ui, out Entity _prototype)
    {
        var strip = Rect("ProgressSteps", _ui);
        strip.Place(anchor: new Vector2(0.5f, 1f), size: new Vector2(0f, 22f), anchoredPosition: new Vector2(0f, -150f), pivot: new Vector2(0.5f, 1f));
        strip.Entity.AddComponent<ViewCover>();
        var row = strip.Entity.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 14f;
        row.ChildControlCrossSize = true;
        var fitter = strip.Entity.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;

        // Kept under an inactive holder: never drawn, never laid out, only cloned.
        var holder = Rect("Prototypes", _ui);
        holder.Entity.SetActive(false);
        var step = Rect("ProgressStep", holder);
        step.SizeDelta = new Vector2(74f, 22f);
        var back = step.Entity.AddComponent<Image>();
        back.Sprite = UiShapes.RoundedRect(11);
        back.Color = new Color(1f, 1f, 1f, 0.55f);
        back.RaycastTarget = false;
        var script = step.Entity.AddComponent<ProgressStepScript>();
        script.m_CurrentImage = StepFill(step, "CurrentImage", Theme.Accent);
        script.m_CompletedImage = StepFill(step, "CompletedImage", Theme.Mint);
        _prototype = step.Entity;
        return strip.Entity;
    }

    private static Image StepFill(RectTransform _step, string _name, Color _color)
    {
        var fill = Rect(_name, _step);
        fill.Stretch(3f, 3f, 3f, 3f);
        var image = fill.Entity.AddComponent<Image>();
        image.Sprite = UiShapes.RoundedRect(8);
        image.Color = _color;
        image.RaycastTarget = false;
        fill.Entity.SetActive(false);
        return image;
    }
}
