using Skidspot.Engine.Core;
using Skidspot.Engine.Rendering;
using Skidspot.Engine.UI;

namespace Skidspot.Game.Ui;

/// <summary>The canvases full-screen panels live on, and their roots: made one way for every screen.</summary>
public static class ScreenCanvas
{
    /// <summary>Distance of a camera-mode canvas's plane from its camera.</summary>
    public const float PlaneDistance = 100f;

    /// <summary>
    /// A root canvas on the interface layer, scaled from the reference size by width and height alike
    /// (or as <paramref name="_match"/> says). With a camera it is a camera-mode canvas that camera draws
    /// 3D models for.
    /// </summary>
    public static Entity Create(string _name, int _sortOrder, Camera? _camera = null, float _match = 0.5f)
    {
        var entity = new Entity(_name) { Layer = Layers.UI };
        entity.AddComponent<RectTransform>();
        var canvas = entity.AddComponent<Canvas>();
        canvas.SortOrder = _sortOrder;
        if (_camera is not null)
        {
            canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
            canvas.WorldCamera = _camera;
            canvas.PlaneDistance = PlaneDistance;
        }
        entity.AddComponent<CanvasScaler>().MatchWidthOrHeight = _match;
        return entity;
    }

    /// <summary>
    /// A screen's full-size root, named for scripts and listed in the state dump while seen. A hidden
    /// screen is present but unseen and never in the way of the player's finger until it fades in.
    /// </summary>
    public static RectTransform Root(Entity _canvas, string _screenName, bool _hidden)
    {
        var root = Widgets.Element(_screenName, _canvas.Transform);
        root.Stretch();
        if (_hidden)
        {
            var group = root.Entity.AddComponent<CanvasGroup>();
            group.Alpha = 0f;
            group.BlocksRaycasts = false;
            group.Interactable = false;
        }
        root.Entity.AddComponent<ScreenMarker>();
        return root;
    }
}
