/*
 * Assembles the development tools in code: it creates entities, attaches components and fills in
 * the references those components work with. BuildPanel makes the canvas, the tab, the scrolling
 * list and the button templates, and has BuildInputEditor add the settings card, whose small
 * buttons come from SmallButton. It returns the LevelSelector that holds the finished pieces.
 * BuildRig is independent of the panel and returns a CameraControl wired to two new cameras, which
 * CameraControl then drives each frame.
 */
using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Rendering;
using Skidspot.Engine.UI;
using Skidspot.Game.Core;
using Skidspot.Game.Screens;
using Skidspot.Game.Ui;

namespace Skidspot.Game.Dev;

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
    /// Builds the whole panel closed, with only the tab showing, and returns the selector with its
    /// references set. Each call creates another canvas.
    /// </summary>
    public static LevelSelector BuildPanel()
    {
        var canvas = ScreenCanvas.Create(CanvasName, SortOrder);
        var root = Widgets.Element("DevTools", canvas.Transform);
        root.Stretch();
        var selector = root.Entity.AddComponent<LevelSelector>();
        // Taken from the level table, so the count follows when levels are added or removed.
        selector.levelcount = Constants.LevelsArray.Length;

        // A child of the root and not of the panel, so it stays on screen and can be pressed while
        // the panel is inactive.
        var tab = Widgets.Place("OpenCloseButton", root.Transform, new(0f, 0.5f), new(84, 150), new(30, 120));
        var tabImage = Widgets.Shape(tab, UiShapes.RoundedRect(24), Theme.DevChip.WithAlpha(0.85f), raycast: true);
        var tabButton = tab.Entity.AddComponent<Button>();
        tabButton.TargetGraphic = tabImage;
        // The box is 150 wide because the quarter turn below lays its width along the tab's height
        // of 150.
        var tabText = Widgets.Place("Label", tab.Transform, new(0.5f, 0.5f), new(150, 60), new(14, 0));
        tabText.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        Widgets.Text(tabText, "DEV", 34, Theme.Accent);
        selector.OpenCloseButton = tabButton;

        var panel = Widgets.Place("ButtonsContainer", root.Transform, new(0.5f, 0.5f), new(640, 1000), new(0, 20));
        // With raycast on, the backdrop itself counts as interface, so a touch between the buttons
        // lands on the panel.
        Widgets.Shape(panel, UiShapes.RoundedRect(30), Theme.DevPanel, raycast: true);
        Widgets.Text(Widgets.Place("Title", panel.Transform, new(0.5f, 1f), new(600, 60), new(0, -40)), "LEVELS", 40, Color.White);
        BuildInputEditor(panel.Transform);

        var view = Widgets.Element("List", panel.Transform);
        // The insets keep the list clear of the title above and the input card below. At the
        // sides, 640 - 20 - 20 leaves the 600 that the content uses.
        view.Stretch(20, 230, 20, 90);
        Widgets.Shape(view, UiShapes.RoundedRect(20), Color.Black.WithAlpha(0.25f), raycast: true);
        // Clips the rows that are scrolled outside the list.
        view.Entity.AddComponent<RectMask>();
        var scroll = view.Entity.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = Widgets.Element("Content", view.Transform);
        // Anchor and pivot are both at the top centre, so the content grows downwards and the
        // first row starts at the top. The height of 100 is only a starting value, which the
        // fitter below replaces.
        content.Place(new Vector2(0.5f, 1f), new Vector2(600, 100), Vector2.Zero, new Vector2(0.5f, 1f));
        var grid = content.Entity.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 84);
        grid.Spacing = new Vector2(12, 12);
        grid.Padding = new UiPadding(12, 12, 12, 12);
        grid.Constraint = GridConstraint.FixedColumnCount;
        // Five columns need 5 * 100 + 4 * 12 + 2 * 12 = 572, which fits the content's width of
        // 600. Check this sum when changing the cell size, spacing or padding.
        grid.ConstraintCount = 5;
        // Takes the height from the grid's rows, which gives the scroll its range: 12 cells make 3
        // rows, so 3 * 84 + 2 * 12 + 2 * 12 = 300.
        content.Entity.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        selector.ButtonsContainer = scroll;
        selector.m_Panel = panel.Entity;
        panel.Entity.SetActive(false);

        // An inactive holder hides the template cell, while the cell's own entity stays active. A
        // copy placed under an active parent therefore shows without being switched on.
        var prototype = Widgets.Element("LevelButtonPrototype", root.Transform);
        prototype.Entity.SetActive(false);
        var cell = Widgets.Place("LevelButton", prototype.Transform, new(0.5f, 0.5f), new(100, 84), Vector2.Zero);
        var cellImage = Widgets.Shape(cell, UiShapes.RoundedRect(18), Theme.DevChip, raycast: true);
        var cellButton = cell.Entity.AddComponent<Button>();
        cellButton.TargetGraphic = cellImage;
        var number = Widgets.Element("Label", cell.Transform);
        number.Stretch();
        var select = cell.Entity.AddComponent<SelectLevel>();
        select.m_ButtonText = Widgets.Text(number, "", 36, Color.White);
        selector.ButtonTemplate = cell.Entity;

        // The mechanics' test sub-levels, after the levels: the same cell in the accent colour, named.
        var mechanicPrototype = Widgets.Element("MechanicButtonPrototype", root.Transform);
        mechanicPrototype.Entity.SetActive(false);
        var mechanicCell = Widgets.Place("MechanicButton", mechanicPrototype.Transform, new(0.5f, 0.5f), new(100, 84), Vector2.Zero);
        var mechanicImage = Widgets.Shape(mechanicCell, UiShapes.RoundedRect(18), Theme.Teal, raycast: true);
        var mechanicButton = mechanicCell.Entity.AddComponent<Button>();
        mechanicButton.TargetGraphic = mechanicImage;
        var name = Widgets.Element("Label", mechanicCell.Transform);
        name.Stretch(4, 4, 4, 4);
        var mechanic = mechanicCell.Entity.AddComponent<SelectMechanic>();
        mechanic.m_ButtonText = Widgets.Text(name, "", 20, Color.White);
        // Names vary in length, unlike level numbers, so the text may shrink to fit the cell, but
        // not below size 12.
        mechanic.m_ButtonText.BestFit = true;
        mechanic.m_ButtonText.MinFontSize = 12f;
        selector.MechanicButtonTemplate = mechanicCell.Entity;
        return selector;
    }

    /// <summary>
    /// Fills in the editor's references but adds no click handlers: InputEditor does that in its
    /// OnStart, so the buttons have to be assigned before it runs. The "0" and the empty switch
    /// text are overwritten there with the stored settings.
    /// </summary>
    private static void BuildInputEditor(Transform _panel)
    {
        var card = Widgets.Place("InputEditor", _panel, new(0.5f, 0f), new(600, 190), new(0, 115));
        Widgets.Shape(card, UiShapes.RoundedRect(20), Theme.DevChip);
        var editor = card.Entity.AddComponent<InputEditor>();
        Widgets.Text(Widgets.Place("Caption", card.Transform, new(0f, 1f), new(300, 50), new(170, -38)), "SENSITIVITY", 28, Color.White.WithAlpha(0.8f), TextAnchor.MiddleLeft);
        editor.m_ReduceButton = SmallButton(card.Transform, "ReduceButton", new(0.5f, 1f), new(90, -38), "−");
        editor.m_SensitivityText = Widgets.Text(Widgets.Place("SensitivityText", card.Transform, new(0.5f, 1f), new(100, 50), new(170, -38)), "0", 34, Theme.Accent);
        editor.m_IncreaseButton = SmallButton(card.Transform, "IncreaseButton", new(0.5f, 1f), new(250, -38), "+");
        var sw = Widgets.Place("SwitchInputButton", card.Transform, new(0.5f, 0f), new(560, 80), new(0, 55));
        var swImage = Widgets.Shape(sw, UiShapes.RoundedRect(20), Theme.Teal, raycast: true);
        var swButton = sw.Entity.AddComponent<Button>();
        swButton.TargetGraphic = swImage;
        var swText = Widgets.Element("Label", sw.Transform);
        swText.Stretch();
        editor.m_SwitcherText = Widgets.Text(swText, "", 30, Color.White);
        editor.m_SwitchInputButton = swButton;
    }

    /// <summary>
    /// The background is both the touch area and the button's target graphic, and the glyph's label
    /// is stretched over it. The caller keeps the returned button, which has no listener yet.
    /// </summary>
    private static Button SmallButton(Transform _parent, string _name, Vector2 _anchor, Vector2 _position, string _glyph)
    {
        var rt = Widgets.Place(_name, _parent, _anchor, new(70, 60), _position);
        var image = Widgets.Shape(rt, UiShapes.RoundedRect(16), Theme.Teal, raycast: true);
        var button = rt.Entity.AddComponent<Button>();
        button.TargetGraphic = image;
        var label = Widgets.Element("Label", rt.Transform);
        label.Stretch();
        Widgets.Text(label, _glyph, 40, Color.White);
        return button;
    }

    /// <summary>
    /// The free-fly rig over a level: a target point at the road's start, a view pivot, the top-down
    /// orthographic camera above the target and a perspective camera looking down the road from behind.
    /// </summary>
    public static CameraControl BuildRig(Camera? _gameplayCamera)
    {
        // Switched off so that the rig's cameras provide the view; nothing here switches it back
        // on. A null camera is accepted.
        if (_gameplayCamera is not null) _gameplayCamera.Entity.SetActive(false);
        var target = new Entity("FreeFlyTarget");
        var view = new Entity("FreeFlyView");

        // The cameras hang in a chain, view, then top, then perspective, so turning the view pivot
        // turns both.
        var main = new Entity("FreeFlyTop", view.Transform);
        main.Transform.Position = new Vector3(0f, 60f, 15f); // above the first sub-level, kept as the offset from the target
        main.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        var top = main.AddComponent<Camera>();
        top.Orthographic = true;
        // Draws every layer except the interface: the shifted bit is the UI layer, and the
        // complement clears just that one.
        top.CullingMask = ~(1 << Layers.UI);
        top.FarClipPlane = 200f;

        var second = new Entity("FreeFlyPerspective", main.Transform);
        second.Transform.LocalPosition = new Vector3(0f, 20f, 0f);
        // Relative to the parent's pitch of 90 degrees, this leaves 90 - 35 = 55, a slanted view
        // instead of straight down.
        second.Transform.LocalEulerAngles = new Vector3(-35f, 0f, 0f);
        var perspective = second.AddComponent<Camera>();
        perspective.CullingMask = ~(1 << Layers.UI);
        perspective.FarClipPlane = 300f;

        // Groups the two places that keys 1 and 2 move the target to. The camera keeps its offset,
        // so the far one puts it at (0, 60, 155).
        var places = new Entity("FreeFlyPlaces");
        var first = new Entity("Start", places.Transform);
        first.Transform.Position = new Vector3(0f, 0f, 20f);
        var far = new Entity("FarEnd", places.Transform);
        far.Transform.Position = new Vector3(0f, 0f, 140f);

        var rig = new Entity("CameraControl").AddComponent<CameraControl>();
        // CameraControl reads these fields in OnStart, so they must be set before it runs.
        rig.mainCamera = top;
        rig.mainCameraObj = main;
        rig.secondCamera = perspective;
        rig.secondCameraObj = second;
        rig.mainCameraTransform = view.Transform;
        rig.targetObjectTransform = target.Transform;
        rig.moveToLocation1 = first;
        rig.moveToLocation2 = far;
        // Raised together with the start size: Zoom clamps every frame, so with the default limit
        // of 15 a start of 30 would drop to 15 on the first step.
        rig.heightMax = 40f;
        rig.heightMainStart = 30f;
        return rig;
    }
}
