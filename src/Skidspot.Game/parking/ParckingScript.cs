using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Physics;
using Skidspot.Engine.Rendering;
using Skidspot.Engine.Tweening;
using Skidspot.Game.Audio;
using Skidspot.Game.Car;
using Skidspot.Game.Core;
using Skidspot.Game.Play;

namespace Skidspot.Game.Parking;

/// <summary>
/// A parking spot: the first car to touch its trigger while it is armed wins the sub-level. The spot
/// then takes the car over: squares it up when it is nearly square, brakes it and glides it between the
/// painted lines, rolls the body, freezes it and celebrates.
/// </summary>
public sealed class ParckingScript : Component
{
    /// <summary>A car within this many degrees of square to the spot is turned square.</summary>
    public const float SnapAngle = 25f;

    /// <summary>Room the settle leaves between the parked car and the painted lines.</summary>
    public const float LineMargin = 0.15f;

    /// <summary>How quickly the settle glides the car towards its place between the lines (per second).</summary>
    public const float GlideRate = 12f;

    /// <summary>The car's footprint (width, length) when it has no box collider to measure.</summary>
    public static readonly Vector2 DefaultCarSize = new(1.8f, 3.6f);

    public Entity? m_EffectParent;
    public ParticleSystem? m_RectangleEffect;
    public ParticleSystem? m_WinEffect;
    public RewardBadge? m_CoinEffect;
    /// <summary>The painted rectangle (width along the spot's x, depth along its z), centred on the spot.</summary>
    public Vector2 m_BaySize = new(6f, 4.2f);

    private RigidBody? m_CarRB;
    private Transform? m_Car;
    private bool m_IsEnable = true;
    private Vector3 m_CarAngle;
    private BoxCollider? m_Collider;
    private float m_AnimateTime = 0.5f;
    private bool m_Subscribed;
    private Vector2 m_CarSize = DefaultCarSize;

    public bool IsArmed => m_IsEnable;
    public bool HasCar => m_CarRB is not null;
    public Vector3 GetCarAngle => m_CarAngle;

    /// <summary>The car parked here (null until a park).</summary>
    public Transform? GetParkedCar => m_Car;

    /// <summary>The painted rectangle's size.</summary>
    public Vector2 GetBaySize => m_BaySize;

    /// <summary>How far the parked car's footprint reaches beyond the painted lines (0 inside; 0 with no car).</summary>
    public float GetCarOutsideBy => m_Car is null || !IsAlive(m_Car.Entity) ? 0f
        : BayFootprint.OutsideBy(m_Car.Position, m_Car.EulerAngles.Y, m_CarSize, Transform.Position, Transform.EulerAngles.Y, m_BaySize);

    protected override void OnEnable() => Subscribe();

    protected override void OnStart()
    {
        m_Collider = GetComponent<BoxCollider>();
        Subscribe();
    }

    protected override void OnDisable()
    {
        if (!m_Subscribed) return;
        m_Subscribed = false;
        if (GameController.Exists) GameController.Instance.Action_GameEnd -= GameEnd;
        if (PlayRound.Restarts is { } restarts) restarts.Action_RestartLevel -= Restart;
    }

    private void Subscribe()
    {
        if (m_Subscribed || !GameController.Exists || PlayRound.Restarts is not { } restarts) return;
        m_Subscribed = true;
        GameController.Instance.Action_GameEnd += GameEnd;
        restarts.Action_RestartLevel += Restart;
    }

    private void GameEnd() => m_IsEnable = false;

    /// <summary>A spot that holds a car stays taken; any other spot is armed again.</summary>
    private void Restart() => m_IsEnable = m_CarRB is null;

    protected override void OnTriggerEnter(Collider _other)
    {
        if (!m_IsEnable) return;
        var player = _other.GetComponentInParent<PlayerController>();
        if (player is null) return;

        VibrationController.Instance.LightVibration();
        if (TextTeapsController.Exists) TextTeapsController.Instance.CreateTextTeap();
        GameController.Instance.CurrentGameState = GameState.Default;

        var car = player.Transform;
        car.SetParent(Transform.Parent, keepWorldPose: true);
        m_IsEnable = false;
        if (m_Collider is not null) m_Collider.Enabled = false;
        m_CarRB = player.GetRigidBody;
        m_Car = car;
        var box = player.GetComponent<BoxCollider>();
        m_CarSize = box is null ? DefaultCarSize : new Vector2(box.Size.X * car.LossyScale.X, box.Size.Z * car.LossyScale.Z);

        float carYaw = MathUtil.Wrap360(car.EulerAngles.Y);
        m_CarAngle = new Vector3(0f, SettlingYaw(carYaw, MathUtil.Wrap360(Transform.EulerAngles.Y)), 0f);
        car.EulerAngles = new Vector3(0f, carYaw, 0f);

        player.ActivateRigidBody(true);
        PlayRound.Level!.LevelEnd(true);

        m_EffectParent?.SetActive(true);
        m_WinEffect?.Play();
        m_RectangleEffect?.Stop();

        RollSkin(player, carYaw);
        PopBadge();
    }

