using System.Numerics;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Game.Core;

namespace Skidspot.Game.Car;

/// <summary>Spawns the short-lived burst where the car strikes an obstacle.</summary>
public sealed class EffectsController : Singleton<EffectsController>
{
    /// <summary>Where the game's hit effect lives in the resource folder.</summary>
    public const string HitEffectPath = "Effects/HitEffect";

    /// <summary>Seconds a hit effect lives.</summary>
    public const float HitEffectLifetime = 1.5f;

    /// <summary>The hit effect template; the game scene sets it (see <see cref="Create"/>).</summary>
    public Template? m_HitEffectTemplate;

    /// <summary>Adds the controller to <paramref name="_entity"/> with the game's hit effect.</summary>
    public static EffectsController Create(Entity _entity)
    {
        var controller = _entity.AddComponent<EffectsController>();
        controller.m_HitEffectTemplate ??= Resources.Load<Template>(HitEffectPath);
        return controller;
    }

    /// <summary>Clones the hit effect at <paramref name="_position"/> looking along <paramref name="_direction"/>; it is removed 1.5 s later.</summary>
    public Entity? SpawnHitEffect(Vector3 _position, Vector3 _direction)
    {
        if (m_HitEffectTemplate is null) return null;
        Entity effect;
        // Placed before it wakes, so its world-space burst starts at the contact rather than the origin.
        using (GameRuntime.Current.BeginBuild())
        {
            effect = m_HitEffectTemplate.Instantiate();
            effect.Transform.SetPositionAndRotation(_position, MathUtil.LookRotation(_direction, Vector3.UnitY));
        }
        Destroy(effect, HitEffectLifetime);
        return effect;
    }
}
