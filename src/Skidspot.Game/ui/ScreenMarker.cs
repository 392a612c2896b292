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

    /// <summary>Screens active in the hierarchy whose groups leave them visible (alpha above 0), in the order they appeared.</summary>
    public static void VisibleScreens(List<string> names)
    {
        foreach (var m in Live)
            if (m.IsActiveAndEnabled && UiSystem.GroupAlpha(m.Entity) > 0f) names.Add(m.Name);
    }
}
