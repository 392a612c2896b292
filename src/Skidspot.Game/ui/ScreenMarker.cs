using Skidspot.Engine.Core;
using Skidspot.Engine.UI;

namespace Skidspot.Game.Ui;

/// <summary>
/// Marks the root of a screen a player can see (the complete screen, the fail screen, the start overlay...)
/// so the automation dump can list the visible ones by name. The entity's name is the screen's name.
/// </summary>
public sealed class ScreenMarker : Component
{
    private static readonly List<ScreenMarker> Live = new();

    protected override void OnEnable() => Live.Add(this);

    protected override void OnDisable() => Live.Remove(this);

    /// <summary>
    /// Screens active in the hierarchy whose groups leave them visible (alpha above 0) and whose canvas
    /// draws, in the order they appeared.
    /// </summary>
    public static void VisibleScreens(List<string> names)
    {
        foreach (var m in Live)
            if (m.IsActiveAndEnabled && UiSystem.GroupAlpha(m.Entity) > 0f && CanvasDraws(m.Transform)) names.Add(m.Name);
    }

    // A switched-off canvas anywhere above draws nothing of what it holds.
    private static bool CanvasDraws(Transform? _t)
    {
        for (; _t is not null; _t = _t.Parent)
            if (_t.Entity.GetComponent<Canvas>() is { Enabled: false }) return false;
        return true;
    }
}
