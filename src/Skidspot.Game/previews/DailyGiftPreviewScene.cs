using Skidspot.Engine.Scenes;
using Skidspot.Game.Screens;
using Skidspot.Game.Scenes;

namespace Skidspot.Game.Previews;

/// <summary>
/// Development scene for the daily gift: the game scene as it is, with the gift shown whatever the
/// stored schedule says, over the stored level and at the stored ladder step
/// (`pref set CurrentGift int 3` before `scene load DailyGiftPreview` shows day 4 with three days ticked).
/// Collecting stores and pays as in the game.
/// </summary>
public static class DailyGiftPreviewScene
{
    public const string Name = "DailyGiftPreview";

    public static void Register(SceneManager _scenes) => _scenes.Register(Name, Build);

    public static void Build(Scene _scene)
    {
        GameSceneBuilder.Build(_scene);
        foreach (var root in _scene.Roots)
        {
            if (root.Name != DailyGiftBuilder.CanvasName) continue;
            var menu = root.GetComponentInChildren<DailyGiftMenu>(includeInactive: true);
            if (menu is not null) menu.m_IgnoreSchedule = true;
        }
    }
}
