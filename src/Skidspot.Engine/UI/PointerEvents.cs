using System.Numerics;
using Skidspot.Engine.Core;

namespace Skidspot.Engine.UI;

/// <summary>The pointer's state handed to interface handlers. One instance is reused; do not keep it.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen pixels from the bottom-left corner.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The topmost raycast target under the pointer now.</summary>
    public Graphic? CurrentRaycast { get; internal set; }

    /// <summary>The entity that received the press (and will receive the click).</summary>
    public Entity? PointerPress { get; internal set; }

    /// <summary>The entity that receives drag events.</summary>
    public Entity? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>False once a drag has taken the gesture over: releasing will not click.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Wheel notches of a scroll event: positive turned away from the player (up), negative towards.</summary>
    public float ScrollDelta { get; internal set; }

    internal void Reset()
    {
        Delta = Vector2.Zero;
        CurrentRaycast = null;
        PointerPress = null;
        PointerDrag = null;
        Dragging = false;
        EligibleForClick = false;
    }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }

/// <summary>Told at the press when a drag may follow (a scroll view stops its inertia here).</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

/// <summary>The mouse wheel turned over the element (<see cref="PointerEventData.ScrollDelta"/> notches).</summary>
public interface IScrollHandler { void OnScroll(PointerEventData e); }
