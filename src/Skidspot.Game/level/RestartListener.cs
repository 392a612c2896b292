using Skidspot.Engine.Core;

namespace Skidspot.Game.Level;

/// <summary>
/// A level object that resets itself when the player continues in place (the menu's
/// <see cref="MainMenu.Action_RestartLevel"/>). It listens while enabled; an object enabled while its
/// scene is still being built, before the menu exists, subscribes when it starts.
/// </summary>
public abstract class RestartListener : Component
{
    private bool m_Subscribed;

    /// <summary>Called when the player continues in place after a crash.</summary>
    public abstract void Restart();

    protected override void OnEnable() => Subscribe();

    protected override void OnStart() => Subscribe();

    protected override void OnDisable()
    {
        if (!m_Subscribed) return;
        m_Subscribed = false;
        if (MainMenu.Exists) MainMenu.Instance.Action_RestartLevel -= Restart;
    }

    private void Subscribe()
    {
        if (m_Subscribed || !MainMenu.Exists) return;
        m_Subscribed = true;
        MainMenu.Instance.Action_RestartLevel += Restart;
    }
}
