using Skidspot.Engine.Core;

namespace Skidspot.Engine.UI;

/// <summary>An interface group: one alpha, an interactable flag and a touch-blocking flag for everything below it.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}
