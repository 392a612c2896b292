using System.Numerics;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Rendering;
using Skidspot.Engine.Scenes;
using Skidspot.Engine.Tweening;
using Skidspot.Engine.UI;
using Skidspot.Game.Scenes;
using Skidspot.Game.Ui;

namespace Skidspot.Game.Previews;

/// <summary>
/// A development scene for 3D models inside interface screens: a small 3D yard seen by the main
/// camera, a camera-mode canvas with a rounded background panel, a toy car turning on a podium (on the
/// "UI" layer, drawn by the interface camera right above the panel), and a second canvas, sorted
/// higher, whose button overlaps the podium.
/// </summary>
public static class InterfaceStageScene
{
    public const string Name = "InterfaceStage";

    // Colours the window test looks for.
    public static readonly Color SkyTop = Environments.StudioSky;
    public static readonly Color Ground = Color.FromHex("#6FBF73");
    public static readonly Color PanelColor = Color.FromHex("#6C4BD8");
    public static readonly Color ButtonColor = Color.FromHex("#FF7A2F");
    public static readonly Color CarColor = Color.FromHex("#F7C331");
    public static readonly Color PodiumColor = Color.FromHex("#49E5C6");
    /// <summary>The models of the hidden screens: never on screen.</summary>
    public static readonly Color HiddenColor = Color.FromHex("#FF00FF");

    /// <summary>Reference pixels (720×1280, centre-anchored) of the panel, the model's spot and the button.</summary>
    public static readonly Vector2 PanelPosition = new(0, 60);
    public static readonly Vector2 PanelSize = new(560, 620);
    public static readonly Vector2 StagePosition = new(0, 40);
    public static readonly Vector2 ButtonPosition = new(0, -92);
    public static readonly Vector2 ButtonSize = new(420, 110);

    /// <summary>Where the car body's centre sits above the model's spot, in reference pixels.</summary>
    public const float CarBodyHeight = 60f;

    /// <summary>The podium's top lies this far below the model's spot (the button covers its front rim).</summary>
    public const float PodiumTop = -10f;

    public const float SpinSeconds = 4f;

    public static void Register(SceneManager _scenes) => _scenes.Register(Name, Build);

    public static void Build(Scene _scene)
    {
        var look = Environments.Studio with
        {
            Fog = new SceneFog(Environments.StudioHaze, 20f, 70f),
            Ambient = new Color(0.45f, 0.46f, 0.52f),
            Camera = Environments.Studio.Camera with { Position = new Vector3(0f, 5f, -10f), Target = new Vector3(0f, 1f, 8f), FieldOfView = 55f },
        };
        look.ApplyLook();
        look.CreateSun();

        // The world behind the interface: everything but the "UI" layer.
        look.CreateCamera();

        var yard = new Entity("Yard");
        SceneParts.StaticBox(yard, "Ground", new Vector3(0, -0.5f, 20), new Vector3(60, 1, 80), Ground);
        SceneParts.StaticBox(yard, "Road", new Vector3(0, 0.01f, 20), new Vector3(6, 0.02f, 80), Color.FromHex("#5B6270"));
        SceneParts.StaticBox(yard, "LeftBlock", new Vector3(-4f, 1f, 6f), new Vector3(2f, 2f, 2f), Color.FromHex("#E8483C"));
        SceneParts.StaticBox(yard, "RightBlock", new Vector3(4f, 1f, 6f), new Vector3(2f, 2f, 2f), Color.FromHex("#3A7BE0"));

        // The interface camera: only the "UI" layer, over whatever is drawn below it.
        var uiCamera = Camera.CreateInterfaceCamera();

        var stageCanvas = CanvasEntity("StageCanvas", 0, uiCamera);
        var panel = Element("Panel", stageCanvas.Transform, PanelPosition, PanelSize);
        AddImage(panel, UiShapes.RoundedRect(40), PanelColor);
        var stage = Element("Stage", panel.Transform, StagePosition - PanelPosition, new Vector2(10, 10));
        BuildModel(stage.Transform);

        // Two screens that are not showing, each with a model that must not show either: one faded
        // out by its group, one switched off. Both would sit over the road below the panel.
        var reward = Element("RewardScreen", stageCanvas.Transform, new Vector2(-150, -480), new Vector2(200, 200));
        reward.Entity.AddComponent<CanvasGroup>().Alpha = 0f;
        HiddenModel(reward.Transform, "Chest");
        var skins = Element("SkinScreen", stageCanvas.Transform, new Vector2(150, -480), new Vector2(200, 200));
        HiddenModel(skins.Transform, "SkinPreview");
        skins.Entity.SetActive(false);

        var buttonCanvas = CanvasEntity("ButtonCanvas", 10, uiCamera);
        var button = Element("PlayButton", buttonCanvas.Transform, ButtonPosition, ButtonSize);
        AddImage(button, UiShapes.RoundedRect(36), ButtonColor);
        button.Entity.AddComponent<Button>().PressedScale = 0.94f;
        var text = Element("Text", button.Transform, Vector2.Zero, ButtonSize);
        var label = text.Entity.AddComponent<Label>();
        label.Text = "PLAY";
        label.FontSize = 52;
        label.Color = Color.White;
        label.RaycastTarget = false;
        // Keep the text off the button's right part, where the test looks for the button's own colour.
        text.SizeDelta = new Vector2(200, 90);
        text.AnchoredPosition = new Vector2(-90, 0);
    }

