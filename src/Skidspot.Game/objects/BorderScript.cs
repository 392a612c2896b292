using Skidspot.Engine.Core;
using Skidspot.Engine.Physics;
using Skidspot.Game.Car;
using Skidspot.Game.Core;
using Skidspot.Game.Play;

namespace Skidspot.Game.Objects;

/// <summary>The edge of the play area: the car touching it ends the attempt as a crash.</summary>
public sealed class BorderScript : RestartListener
{
    private bool m_IsEnable = true;

    public bool IsArmed => m_IsEnable;

    protected override void OnStart()
    {
        base.OnStart();
        Entity.Layer = GameLayers.Border;
    }

    // A border that ended an attempt arms again when the player continues in place; otherwise the
    // continued car could leave the road through it.
    public override void Restart() => m_IsEnable = true;

    protected override void OnCollisionEnter(Collision _collision)
    {
        if (!m_IsEnable) return;
        var player = _collision.Entity.GetComponent<PlayerController>();
        if (player is null) return;
        m_IsEnable = false;
        player.ActivateRigidBody(true);
        player.ResetMaterial();
        PlayRound.Level!.LevelEnd(false);
    }
}
