using System.Numerics;
using Skidspot.Engine.Core;

namespace Skidspot.Engine.UI;

public enum ScrollMovement
{
    /// <summary>The content can be pulled past the edges and springs back.</summary>
    Elastic,

    /// <summary>The content stops at the edges.</summary>
    Clamped,

    Unrestricted,
}

/// <summary>
/// A scroll view: dragging moves <see cref="Content"/> inside <see cref="Viewport"/>; on release the
/// content keeps its velocity and slows down (<see cref="DecelerationRate"/> is the fraction of speed
/// left after one second), and springs back when pulled past an edge. Units are the content's parent's
/// (interface units).
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStartPosition;
    private Vector2 _prevPosition;
    private bool _hasPrev;
    private UiRect _viewBounds;
    private UiRect _contentBounds;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; this entity's own rectangle unless set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;

    /// <summary>Spring-back time in seconds when the content is past an edge.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the velocity left after one second of free motion.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    private UiEvent<Vector2>? _onValueChanged;
    private UiEvent? _dragStarted;
    private UiEvent? _dragEnded;
    private UiEvent<float>? _scrolled;
    private ScrollRect? _eventOwner;

    /// <summary>Raised with the normalized position whenever the content moves.</summary>
    public UiEvent<Vector2> OnValueChanged
    {
        get
        {
            OwnEvents();
            return _onValueChanged!;
        }
    }

    /// <summary>Raised when a drag of the content begins.</summary>
    public UiEvent DragStarted
    {
        get
        {
            OwnEvents();
            return _dragStarted!;
        }
    }

    /// <summary>Raised when a drag of the content ends (read <see cref="Velocity"/> for the release speed).</summary>
    public UiEvent DragEnded
    {
        get
        {
            OwnEvents();
            return _dragEnded!;
        }
    }

    // Listeners belong to this instance: a clone made by copying fields starts with none of them.
    private void OwnEvents()
    {
        if (_eventOwner == this && _onValueChanged is not null) return;
        _onValueChanged = new UiEvent<Vector2>();
        _dragStarted = new UiEvent();
        _dragEnded = new UiEvent();
        _scrolled = new UiEvent<float>();
        _eventOwner = this;
    }

    /// <summary>Content velocity in interface units per second.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    /// <summary>The rectangle the content scrolls in: <see cref="Viewport"/>, or this entity's own rectangle.</summary>
    public RectTransform ViewRect => Viewport ?? Entity.GetComponent<RectTransform>()!;

    /// <summary>0..1 per axis: 0 shows the content's left/bottom edge, 1 its right/top edge.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            UpdateBounds();
            return new Vector2(Normalized(0), Normalized(1));
        }
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => SetNormalized(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => SetNormalized(value, 1);
    }

    /// <summary>Stops any motion (velocity to zero).</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    private float Normalized(int axis)
    {
        float viewMin = Get(_viewBounds.Min, axis), contentMin = Get(_contentBounds.Min, axis);
        float viewSize = Get(_viewBounds.Size, axis), contentSize = Get(_contentBounds.Size, axis);
        if (contentSize <= viewSize + 1e-4f) return viewMin > contentMin ? 1f : 0f;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalized(float value, int axis)
    {
        if (Content is null) return;
        UpdateBounds();
        float hidden = Get(_contentBounds.Size, axis) - Get(_viewBounds.Size, axis);
        float contentMin = Get(_viewBounds.Min, axis) - value * hidden;
        float delta = contentMin - Get(_contentBounds.Min, axis);
        var pos = Content.AnchoredPosition;
        if (axis == 0) pos.X += delta;
        else pos.Y += delta;
        SetContentPosition(pos);
        UpdateBounds();
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    public void OnInitializePotentialDrag(PointerEventData e) => _velocity = Vector2.Zero;

    /// <summary>Reference units the content moves per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 90f;

    /// <summary>
    /// Raised with the notches when the wheel turns over the view, instead of moving the content: for
    /// views that turn whole pages themselves. Without listeners the wheel moves the content.
    /// </summary>
    public UiEvent<float> Scrolled
    {
        get
        {
            OwnEvents();
            return _scrolled!;
        }
    }

    /// <summary>
    /// The wheel: a vertical view moves its content up and down (turning towards the player shows what
    /// is below), a horizontal-only one sideways (towards the player shows what is to the right), kept
    /// inside the content's bounds.
    /// </summary>
    public void OnScroll(PointerEventData e)
    {
        if (Content is null || _dragging || e.ScrollDelta == 0f) return;
        if (_eventOwner == this && _scrolled is { ListenerCount: > 0 })
        {
            _scrolled.Invoke(e.ScrollDelta);
            return;
        }
        UpdateBounds();
        var delta = Vector2.Zero;
        if (Vertical) delta.Y = -e.ScrollDelta * ScrollSensitivity;
        else if (Horizontal) delta.X = e.ScrollDelta * ScrollSensitivity;
        else return;
        var position = Content.AnchoredPosition + delta;
        if (MovementType != ScrollMovement.Unrestricted) position += CalculateOffset(position - Content.AnchoredPosition);
        _velocity = Vector2.Zero;
        SetContentPosition(position);
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (Content is null) return;
        UpdateBounds();
        ViewRect.ScreenToLocal(e.Position, out _pointerStartLocal);
        _contentStartPosition = Content.AnchoredPosition;
        _dragging = true;
        DragStarted.Invoke();
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || Content is null) return;
        if (!ViewRect.ScreenToLocal(e.Position, out var local)) return;
        UpdateBounds();
        var pointerDelta = local - _pointerStartLocal;
        var position = _contentStartPosition + pointerDelta;
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovement.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!_dragging) return;
        _dragging = false;
        DragEnded.Invoke();
    }

    private void SetContentPosition(Vector2 position)
    {
        if (Content is null) return;
        var current = Content.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position != current) Content.AnchoredPosition = position;
    }

    /// <summary>How far the content (moved by <paramref name="delta"/>) must move back to sit inside the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == ScrollMovement.Unrestricted) return offset;
        var min = _contentBounds.Min;
        var max = _contentBounds.Max;
        if (Horizontal)
        {
            min.X += delta.X;
            max.X += delta.X;
            if (min.X > _viewBounds.XMin) offset.X = _viewBounds.XMin - min.X;
            else if (max.X < _viewBounds.XMax) offset.X = _viewBounds.XMax - max.X;
        }
        if (Vertical)
        {
            min.Y += delta.Y;
            max.Y += delta.Y;
            if (max.Y < _viewBounds.YMax) offset.Y = _viewBounds.YMax - max.Y;
            else if (min.Y > _viewBounds.YMin) offset.Y = _viewBounds.YMin - min.Y;
        }
        return offset;
    }

    private static float RubberDelta(float overStretching, float viewSize)
    {
        if (viewSize <= 0) return overStretching;
        return (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);
    }

    /// <summary>View and content bounds in the viewport's local units; content smaller than the view counts as view-sized (about its pivot).</summary>
    private void UpdateBounds()
    {
        var view = ViewRect;
        _viewBounds = view.Rect;
        if (Content is null)
        {
            _contentBounds = _viewBounds;
            return;
        }
        var toView = Content.LocalToScreen();
        if (Matrix3x2.Invert(view.LocalToScreen(), out var inv)) toView *= inv;
        var bounds = UiSystem.Bounds(Content.Rect, toView);
        var min = bounds.Min;
        var max = bounds.Max;
        var size = bounds.Size;
        var pivot = Content.Pivot;
        var diff = _viewBounds.Size - size;
        if (diff.X > 0)
        {
            min.X -= diff.X * pivot.X;
            max.X += diff.X * (1 - pivot.X);
        }
        if (diff.Y > 0)
        {
            min.Y -= diff.Y * pivot.Y;
            max.Y += diff.Y * (1 - pivot.Y);
        }
        _contentBounds = UiRect.FromMinMax(min, max);
    }

    protected internal override void OnLateUpdate()
    {
        if (Content is null) return;
        float dt = Time.DeltaTime;
        UpdateBounds();
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && dt > 0 && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? _velocity.X : _velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                if (MovementType == ScrollMovement.Elastic && off != 0)
                {
                    p = SmoothDamp(p, p + off, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else
                {
                    v = 0;
                }
                if (axis == 0) { _velocity.X = v; position.X = p; }
                else { _velocity.Y = v; position.Y = p; }
            }
            if (MovementType == ScrollMovement.Clamped)
            {
                var back = CalculateOffset(position - Content.AnchoredPosition);
                position += back;
                if (back.X != 0) _velocity.X = 0;
                if (back.Y != 0) _velocity.Y = 0;
            }
            if (!Horizontal) _velocity.X = 0;
            if (!Vertical) _velocity.Y = 0;
            SetContentPosition(position);
        }

        var now = Content.AnchoredPosition;
        if (_dragging && Inertia && dt > 0 && _hasPrev)
        {
            var newVelocity = (now - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, Math.Clamp(dt * 10f, 0f, 1f));
        }
        if (!_hasPrev || now != _prevPosition)
        {
            bool notify = _hasPrev;
            _prevPosition = now;
            _hasPrev = true;
            if (notify)
            {
                UpdateBounds();
                OnValueChanged.Invoke(new Vector2(Normalized(0), Normalized(1)));
            }
        }
    }

    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        if (target - current > 0f == output > target)
        {
            output = target;
            velocity = (output - target) / dt;
        }
        return output;
    }

    protected internal override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }
}
