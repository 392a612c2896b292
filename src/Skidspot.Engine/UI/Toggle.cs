/*
 * Implements an on/off switch and a group that makes such switches exclusive. A click or an
 * assignment to IsOn ends in Set, which stores the state, updates the check mark, lets the group
 * turn the other members off and then notifies listeners. A toggle is in its group's list only
 * while active and enabled, so disabled toggles don't count towards the group's rules.
 */
using Skidspot.Engine.Core;

namespace Skidspot.Engine.UI;

/// <summary>An on/off switch; its <see cref="Graphic"/> (the check mark) is shown only while it is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    private UiEvent<bool>? _onValueChanged;
    /// <summary>
    /// Copying fields copies this reference too, so in a clone it still names the source toggle,
    /// and that mismatch triggers a new event.
    /// </summary>
    private Toggle? _eventOwner;

    // Listeners belong to this instance: a clone made by copying fields starts with none of them.
    public UiEvent<bool> OnValueChanged
    {
        get
        {
            if (_onValueChanged is null || _eventOwner != this)
            {
                _onValueChanged = new UiEvent<bool>();
                _eventOwner = this;
            }
            return _onValueChanged;
        }
    }

    /// <summary>The graphic shown while on.</summary>
    public Graphic? Graphic { get; set; }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Remove(this);
            _group = value;
            // An inactive toggle only stores the group here; OnEnable adds it later.
            if (IsActiveAndEnabled) _group?.Add(this);
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            // An unchanged value raises no event but still reapplies the alpha, which matters if
            // Graphic was assigned after the state.
            ShowGraphic();
            return;
        }
        if (!value && _group is not null && !_group.AllowSwitchOff && _group.IsOnlyOn(this) && _group.IsSwitching == false && IsActiveAndEnabled)
        {
            // The last toggle of a group that must keep one on stays on.
            return;
        }
        // Stored before the group is told, so listeners of toggles being switched off already see
        // this one on. With A on and B turned on, A reports false before B reports true.
        _isOn = value;
        ShowGraphic();
        if (value && _group is not null && IsActiveAndEnabled) _group.NotifyOn(this, notify);
        if (notify) OnValueChanged.Invoke(value);
    }

    /// <summary>
    /// Bypasses Set, so the keep-one-on rule can't refuse the change.
    /// </summary>
    internal void SwitchOffFromGroup(bool notify)
    {
        if (!_isOn) return;
        _isOn = false;
        ShowGraphic();
        if (notify) OnValueChanged.Invoke(false);
    }

    private void ShowGraphic()
    {
        if (Graphic is not null) Graphic.FadeAlpha = _isOn ? 1f : 0f;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        IsOn = !_isOn;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        _group?.Add(this);
        ShowGraphic();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _group?.Remove(this);
    }
}

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Component
{
    private List<Toggle>? _list;
    private ToggleGroup? _listOwner;

    // Members belong to this instance, also in a clone made by copying fields.
    private List<Toggle> Members
    {
        get
        {
            if (_list is null || _listOwner != this)
            {
                _list = new List<Toggle>();
                _listOwner = this;
            }
            return _list;
        }
    }

    public bool AllowSwitchOff { get; set; }

    internal bool IsSwitching { get; private set; }

    internal void Add(Toggle t)
    {
        if (Members.Contains(t)) return;
        Members.Add(t);
        if (t.IsOn)
        {
            // A toggle that joins while on yields to a member already on, silently. Set permits it
            // because IsOnlyOn is false while the other is on.
            for (int i = 0; i < Members.Count; i++)
                if (Members[i] != t && Members[i].IsOn) { t.SetIsOnWithoutNotify(false); break; }
        }
    }

    internal void Remove(Toggle t) => Members.Remove(t);

    internal bool IsOnlyOn(Toggle t)
    {
        for (int i = 0; i < Members.Count; i++)
            if (Members[i] != t && Members[i].IsOn) return false;
        return t.IsOn;
    }

    internal void NotifyOn(Toggle on, bool notify)
    {
        IsSwitching = true;
        try
        {
            for (int i = 0; i < Members.Count; i++)
                if (Members[i] != on) Members[i].SwitchOffFromGroup(notify);
        }
        finally
        {
            // Reset even if a listener throws; a flag left true would disable the keep-one-on
            // check in Set.
            IsSwitching = false;
        }
    }

    public bool AnyTogglesOn()
    {
        for (int i = 0; i < Members.Count; i++)
            if (Members[i].IsOn) return true;
        return false;
    }
}
