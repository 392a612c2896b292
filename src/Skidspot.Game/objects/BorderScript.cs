using Skidspot.Engine.Core;
using Skidspot.Engine.Physics;
using Skidspot.Game.Car;
using Skidspot.Game.Core;
using Skidspot.Game.Level;

namespace Skidspot.Game.Objects;

/// <summary>The edge of the play area: the car touching it ends the attempt as a crash.</summary>
public sealed class BorderScript : Component
{
    private bool m_IsEnable = true;
    private bool m_Subscribed;

    public bool IsArmed => m_IsEnable;

    protected override void OnEnable() => Subscribe();

    protected override void OnStart()
    {
        Entity.Layer = GameLayers.Border;
        Subscribe();
    }

    protected override void OnDisable()
    {
        if (!m_Subscribed) return;
        m_Subscribed = false;
        if (MainMenu.Exists) MainMenu.Instance.Action_RestartLevel -= Restart;
    }

    // A border that ended an attempt arms again when the player continues in place; otherwise the
    // continued car could leave the road through it.
    private void Subscribe()
    {
        if (m_Subscribed || !MainMenu.Exists) return;
        m_Subscribed = true;
        MainMenu.Instance.Action_RestartLevel += Restart;
    }

    public void Restart() => m_IsEnable = true;

    protected override void OnCollisionEnter(Collision _collision)
    {
        if (!m_IsEnable) return;
        var player = _collision.Entity.GetComponent<PlayerController>();
        if (player is null) return;
        m_IsEnable = false;
        player.ActivateRigidBody(true);
        player.ResetMaterial();
        LevelsController.Instance.LevelEnd(false);
    }
}
