/*
 * Assembles two separate entity trees in code and hands each back through the component that
 * drives it. BuildPanel makes the canvas, tab, level list and button templates, calls
 * BuildInputEditor for the card at the panel's foot, and stores the controls in the fields of a
 * LevelSelector. BuildRig makes two cameras, a target and two marker points, and stores them in a
 * CameraControl. Neither method checks Enabled, so that decision rests with the caller, and each
 * call builds a fresh set of entities.
 */
using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Rendering;
using Skidspot.Engine.UI;
using Skidspot.Game.Ads;
using Skidspot.Game.Core;
using Skidspot.Game.Screens;

namespace Skidspot.Game.Cameras.Dev;

/// <summary>
/// The test build's tools: a "DEV" tab on the left edge that opens a panel with the level list and the
/// input editor (game scene, with --dev), and the free-fly rig of the level viewer scene.
/// </summary>
public static class DevToolsBuilder
{
    /// <summary>Set from the command line (--dev): the game scene carries the development panel.</summary>
    public static bool Enabled { get; set; }

    public const string CanvasName = "DevCanvas";

    /// <summary>Over every game screen, below the consent panel and the ads.</summary>
    public const int SortOrder = 700;

    /// <summary>
    /// Chip fills the tab, the level cells and the editor card alike, so a change shows in all
    /// three; Accent colours only text.
    /// </summary>
    private static readonly Color Panel = Color.FromHex("#101427");
    private static readonly Color Chip = Color.FromHex("#2A3158");
    private static readonly Color Accent = Color.FromHex("#FFC83D");

    public static LevelSelector BuildPanel()
    {
        var canvas = ScreenCanvas.Create(CanvasName, SortOrder);
        var root = AdUi.Element("DevTools", canvas.Transform);
        root.Stretch();
        // The selector sits on the root rather than on the panel, so it stays active while the
        // panel is switched off. Its fields are filled in only after AddComponent returns, so
        // nothing that runs inside that call can rely on them.
        var selector = root.Entity.AddComponent<LevelSelector>();
        selector.levelcount = Constants.LevelsArray.Length;

        var tab = AdUi.Place("OpenCloseButton", root.Transform, new(0f, 0.5f), new(84, 150), new(30, 120));
        var tabImage = AdUi.Shape(tab, UiShapes.RoundedRect(24), Chip.WithAlpha(0.85f), raycast: true);
        var tabButton = tab.Entity.AddComponent<Button>();
        tabButton.TargetGraphic = tabImage;
        // The label is turned by 90 degrees, so its 150 x 60 box stands 60 wide and 150 high,
        // which fits the 84 x 150 tab.
        var tabText = AdUi.Place("Label", tab.Transform, new(0.5f, 0.5f), new(150, 60), new(14, 0));
        tabText.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        AdUi.Text(tabText, "DEV", 34, Accent);
        selector.OpenCloseButton = tabButton;

        var panel = AdUi.Place("ButtonsContainer", root.Transform, new(0.5f, 0.5f), new(640, 1000), new(0, 20));
        AdUi.Shape(panel, UiShapes.RoundedRect(30), Panel, raycast: true);
        AdUi.Text(AdUi.Place("Title", panel.Transform, new(0.5f, 1f), new(600, 60), new(0, -40)), "LEVELS", 40, Color.White);
        BuildInputEditor(panel.Transform);

        var view = AdUi.Element("List", panel.Transform);
        // The insets keep the list off its neighbours: the editor card, 190 high and centred 115
        // above the panel's bottom, reaches up to 210, and the title reaches 70 down from the top.
        // Resize either one and these numbers must follow.
        view.Stretch(20, 230, 20, 90);
        // The background takes pointer hits so that a drag begun in a gap between cells still
        // lands on the entity that carries the ScrollRect.
        AdUi.Shape(view, UiShapes.RoundedRect(20), Color.Black.WithAlpha(0.25f), raycast: true);
        view.Entity.AddComponent<RectMask>();
        var scroll = view.Entity.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = AdUi.Element("Content", view.Transform);
        // Anchored and pivoted at the top centre, so the content grows downwards from the first
        // row. The height of 100 is only a start, since the fitter below replaces it.
        content.Place(new Vector2(0.5f, 1f), new Vector2(600, 100), Vector2.Zero, new Vector2(0.5f, 1f));
        var grid = content.Entity.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 84);
        grid.Spacing = new Vector2(12, 12);
        grid.Padding = new UiPadding(12, 12, 12, 12);
        grid.Constraint = GridConstraint.FixedColumnCount;
        // Five columns need 5 x 100 + 4 x 12 + 2 x 12 = 572 of the 600 available; a sixth would
        // need 684 and be clipped by the mask.
        grid.ConstraintCount = 5;
        content.Entity.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        selector.ButtonsContainer = scroll;
        selector.m_Panel = panel.Entity;
        // The panel starts closed; the selector keeps its entity in m_Panel so that it can still
        // be reached while inactive.
        panel.Entity.SetActive(false);

