namespace Skidspot.Engine.UI;

/// <summary>A pressable element: <see cref="OnClick"/> fires when a press is released over it while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData e) => Press();

    /// <summary>Clicks from code, with the same interactable rule as a real press.</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }
}