    /// <summary>A podium and a toy car in reference pixels, tilted towards the viewer and turning.</summary>
    private static void BuildModel(Transform _stage)
    {
        var tilt = new Entity("Model", _stage) { Layer = Layers.UI };
        tilt.Transform.LocalEulerAngles = new Vector3(-18f, 0f, 0f);
        var spin = new Entity("Spin", tilt.Transform);

        // Static, like a podium in the world; still never merged into the world's batches.
        Box(tilt, "Podium", new Vector3(0, PodiumTop - 25f, 0), new Vector3(330, 50, 330), PodiumColor, _cylinder: true)
            .Static = true;
        Box(spin, "Body", new Vector3(0, CarBodyHeight, 0), new Vector3(150, 70, 250), CarColor);
        Box(spin, "Roof", new Vector3(0, CarBodyHeight + 60f, -15), new Vector3(120, 50, 130), Color.FromHex("#F2F4F8"));
        var tyre = Color.FromHex("#2B2D33");
        for (int i = 0; i < 4; i++)
        {
            float x = (i & 1) == 0 ? -80f : 80f, z = i < 2 ? -80f : 80f;
            Box(spin, "Wheel", new Vector3(x, CarBodyHeight - 45f, z), new Vector3(26, 50, 46), tyre);
        }

        spin.Transform.RotateBy(new Vector3(0f, 360f, 0f), SpinSeconds).SetEase(Ease.Linear).SetLoops(-1);
    }

    private static void HiddenModel(Transform _screen, string _name)
    {
        var model = new Entity(_name, _screen);
        Box(model, "Lid", new Vector3(0, 40, 0), new Vector3(160, 60, 120), HiddenColor);
        Box(model, "Base", new Vector3(0, -30, 0), new Vector3(160, 80, 120), HiddenColor);
        model.Transform.RotateBy(new Vector3(0f, 360f, 0f), SpinSeconds).SetEase(Ease.Linear).SetLoops(-1);
    }

    private static MeshRenderer Box(Entity _parent, string _name, Vector3 _position, Vector3 _size, Color _color, bool _cylinder = false)
    {
        var e = new Entity(_name, _parent.Transform);
        e.Transform.LocalPosition = _position;
        var r = e.AddComponent<MeshRenderer>();
        if (_cylinder)
        {
            r.Mesh = Mesh.CreateCylinder(0.5f, 1f, 24);
            e.Transform.LocalScale = _size;
        }
        else
        {
            r.Mesh = Mesh.CreateBox(_size);
        }
        r.Material = new Material(_color);
        return r;
    }

    private static Entity CanvasEntity(string _name, int _sortOrder, Camera _camera) =>
        ScreenCanvas.Create(_name, _sortOrder, _camera);

    private static RectTransform Element(string _name, Transform _parent, Vector2 _position, Vector2 _size)
    {
        var rt = new Entity(_name, _parent).AddComponent<RectTransform>();
        rt.Place(new Vector2(0.5f, 0.5f), _size, _position);
        return rt;
    }

    private static void AddImage(RectTransform _rect, Sprite _sprite, Color _color)
    {
        var image = _rect.Entity.AddComponent<Image>();
        image.Sprite = _sprite;
        image.Color = _color;
    }
}