    /// <summary>
    /// The yaw a car settles into: the spot's yaw turned 90° towards the side the car comes from, when
    /// the car is within <see cref="SnapAngle"/> of it; otherwise the car keeps its own heading.
    /// </summary>
    public static float SettlingYaw(float _carYaw, float _spotYaw)
    {
        float d = MathUtil.DeltaAngle(_carYaw, _spotYaw);
        float a;
        if (d > 0f)
        {
            a = _spotYaw - 90f;
            if (a < 0f) a += 360f;
        }
        else
        {
            a = _spotYaw + 90f;
            if (a > 360f) a -= 360f;
        }
        return MathF.Abs(MathUtil.DeltaAngle(_carYaw, a)) > SnapAngle ? _carYaw : a;
    }

    protected override void OnUpdate()
    {
        if (m_CarRB is null || m_Car is null || m_AnimateTime < 0f) return;
        if (!IsAlive(m_CarRB)) return;
        float dt = Time.DeltaTime;
        m_AnimateTime -= dt;
        m_CarRB.AngularVelocity = Vector3.Zero;
        var v = m_CarRB.Velocity;
        m_CarRB.Velocity = v + (Vector3.Zero - v) * MathF.Min(1f, 15f * dt);
        m_Car.EulerAngles = SettleStep(m_Car.EulerAngles, m_CarAngle, MathF.Min(1f, 7.5f * dt));
        Glide(m_AnimateTime < 0f ? 1f : MathF.Min(1f, GlideRate * dt));
    }

    /// <summary>
    /// Moves the car part of the way towards the nearest place where it stands inside the painted lines,
    /// as it will stand once square (the whole way on the settle's last frame). A car that first touched
    /// the trigger near its edge, or slid on after it, still comes to rest in the bay.
    /// </summary>
    private void Glide(float _factor)
    {
        var car = m_Car!;
        var centre = Transform.Position;
        float spotYaw = Transform.EulerAngles.Y;
        var local = BayFootprint.ToBay(car.Position, centre, spotYaw);
        var half = BayFootprint.HalfExtents(m_CarSize, MathUtil.DeltaAngle(spotYaw, m_CarAngle.Y));
        var target = BayFootprint.ClampInside(local, half, m_BaySize, LineMargin);
        if (target == local) return;
        var next = Vector2.Lerp(local, target, _factor);
        car.Position = BayFootprint.FromBay(next, centre, spotYaw, car.Position.Y);
    }

    /// <summary>
    /// One frame of settling. The yaw glides as a plain number from 0 to 360 (a car at 340° heading for
    /// 0° swings round the long way, as designed). Pitch and roll take the short way to level: a car the
    /// road has tipped by a hair reads 359°, and gliding that number to 0 would roll it over in the bay.
    /// </summary>
    public static Vector3 SettleStep(Vector3 _euler, Vector3 _target, float _factor) => new(
        _euler.X + MathUtil.DeltaAngle(_euler.X, _target.X) * _factor,
        MathUtil.LerpUnclamped(_euler.Y, _target.Y, _factor),
        _euler.Z + MathUtil.DeltaAngle(_euler.Z, _target.Z) * _factor);

    private void RollSkin(PlayerController _player, float _carYaw)
    {
        var skin = _player.GetSkinTransform;
        var body = m_CarRB;
        if (skin is null)
        {
            if (body is not null) body.IsKinematic = true;
            return;
        }
        float coef = MathUtil.Sign(MathUtil.DeltaAngle(_carYaw, MathUtil.Wrap360(Transform.EulerAngles.Y)));
        Tweens.Sequence()
            .Append(skin.Transform.RotateBy(new Vector3(0f, 0f, coef * -15f), 0.25f))
            .Append(skin.Transform.LocalRotateTo(Quaternion.Identity, 0.1f))
            .SetTarget(this)
            .OnComplete(FreezeCar);
    }

    private void FreezeCar()
    {
        if (IsAlive(m_CarRB)) m_CarRB!.IsKinematic = true;
    }

    private void PopBadge()
    {
        var badge = m_CoinEffect;
        if (badge is null) return;
        var camera = Camera.Main;
        var t = badge.Transform;
        if (camera is not null)
        {
            var away = t.Position - camera.Transform.Position;
            if (away.LengthSquared() > 1e-6f) t.Rotation = MathUtil.LookRotation(away);
        }
        var scale = t.LocalScale;
        t.LocalScale = Vector3.Zero;
        badge.Alpha = 0f;
        Tweens.Sequence()
            .Append(Tweens.To(badge, RewardBadge.GetAlphaOf, RewardBadge.SetAlphaOf, 1f, 0.35f))
            .Join(t.ScaleTo(scale * 1.25f, 0.35f))
            .AppendInterval(0.25f)
            .Append(Tweens.To(badge, RewardBadge.GetAlphaOf, RewardBadge.SetAlphaOf, 0f, 0.25f))
            .Join(t.ScaleTo(Vector3.Zero, 0.25f))
            .SetTarget(badge);
    }
}
