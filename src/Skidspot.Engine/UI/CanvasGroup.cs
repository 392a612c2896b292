using Skidspot.Engine.Core;

namespace Skidspot.Engine.UI;

/// <summary>
/// An interface group: one alpha, an interactable flag and a touch-blocking flag for everything below it.
/// Alphas multiply down the tree; a false flag anywhere above wins, up to a group that ignores its parents.
/// </summary>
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

    /// <summary>Starts afresh here: groups above this one have no effect on it or below.</summary>
    public bool IgnoreParentGroups { get; set; }
}
