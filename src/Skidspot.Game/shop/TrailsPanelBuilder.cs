/*
 * Lays out the trails panel of the garage: the shared sheet, a title, a three-column grid and a
 * hint. The panel starts transparent and lets touches through; its CanvasGroup is what the scene
 * builder hands to PageSwitcher. No cards are made here: TrailsMenuScript fills the grid container
 * from the trails and template assigned to it at the end.
 */
using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.UI;
using static Skidspot.Game.Shop.SkinsSceneBuilder;
using static Skidspot.Game.Shop.ShopUi;
using Skidspot.Game.Ui;

namespace Skidspot.Game.Shop;

/// <summary>The trails panel: one page of wheel trails.</summary>
internal static class TrailsPanelBuilder
{
    internal static TrailsMenuScript Build(Transform _root, Entity _template, SkinData[] _trails)
    {
        var panel = Widgets.Element("TrailsMenu", _root);
        panel.Stretch();
        var group = panel.Entity.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        panel.Entity.AddComponent<ScreenMarker>();
        var p = panel.Transform;

        SkinsPanelBuilder.BuildSheet(p);

        var title = Widgets.Place("Title", p, new(0.5f, 1f), new(700, 64), new(0, -562));
        Widgets.Shape(title, UiShapes.RoundedRect(32), Theme.GaragePanel);
        var titleLabel = Widgets.Element("Label", title.Transform);
        titleLabel.Stretch();
        Localized(Widgets.Text(titleLabel, "", 30, Color.White), "shop_trails_title");

        // Adding half the height turns PageTop into the page's centre: 600 + 540 / 2 = 870 below
        // the panel's top edge.
        var container = Widgets.Place("TrailsContainer", p, new(0.5f, 1f), new(PageWidth, SnapToAnimationScript.PageHeight), new(0, -(PageTop + SnapToAnimationScript.PageHeight / 2f)));
        var grid = container.Entity.AddComponent<GridLayoutGroup>();
        // Three columns take 3 * 156 + 2 * 30 = 528 of the 720 width. Three rows with the top
        // padding take 26 + 3 * 156 + 2 * 20 = 534 of the 540 height, so nine cards fit.
        grid.CellSize = CardSize;
        grid.Spacing = new Vector2(30f, 20f);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.ChildAlignment = TextAnchor.UpperCenter;
        grid.Padding = new UiPadding(0, 0, 26, 0);

        var hint = Widgets.Place("Hint", p, new(0.5f, 0f), new(640, 90), new(0, 72));
        var hintText = Caption(hint, "shop_trails_hint", 32, 20, Theme.Teal, _wrap: true);

        // TrailsMenuScript reads these fields in OnCreate, so they must be set before that runs.
        var trails = panel.Entity.AddComponent<TrailsMenuScript>();
        trails.m_Trails = _trails;
        trails.m_TrailsContainer = container;
        trails.m_SkinMenuTemplate = _template;
        return trails;
    }
}
