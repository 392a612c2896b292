/*
 * Hovers and spins a pickup until a collider whose entity has a PlayerController enters its
 * trigger. That touch sets m_IsPicked, which stops the idle spin and blocks further pickups, and
 * starts a tween chain. The chain runs from CollectAnimation through Shrink to Remove, which
 * destroys the entity.
 */
using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Physics;
using Skidspot.Engine.Tweening;
using Skidspot.Game.Audio;
using Skidspot.Game.Car;

namespace Skidspot.Game.Objects;

/// <summary>
/// A coin or key hovering over the road, turning. The car drives through it: a chime, a tap in the hand,
/// and it hops, spins up and shrinks away within a second. It changes no balance itself.
/// </summary>
public sealed class PickUpObjectScript : Component
{
    public const float HoverHeight = 1.25f;
    public const float SpinDegreesPerSecond = 100f;

    public Sequence m_Sequence;
    public bool m_IsPicked;

    protected override void OnStart()
    {
        var p = Transform.Position;
        // Only the height is overridden; the placed X and Z stay.
        Transform.Position = new Vector3(p.X, HoverHeight, p.Z);
    }

    protected override void OnUpdate()
    {
        // Once picked, the tweens own the rotation; spinning here too would fight RotateTo.
        if (m_IsPicked) return;
        Transform.Rotate(new Vector3(0f, SpinDegreesPerSecond * Time.DeltaTime, 0f));
    }

    protected override void OnTriggerEnter(Collider _other)
    {
        if (m_IsPicked || _other.Entity.GetComponent<PlayerController>() is null) return;
        if (AudioManager.Exists) AudioManager.Instance.PlaySoundEffect(SoundType.CoinPick);
        CollectAnimation();
        m_IsPicked = true;
        if (VibrationController.Exists) VibrationController.Instance.VibrateWithType(Engine.Haptics.HapticKind.LightImpact);
        var box = GetComponent<BoxCollider>();
        if (box is not null) box.Enabled = false;
    }

    private void CollectAnimation()
    {
        if (m_Sequence.IsActive) m_Sequence.Kill();
        var t = Transform;
        // Read before the hop, so the rise ends one unit above the pickup height, e.g. 1.25 to
        // 2.25.
        float startY = t.Position.Y;
        m_Sequence = Tweens.Sequence()
            .Append(t.JumpTo(t.Position, 1.5f, 1, 0.15f).SetEase(Ease.OutFlash))
            .Append(t.MoveYTo(startY + 1f, 0.5f))
            .Join(t.RotateTo(new Vector3(0f, 1800f, 0f), 0.5f, RotateMode.FastBeyond360))
            .OnComplete(Shrink)
            .SetTarget(this);
    }

    /// <summary>
    /// Runs outside m_Sequence, so only its target ties it to this script for OnDestroy's
    /// Tweens.Kill. Timing: 0.15 + 0.5 + 0.35 = 1 second.
    /// </summary>
    private void Shrink() => Transform.ScaleTo(0f, 0.35f).SetTarget(this).OnComplete(Remove);

    private void Remove() => Destroy(Entity);

    protected override void OnDestroy()
    {
        if (m_Sequence.IsActive) m_Sequence.Kill();
        Tweens.Kill(this);
    }
}
