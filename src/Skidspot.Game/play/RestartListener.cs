using Skidspot.Engine.Core;

namespace Skidspot.Game.Play;

/// <summary>
/// A level object (or the end screens' car stage) that resets itself when the player continues in place (<see cref="IRestarts.Action_RestartLevel"/>
/// of <see cref="PlayRound.Restarts"/>). It listens while enabled; an object enabled while its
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
        if (PlayRound.Restarts is { } restarts) restarts.Action_RestartLevel -= Restart;
    }

    private void Subscribe()
    {
        if (m_Subscribed || PlayRound.Restarts is not { } restarts) return;
        m_Subscribed = true;
        restarts.Action_RestartLevel += Restart;
    }
}