        var prototype = AdUi.Element("LevelButtonPrototype", root.Transform);
        // Only the holder is inactive. The cell beneath it is hidden through its parent but keeps
        // its own active flag, so a copy put under an active parent shows without being switched
        // on. That is why ButtonTemplate points at the cell and not at the holder.
        prototype.Entity.SetActive(false);
        var cell = AdUi.Place("LevelButton", prototype.Transform, new(0.5f, 0.5f), new(100, 84), Vector2.Zero);
        var cellImage = AdUi.Shape(cell, UiShapes.RoundedRect(18), Chip, raycast: true);
        var cellButton = cell.Entity.AddComponent<Button>();
        cellButton.TargetGraphic = cellImage;
        var number = AdUi.Element("Label", cell.Transform);
        number.Stretch();
        var select = cell.Entity.AddComponent<SelectLevel>();
        select.m_ButtonText = AdUi.Text(number, "", 36, Color.White);
        selector.ButtonTemplate = cell.Entity;

        // The mechanics' test sub-levels, after the levels: the same cell in the accent colour, named.
        var mechanicPrototype = AdUi.Element("MechanicButtonPrototype", root.Transform);
        mechanicPrototype.Entity.SetActive(false);
        var mechanicCell = AdUi.Place("MechanicButton", mechanicPrototype.Transform, new(0.5f, 0.5f), new(100, 84), Vector2.Zero);
        var mechanicImage = AdUi.Shape(mechanicCell, UiShapes.RoundedRect(18), AdUi.Teal, raycast: true);
        var mechanicButton = mechanicCell.Entity.AddComponent<Button>();
        mechanicButton.TargetGraphic = mechanicImage;
        var name = AdUi.Element("Label", mechanicCell.Transform);
        name.Stretch(4, 4, 4, 4);
        var mechanic = mechanicCell.Entity.AddComponent<SelectMechanic>();
        mechanic.m_ButtonText = AdUi.Text(name, "", 20, Color.White);
        // Names differ in length, so the text may shrink from 20 down to 12 to fit the cell.
        mechanic.m_ButtonText.BestFit = true;
        mechanic.m_ButtonText.MinFontSize = 12f;
        selector.MechanicButtonTemplate = mechanicCell.Entity;
        return selector;
    }

    /// <summary>
    /// Adds the sensitivity row and the input switch to the panel and stores their controls in an
    /// InputEditor. No click handlers are attached here, and the switch's text is left empty.
    /// </summary>
    private static void BuildInputEditor(Transform _panel)
    {
        var card = AdUi.Place("InputEditor", _panel, new(0.5f, 0f), new(600, 190), new(0, 115));
        AdUi.Shape(card, UiShapes.RoundedRect(20), Chip);
        var editor = card.Entity.AddComponent<InputEditor>();
        AdUi.Text(AdUi.Place("Caption", card.Transform, new(0f, 1f), new(300, 50), new(170, -38)), "SENSITIVITY", 28, Color.White.WithAlpha(0.8f), TextAnchor.MiddleLeft);
        // The two buttons and the value between them are anchored to the card's top centre at 90,
        // 170 and 250, so they stand 80 apart on the right half while the caption keeps the left.
        editor.m_ReduceButton = SmallButton(card.Transform, "ReduceButton", new(0.5f, 1f), new(90, -38), "−");
        editor.m_SensitivityText = AdUi.Text(AdUi.Place("SensitivityText", card.Transform, new(0.5f, 1f), new(100, 50), new(170, -38)), "0", 34, Accent);
        editor.m_IncreaseButton = SmallButton(card.Transform, "IncreaseButton", new(0.5f, 1f), new(250, -38), "+");
        var sw = AdUi.Place("SwitchInputButton", card.Transform, new(0.5f, 0f), new(560, 80), new(0, 55));
        var swImage = AdUi.Shape(sw, UiShapes.RoundedRect(20), AdUi.Teal, raycast: true);
        var swButton = sw.Entity.AddComponent<Button>();
        swButton.TargetGraphic = swImage;
        var swText = AdUi.Element("Label", sw.Transform);
        swText.Stretch();
        editor.m_SwitcherText = AdUi.Text(swText, "", 30, Color.White);
        editor.m_SwitchInputButton = swButton;
    }

    /// <summary>
    /// Makes a 70 x 60 button with its glyph stretched over it. The position is relative to the
    /// given anchor of the parent, and the caller must keep the returned button, as nothing is
    /// wired to it here.
    /// </summary>
    private static Button SmallButton(Transform _parent, string _name, Vector2 _anchor, Vector2 _position, string _glyph)
    {
        var rt = AdUi.Place(_name, _parent, _anchor, new(70, 60), _position);
        var image = AdUi.Shape(rt, UiShapes.RoundedRect(16), AdUi.Teal, raycast: true);
        var button = rt.Entity.AddComponent<Button>();
        button.TargetGraphic = image;
        var label = AdUi.Element("Label", rt.Transform);
        label.Stretch();
        AdUi.Text(label, _glyph, 40, Color.White);
        return button;
    }

    /// <summary>
    /// The free-fly rig over a level: a target point at the road's start, a view pivot, the top-down
    /// orthographic camera above the target and a perspective camera looking down the road from behind.
    /// </summary>
    public static CameraControl BuildRig(Camera? _gameplayCamera)
    {
        // Switches off the whole entity, so other components on it stop along with the camera.
        // Nothing here turns it back on.
        if (_gameplayCamera is not null) _gameplayCamera.Entity.SetActive(false);
        var target = new Entity("FreeFlyTarget");
        var view = new Entity("FreeFlyView");

        var main = new Entity("FreeFlyTop", view.Transform);
        // The view pivot is still at the origin, so this world position is also the camera's local
        // offset from it.
        main.Transform.Position = new Vector3(0f, 60f, 15f); // above the first sub-level, kept as the offset from the target
        main.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        var top = main.AddComponent<Camera>();
        top.Orthographic = true;
        // Inverting the single UI bit leaves all other layers visible, which keeps the interface
        // out of the level view.
        top.CullingMask = ~(1 << Layers.UI);
        top.FarClipPlane = 200f;

        var second = new Entity("FreeFlyPerspective", main.Transform);
        // The parent looks straight down, so its local up points along the road: 20 units up puts
        // this camera at (0, 60, 35) in the world. The pitch of -35 against the parent's 90 leaves
        // it looking 55 degrees below the horizon.
        second.Transform.LocalPosition = new Vector3(0f, 20f, 0f);
        second.Transform.LocalEulerAngles = new Vector3(-35f, 0f, 0f);
        var perspective = second.AddComponent<Camera>();
        perspective.CullingMask = ~(1 << Layers.UI);
        perspective.FarClipPlane = 300f;

        var places = new Entity("FreeFlyPlaces");
        var first = new Entity("Start", places.Transform);
        first.Transform.Position = new Vector3(0f, 0f, 20f);
        var far = new Entity("FarEnd", places.Transform);
        far.Transform.Position = new Vector3(0f, 0f, 140f);

        var rig = new Entity("CameraControl").AddComponent<CameraControl>();
        rig.mainCamera = top;
        rig.mainCameraObj = main;
        rig.secondCamera = perspective;
        rig.secondCameraObj = second;
        // This is the pivot's transform, not the top camera's own. Both cameras hang below the
        // pivot, so moving it carries them together and keeps their offsets.
        rig.mainCameraTransform = view.Transform;
        rig.targetObjectTransform = target.Transform;
        rig.moveToLocation1 = first;
        rig.moveToLocation2 = far;
        rig.heightMax = 40f;
        rig.heightMainStart = 30f;
        return rig;
    }
}
