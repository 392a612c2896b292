namespace Skidspot.Engine.UI;

/// <summary>A pressable element: <see cref="OnClick"/> fires when a press is released over it while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    private UiEvent? _onClick;
    private Button? _onClickOwner;

    // Listeners belong to this instance: a clone made by copying fields starts with none of them.
    public UiEvent OnClick
    {
        get
        {
            if (_onClick is null || _onClickOwner != this)
            {
                _onClick = new UiEvent();
                _onClickOwner = this;
            }
            return _onClick;
        }
    }

    public void OnPointerClick(PointerEventData e) => Press();

    /// <summary>Clicks from code, with the same interactable rule as a real press.</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }
}
