using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Rendering;
using Skidspot.Engine.UI;
using Skidspot.Game.Scenes;
using Skidspot.Game.Previews;

namespace Skidspot.EndToEnd.Tests.Window;

/// <summary>
/// Where the showcase puts things on a screen of a given size, worked out headless (no window) from the
/// scene itself: camera projections of world points and the laid-out interface rectangles. The window
/// tests compare screenshots against these, so a moved element moves its expectation with it.
/// </summary>
internal sealed class ShowcaseLayout
{
    private readonly Dictionary<string, UiRect> _rects = [];
    private readonly List<(Vector3 World, Vector2 Screen)> _points = [];

    private ShowcaseLayout(int width, int height, float scale)
    {
        Width = width;
        Height = height;
        Scale = scale;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Screen pixels per reference pixel of the showcase canvas.</summary>
    public float Scale { get; }

    public static readonly string[] Elements =
    [
        "Logo", "HeaderPanel", "HeaderPanel/Title", "HeaderPanel/Caption", "RingTrack/Ring", "ParkingSign",
        "GaragePanel", "GaragePanel/Swatches", "Swatch0", ShowcaseInterface.ButtonName, "TapBadge",
    ];

    public static ShowcaseLayout For(int width, int height, params Vector3[] worldPoints)
    {
        using var runtime = new GameRuntime();
        runtime.Input.ScreenSize = new Vector2(width, height);
        ShowcaseScene.Register(runtime.Scenes);
        runtime.Scenes.LoadNow(ShowcaseScene.Name);
        runtime.RunFrame(1f / 60f); // lays the interface out

        var canvas = UiSystem.Current.SortedCanvases.Single(c => c.Entity.Name == ShowcaseInterface.CanvasName);
        var layout = new ShowcaseLayout(width, height, canvas.ScaleFactor);
        var found = new List<RectTransform>();
        foreach (var name in Elements)
        {
            found.Clear();
            UiRaycaster.FindByPathSuffix(name, found);
            if (name == "TapBadge" && found.Count == 0)
            {
                // Hidden until the first tap: measure it shown.
                canvas.Transform.Find(ShowcaseInterface.ButtonName + "/" + name)!.Entity.SetActive(true);
                runtime.RunFrame(1f / 60f);
                UiRaycaster.FindByPathSuffix(name, found);
            }
            Assert.True(found.Count == 1, $"{found.Count} elements end with {name}");
            layout._rects[name] = found[0].ScreenRect;
        }
        foreach (var p in worldPoints)
        {
            var s = Camera.Main!.WorldToScreenPoint(p);
            layout._points.Add((p, new Vector2(s.X, s.Y)));
        }
        return layout;
    }

    /// <summary>Screen rectangle (pixels, y up) of the element whose path ends with <paramref name="name"/>.</summary>
    public UiRect this[string name] => _rects[name];

    /// <summary>Screen position of a world point passed to <see cref="For"/>.</summary>
    public Vector2 Project(Vector3 world) => _points.First(p => p.World == world).Screen;
}
