using System.Numerics;
using Skidspot.Engine.Core;

namespace Skidspot.Engine.UI;

/// <summary>Pointer ray casts against the interface and element look-up by hierarchy path.</summary>
public static class UiRaycaster
{
    /// <summary>Every raycast target under the screen point (pixels, bottom-left origin), topmost first.</summary>
    public static void RaycastAll(Vector2 screenPoint, List<Graphic> hits) => UiSystem.Current.RaycastAll(screenPoint, hits);

    /// <summary>True when any interface element that receives pointer events lies under the point.</summary>
    public static bool IsPointerOverUi(Vector2 screenPoint) => UiSystem.Current.IsPointerOverUi(screenPoint);

    /// <summary>
    /// Visible interface elements whose hierarchy path ends with <paramref name="pathSuffix"/> on whole
    /// names ("LoseUI/ContinueButton" matches "Canvas/LoseUI/ContinueButton" but not "Canvas/XLoseUI/ContinueButton").
    /// Visible means active in the hierarchy, under an enabled root canvas, with every enclosing group's
    /// alpha above 0. Results are in drawing order. For tools and automation; it allocates.
    /// </summary>
    public static void FindByPathSuffix(string pathSuffix, List<RectTransform> results)
    {
        ArgumentNullException.ThrowIfNull(pathSuffix);
        results.Clear();
        var suffix = pathSuffix.Trim('/');
        if (suffix.Length == 0) return;
        CollectVisible(suffix, results);
    }

    /// <summary>Every visible interface element, as <see cref="FindByPathSuffix"/> sees them, in drawing order. It allocates.</summary>
    public static void FindVisible(List<RectTransform> results)
    {
        results.Clear();
        CollectVisible(null, results);
    }

    private static void CollectVisible(string? suffix, List<RectTransform> results)
    {
        var ui = UiSystem.Current;
        ui.Refresh();
        for (int c = 0; c < ui.SortedCanvases.Count; c++)
        {
            var canvas = ui.SortedCanvases[c];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) continue;
            Collect(canvas.Transform, 1f, suffix, results);
        }
    }

    private static void Collect(Transform t, float alpha, string? suffix, List<RectTransform> results)
    {
        var e = t.Entity;
        if (!e.ActiveSelf || e.IsDestroyed) return;
        var rt = e.GetComponent<RectTransform>();
        if (rt is null) return;
        foreach (var comp in e.Components)
        {
            if (comp is not CanvasGroup { Enabled: true } cg || cg.IsDestroyed) continue;
            alpha = cg.IgnoreParentGroups ? cg.Alpha : alpha * cg.Alpha;
        }
        if (alpha > 0f && (suffix is null || PathEndsWith(t, suffix))) results.Add(rt);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), alpha, suffix, results);
    }

    /// <summary>Whether the names from the root down to <paramref name="t"/> end with the '/'-separated names of <paramref name="suffix"/>.</summary>
    public static bool PathEndsWith(Transform t, string suffix)
    {
        var node = t;
        int end = suffix.Length;
        while (end > 0)
        {
            if (node is null) return false;
            int start = suffix.LastIndexOf('/', end - 1) + 1;
            if (!suffix.AsSpan(start, end - start).SequenceEqual(node.Name)) return false;
            node = node.Parent;
            end = start - 1;
        }
        return true;
    }
}
