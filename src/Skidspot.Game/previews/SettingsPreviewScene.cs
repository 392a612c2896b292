/*
 * Sets up a small street scene with a title and leaves the settings drawer to be added later.
 * Build makes sure the audio and ads managers exist, adds the services, calls BuildBackdrop for
 * the 3D part and then creates the canvas. Two components finish the work at run time:
 * SettingsPreviewTitle writes the title, and SettingsPreviewScript waits for the ads service
 * before it builds the drawer.
 */
using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Rendering;
using Skidspot.Engine.Scenes;
using Skidspot.Engine.UI;
using Skidspot.Game.Ads;
using Skidspot.Game.Audio;
using Skidspot.Game.Boot;
using Skidspot.Game.Ui;
using Skidspot.Game.Scenes;

namespace Skidspot.Game.Previews;

/// <summary>
/// A development scene for the settings drawer and the consent panel: a level-like backdrop, the level
/// title, and the drawer, built once the advertising service has said whether consent applies (in the
/// game the boot scene has waited for that already). The service starts quickly here.
/// </summary>
public static class SettingsPreviewScene
{
    public const string Name = "SettingsPreview";

    public static void Build(Scene _scene)
    {
        // Both managers are created only when none exists, so coming here from a scene that
        // already made them doesn't add a second one. The drawer's script reads
        // AdsManager.Instance, so the ads manager must be there before it starts.
        if (!AudioManager.Exists) AudioContent.AddAudioManager(new Entity("AudioManager"));
        if (!AdsManager.Exists) new Entity("AdsManager").AddComponent<AdsManager>();

        var services = new Entity("GameServices");
        services.AddComponent<LocalizationSetUpper>();
        services.AddComponent<VibrationController>();

        BuildBackdrop();

        var canvas = new Entity("GameCanvas") { Layer = Layers.UI };
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>().SortOrder = 10;
        canvas.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        var title = Widgets.Place("LevelTitle", canvas.Transform, new(0.5f, 1f), new(420, 90), new(0, -78));
        var label = Widgets.Text(title, "LEVEL 12", 60, Color.White);
        label.Wrap = false;
        label.BestFit = true;
        label.MinFontSize = 30f;
        var outline = title.Entity.AddComponent<Outline>();
        outline.EffectColor = Color.FromHex("#24305E");
        outline.EffectDistance = new Vector2(3, -3);
        // Cleared so that no fixed wording shows before SettingsPreviewTitle writes the localized
        // text, also for level 12, in its OnStart.
        label.Text = "";
        var level = title.Entity.AddComponent<SettingsPreviewTitle>();
        level.m_Label = label;
        // Sits on the canvas because it builds the drawer under its own Transform; on another
        // entity the drawer would land outside this canvas.
        canvas.AddComponent<SettingsPreviewScript>();
    }

    private static void BuildBackdrop()
    {
        (Environments.Studio with
        {
            Camera = Environments.Studio.Camera with { Position = new Vector3(0f, 7.5f, -7f), Target = new Vector3(0f, 0f, 8f) },
        }).Build();

        var level = new Entity("Level");
        Box(level, "Ground", new Vector3(0, -0.5f, 20), new Vector3(60, 1, 80), Color.FromHex("#6FBF73"));
        Box(level, "Road", new Vector3(0, 0.01f, 20), new Vector3(7, 0.02f, 80), Color.FromHex("#5B6270"));
        for (int i = 0; i < 8; i++)
            Box(level, "Stripe", new Vector3(0, 0.03f, -2 + i * 5), new Vector3(0.25f, 0.02f, 2f), Color.White);
        Box(level, "Spot", new Vector3(1.6f, 0.04f, 12f), new Vector3(2.4f, 0.02f, 3.6f), Theme.Sunshine);
        // Covers the middle of the yellow slab in the road's colour, which leaves a yellow outline
        // 0.2 wide: 2.4 against 2.0 across and 3.6 against 3.2 along. It lies 0.01 higher so that
        // it wins over the slab.
        Box(level, "SpotInner", new Vector3(1.6f, 0.05f, 12f), new Vector3(2.0f, 0.02f, 3.2f), Color.FromHex("#5B6270"));
        // Each box is centred at half its height (0.9 for 1.8, 0.6 for 1.2), which puts its
        // underside at Y 0.
        Box(level, "RedBox", new Vector3(-2.6f, 0.9f, 4f), new Vector3(1.8f, 1.8f, 1.8f), Color.FromHex("#E8483C"));
        Box(level, "BlueBox", new Vector3(2.8f, 0.9f, 6f), new Vector3(1.8f, 1.8f, 1.8f), Color.FromHex("#3A7BE0"));
        Box(level, "YellowBox", new Vector3(-2.2f, 0.6f, 15f), new Vector3(1.2f, 1.2f, 1.2f), Color.FromHex("#F7C331"));
        var car = new Entity("Car");
        car.Transform.Position = new Vector3(-0.4f, 0.35f, 1.5f);
        car.Transform.EulerAngles = new Vector3(0f, 20f, 0f);
        var body = car.AddComponent<MeshRenderer>();
        body.Mesh = Mesh.CreateBox(new Vector3(1.1f, 0.5f, 2f));
        body.Material = new Material(Theme.Teal);
        var cabin = new Entity("Cabin", car.Transform);
        // Rests the cabin on the body: the body's top is 0.25 above its centre, and the cabin, 0.4
        // high, reaches down to 0.45 - 0.2 = 0.25.
        cabin.Transform.LocalPosition = new Vector3(0f, 0.45f, -0.1f);
        var cabinRenderer = cabin.AddComponent<MeshRenderer>();
        cabinRenderer.Mesh = Mesh.CreateBox(new Vector3(0.9f, 0.4f, 1f));
        cabinRenderer.Material = new Material(Color.White);
    }

    private static void Box(Entity _parent, string _name, Vector3 _position, Vector3 _size, Color _color)
    {
        var e = new Entity(_name, _parent.Transform);
        e.Transform.LocalPosition = _position;
        var r = e.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.CreateBox(_size);
        r.Material = new Material(_color);
        r.Static = true;
    }
}
