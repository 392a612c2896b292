using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Input;
using Skidspot.Engine.UI;

namespace Skidspot.Game.Core;

/// <summary>
/// Marks a button that the Escape key presses: the garage's back button, the close buttons of panels
/// and pop-ups, the settings gear on the road. On Escape the one button of these that the player could
/// press right now (shown, interactable, and not covered by another screen at its centre) is pressed;
/// with several, the one drawn on top. So Escape closes the panel in front, and on the road opens or
/// closes the settings drawer.
/// </summary>
public sealed class BackKeyTarget : Component
{
    private static readonly List<BackKeyTarget> s_Targets = new();
    private static readonly List<Graphic> s_Hits = new();
    private static int s_HandledFrame = -1;
    private static GameRuntime? s_HandledRuntime;

    public Button? m_Button;

    /// <summary>Adds the mark to <paramref name="_button"/>'s entity.</summary>
    public static BackKeyTarget Mark(Button _button)
    {
        var target = _button.Entity.AddComponent<BackKeyTarget>();
        target.m_Button = _button;
        return target;
    }

    protected override void OnEnable()
    {
        if (!s_Targets.Contains(this)) s_Targets.Add(this);
    }

    protected override void OnDisable() => s_Targets.Remove(this);

    protected override void OnUpdate()
    {
        var runtime = GameRuntime.Current;
        if (!runtime.Input.GetKeyDown(Key.Escape)) return;
        int frame = runtime.Clock.Frame;
        if (s_HandledFrame == frame && ReferenceEquals(s_HandledRuntime, runtime)) return;
        s_HandledFrame = frame;
        s_HandledRuntime = runtime;
        FindPressable()?.Press();
    }

    /// <summary>The marked button Escape would press now, or null.</summary>
    public static Button? FindPressable()
    {
        Button? best = null;
        int bestOrder = int.MinValue;
        foreach (var target in s_Targets)
        {
            var button = target.m_Button;
            if (button is null || !button.IsActiveAndEnabled || !button.IsInteractable()) continue;
            var rect = button.GetComponent<RectTransform>();
            if (rect is null) continue;
            Vector2 centre = rect.ScreenCenter;
            s_Hits.Clear();
            UiRaycaster.RaycastAll(centre, s_Hits);
            bool onTop = s_Hits.Count > 0 && IsWithin(s_Hits[0].Transform, button.Transform);
            s_Hits.Clear();
            if (!onTop) continue;
            int order = RootSortOrder(button.Transform);
            if (best is null || order > bestOrder)
            {
                best = button;
                bestOrder = order;
            }
        }
        return best;
    }

    private static bool IsWithin(Transform? _t, Transform _root)
    {
        for (; _t is not null; _t = _t.Parent)
            if (ReferenceEquals(_t, _root)) return true;
        return false;
    }

    private static int RootSortOrder(Transform _t)
    {
        int order = 0;
        for (Transform? t = _t; t is not null; t = t.Parent)
            if (t.Entity.GetComponent<Canvas>() is { } c) order = c.SortOrder;
        return order;
    }
}
