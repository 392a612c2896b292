using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;

namespace Skidspot.Engine.UI;

/// <summary>Colours a selectable's target graphic is tinted with in each state (multiplied with its own colour).</summary>
public record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled, float FadeDuration)
{
    public static readonly ColorBlock Default = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f),
        0.1f);
}

public enum SelectionTransition
{
    None,
    ColorTint,
}

/// <summary>
/// Base of elements the player presses: an interactable flag (combined with every enclosing group's),
/// a colour tint per state and an optional press scale.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private Graphic? _targetGraphic;
    private bool _targetResolved;
    private bool _pointerInside;
    private bool _pointerDown;

    public bool Interactable { get; set; } = true;

    public SelectionTransition Transition { get; set; } = SelectionTransition.ColorTint;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>Scale of the element while it is held (1 = none; 0.95 is a soft press).</summary>
    public float PressedScale { get; set; } = 1f;

    /// <summary>The graphic tinted by the transition; the graphic on the same entity unless set.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            // Looked up until found, so a graphic added after the button still becomes its target.
            if (!_targetResolved && _targetGraphic is null && Entity is not null) _targetGraphic = Entity.GetComponent<Graphic>();
            return _targetGraphic;
        }
        set
        {
            if (_targetGraphic is not null && _targetGraphic != value) _targetGraphic.TintColor = Color.White;
            _targetGraphic = value;
            _targetResolved = true;
        }
    }

    /// <summary>Own flag and every enclosing group's interactable flag.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && UiSystem.GroupsAllowInteraction(Entity);

    /// <summary>True while the pointer that pressed this element is held over it.</summary>
    public bool IsPressed => _pointerDown && _pointerInside && IsInteractable();

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        _pointerDown = true;
        _pointerInside = true;
    }

    public void OnPointerUp(PointerEventData e) => _pointerDown = false;

    public void OnPointerEnter(PointerEventData e) => _pointerInside = true;

    public void OnPointerExit(PointerEventData e) => _pointerInside = false;

    private Color TargetTint()
    {
        if (Transition != SelectionTransition.ColorTint) return Color.White;
        var c = Colors;
        if (!IsInteractable()) return c.Disabled;
        if (_pointerDown && _pointerInside) return c.Pressed;
        if (_pointerInside) return c.Highlighted;
        return c.Normal;
    }

    protected internal override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        var g = TargetGraphic;
        if (g is not null && !g.IsDestroyed)
        {
            var want = TargetTint();
            float fade = Colors.FadeDuration;
            g.TintColor = fade <= 0f ? want : Color.Lerp(g.TintColor, want, dt / fade * 3f);
            if (MathF.Abs(g.TintColor.A - want.A) + MathF.Abs(g.TintColor.R - want.R) < 0.002f) g.TintColor = want;
        }
        var rt = Entity.GetComponent<RectTransform>();
        if (rt is not null)
        {
            float wantScale = IsPressed ? PressedScale : 1f;
            rt.VisualScale = MathUtil.MoveTowards(rt.VisualScale, wantScale, dt * 2.5f);
        }
    }

    protected internal override void OnEnable()
    {
        var g = TargetGraphic;
        if (g is not null) g.TintColor = TargetTint();
    }

    protected internal override void OnDisable()
    {
        _pointerDown = false;
        _pointerInside = false;
        var g = TargetGraphic;
        if (g is not null) g.TintColor = Color.White;
        var rt = Entity.GetComponent<RectTransform>();
        if (rt is not null) rt.VisualScale = 1f;
    }
}
