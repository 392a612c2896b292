using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.UI;

namespace Skidspot.Game.Core;

/// <summary>Stateless queries used by input and advertising.</summary>
public static class StaticMethods
{
    /// <summary>True when the device reports any network reachable; no request is made.</summary>
    public static bool IsInternetConnected() => GameRuntime.Current.Device.IsNetworkReachable;

    /// <summary>True when a screen point (pixels from the bottom-left; z ignored) lies over an interface element.</summary>
    public static bool IsPointerOverUIElement(Vector3 _pointPosition) =>
        UiRaycaster.IsPointerOverUi(new Vector2(_pointPosition.X, _pointPosition.Y));
}
