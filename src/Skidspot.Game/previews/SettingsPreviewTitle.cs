using Skidspot.Engine.Core;
using Skidspot.Engine.UI;

namespace Skidspot.Game.Previews;

/// <summary>Shows the level title in the current language, as the game's menu does.</summary>
public sealed class SettingsPreviewTitle : Component
{
    public Label? m_Label;

    protected override void OnStart()
    {
        if (m_Label is not null) m_Label.Text = GameRuntime.Current.Localization.Get("level", 12);
    }
}
