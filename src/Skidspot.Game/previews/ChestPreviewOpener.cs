using Skidspot.Engine.Core;
using Skidspot.Engine.Tweening;
using Skidspot.Game.Screens;

namespace Skidspot.Game.Previews;

/// <summary>
/// Opens the chest room a frame after its preview scene has loaded (once the room has hidden itself),
/// the way the level controller does after a level ending in 8; once the room has closed, it loads the
/// scene again so the room can be looked at once more.
/// </summary>
public sealed class ChestPreviewOpener : Component
{
    public ChestUIScript? m_Room;

    private bool m_Opened;

    protected override void OnUpdate()
    {
        if (m_Room is null) return;
        if (!m_Opened)
        {
            m_Opened = true;
            m_Room.Entity.SetActive(true);
            m_Room.ShowAnimation();
            return;
        }
        if (m_Room.Entity.ActiveSelf) return;
        Tweens.KillAll();
        GameRuntime.Current.Scenes.ReloadActive();
    }
}
