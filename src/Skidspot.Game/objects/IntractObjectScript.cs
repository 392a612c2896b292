using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Physics;
using Skidspot.Game.Audio;
using Skidspot.Game.Car;
using Skidspot.Game.Core;
using Skidspot.Game.Play;

namespace Skidspot.Game.Objects;

/// <summary>
/// A solid obstacle: the player's car running into it ends the attempt. Used alone for still obstacles
/// (barriers, crates, cones); the movers derive from it and add their motion.
/// </summary>
public class IntractObjectScript : RestartListener, IRepeatingMotion
{
    /// <summary>The rigid body on the obstacle's own entity, if it has one.</summary>
    protected RigidBody? m_RB;

    /// <summary>Whether a collision with the player's car counts.</summary>
    protected bool m_IsEnable = true;

    [NonSerialized] private Action? m_GameEndHandler;
    [NonSerialized] private GameController? m_GameController;

    /// <summary>True while a touch by the player's car would end the attempt.</summary>
    public bool IsArmed => m_IsEnable;

    /// <summary>Seconds after which the obstacle's motion repeats (0 for one that stands still).</summary>
    public virtual float GetCycleSeconds => 0f;

    protected override void OnCreate()
    {
        m_GameEndHandler = GameEnd;
        m_RB = GetComponent<RigidBody>();
        // A still body rests until something hits it. A kinematic mover is left awake: a resting body
        // would not follow its tweens.
        if (m_RB is not null && !m_RB.IsKinematic) m_RB.Sleep();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        SubscribeGameEnd();
    }

    protected override void OnStart()
    {
        base.OnStart();
        SubscribeGameEnd();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (m_GameController is null) return;
        if (IsAlive(m_GameController)) m_GameController.Action_GameEnd -= m_GameEndHandler;
        m_GameController = null;
    }

    private void SubscribeGameEnd()
    {
        if (m_GameController is not null || !GameController.Exists) return;
        m_GameController = GameController.Instance;
        m_GameController.Action_GameEnd += m_GameEndHandler;
    }

    /// <summary>Puts the obstacle back for a new attempt.</summary>
    public override void Restart() => m_IsEnable = true;

    /// <summary>The obstacle's reaction once <paramref name="_player"/> has hit it; <paramref name="_normal"/> is the first contact's normal.</summary>
    protected virtual void ResetObject(PlayerController _player, Vector3 _normal) => Barrier(_player);

    /// <summary>The hit reaction every obstacle shares: the car tumbles to a stop and the attempt fails.</summary>
    protected void Barrier(PlayerController _player)
    {
        _player.ActivateRigidBody(true);
        _player.ResetMaterial();
        PlayRound.Level!.LevelEnd(false);
        m_IsEnable = false;
    }

    // Every end of an attempt, won or lost: nothing counts any more until a restart.
    private void GameEnd() => m_IsEnable = false;

    protected override void OnCollisionEnter(Collision _collision)
    {
        if (!m_IsEnable) return;
        var player = _collision.Entity.GetComponent<PlayerController>();
        // Only the car now in play counts: in a boss arena the cars already parked stand in their bays,
        // and a mover brushing one of them must not fail the car the player is steering.
        if (player is null || player.Entity != PlayRound.Level!.GetCurrentPlayer) return;
        VibrationController.Instance.LightVibration();
        EffectsController.Instance.SpawnHitEffect(_collision.Point, _collision.Normal);
        ResetObject(player, _collision.Normal);
    }
}
