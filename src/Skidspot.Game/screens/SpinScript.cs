using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.UI;

namespace Skidspot.Game.Screens;

/// <summary>Turns its entity steadily about its own depth axis: sunbursts and glows behind rewards.</summary>
public sealed class SpinScript : Component
{
    /// <summary>Degrees per second; negative turns clockwise on screen.</summary>
    public float m_DegreesPerSecond = -12f;

    protected override void OnUpdate()
    {
        // Unseen (its screen faded out) it stays still: a turn would only make the layout work again.
        if (UiSystem.GroupAlpha(Entity) <= 0f) return;
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, e.Y, (e.Z + m_DegreesPerSecond * Time.DeltaTime) % 360f);
    }
}
