using System.Numerics;
using Skidspot.EndToEnd.Tests.Window;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Rendering;
using Skidspot.Engine.UI;
using Skidspot.Game.Scenes;
using Skidspot.Game.Previews;

namespace Skidspot.EndToEnd.Tests.InterfaceCamera;

/// <summary>
/// Opens the "InterfaceStage" scene in a real window and checks the order of a screen that holds a 3D
/// model: the backdrop where no interface is, the toy car drawn over its background panel by the
/// interface camera, the higher canvas's button over the podium, and nothing of the models under a
/// faded-out or switched-off screen.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Lane", "Window")]
public sealed class InterfaceStageWindowTests : GameTest
{
    /// <summary>Where the scene puts things on a screen of the given size, found headless (no window).</summary>
    private sealed record Layout(UiRect Panel, UiRect Button, Vector2 CarBody, Vector2 PodiumFrontTop, Vector2 PodiumFrontBottom);

    private static Layout Expected(int width, int height)
    {
        using var runtime = new GameRuntime();
        runtime.Input.ScreenSize = new Vector2(width, height);
        InterfaceStageScene.Register(runtime.Scenes);
        runtime.Scenes.LoadNow(InterfaceStageScene.Name);
        runtime.RunFrame(0f); // lays the interface out

        var rects = new List<RectTransform>();
        runtime.FindComponents(rects);
        UiRect RectOf(string name) => rects.Single(r => r.Entity.Name == name).ScreenRect;
        var renderers = new List<MeshRenderer>();
        runtime.FindComponents(renderers);
        Transform Part(string name) => renderers.Single(r => r.Entity.Name == name).Transform;

        var cameras = RenderWorld.For(runtime).Cameras;
        var uiCamera = cameras.Single(c => c.IsInterfaceCamera);
        var toWorld = uiCamera.CanvasToWorldMatrix(100f);
        Vector2 Screen(Transform part, Vector3 local)
        {
            var p = uiCamera.WorldToScreenPoint(Vector3.Transform(local, part.LocalToWorld * toWorld));
            return new Vector2(p.X, p.Y);
        }
        // The podium is a unit cylinder scaled up: its front edge, top and bottom, faces the viewer.
        var podium = Part("Podium");
        return new Layout(RectOf("Panel"), RectOf("PlayButton"), Screen(Part("Body"), Vector3.Zero),
            Screen(podium, new Vector3(0, 0.5f, -0.5f)), Screen(podium, new Vector3(0, -0.5f, -0.5f)));
    }

    // The car's yellow, lit or in shade; not the orange button (less green), nor the purple panel.
    private static bool CarYellow(int r, int g, int b) => r > 110 && b < 90 && g > r * 0.65f && r - b > 70;
    private static bool PodiumCyan(int r, int g, int b) => r < 130 && g > 120 && b > 100 && g - r > 60;
    // Pure magenta, lit or shaded; the purple panel and its blends with the orange button keep more green.
    private static bool Magenta(int r, int g, int b) => r > 150 && b > 150 && g < 60 && Math.Abs(r - b) < 50;

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(500, 900)] // a narrower portrait window; a landscape window shows a 9:16 column (ShowcaseWindowTests.F11_TogglesFullScreen)
    public void ModelSitsBetweenItsPanelAndTheCanvasAbove(int width, int height)
    {
        var layout = Expected(width, height);
        var shot = PathOf("stage.png");
        var script = PathOf("script.txt");
        File.WriteAllText(script, $"wait 1\nscreenshot {shot}\n");
        var run = WindowRunner.Run("--scene", InterfaceStageScene.Name, "--window", $"{width}x{height}", "--script", script);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}");
        var pic = Picture.Load(shot);
        Assert.Equal((width, height), (pic.Width, pic.Height));

        // The backdrop where no interface is: sky above the panel, the ground beside it.
        var top = pic.At(width / 2, height - 2);
        Assert.True(Picture.Near(top, InterfaceStageScene.SkyTop, 30), $"top of the picture is {top}, not the sky");
        Assert.True(layout.Panel.XMin > 20, "the panel covers the screen's left edge");
        var ground = pic.At(8, height * 3 / 10);
        Assert.True(ground.G > ground.R + 40 && ground.G > ground.B + 40, $"left of the panel the ground should show, not {ground}");

        // The panel itself, beside the model.
        var panelSample = pic.At((int)(layout.Panel.XMin + 20), (int)layout.CarBody.Y);
        Assert.True(Picture.Near(panelSample, InterfaceStageScene.PanelColor, 12), $"panel is {panelSample}");

        // The car over the panel: its yellow centres where the interface camera puts the body, inside the panel.
        var car = pic.Centroid(CarYellow);
        Assert.True(car.Count > width * height / 150, $"too few car pixels ({car.Count})");
        var carAt = new Vector2((float)car.X, (float)car.YUp);
        Assert.True(Vector2.Distance(carAt, layout.CarBody) < 30, $"car drawn at {carAt}, expected near {layout.CarBody}");
        Assert.True(layout.Panel.Contains(carAt), $"car at {carAt} is not over the panel {layout.Panel}");
        var atBody = pic.At((int)layout.CarBody.X, (int)layout.CarBody.Y);
        Assert.True(CarYellow(atBody.R, atBody.G, atBody.B), $"at the car body's centre the picture is {atBody}");

        // The button of the higher canvas covers the podium's front; the podium shows just above it.
        float edge = layout.Button.YMax;
        Assert.True(layout.PodiumFrontBottom.Y < edge - 12 && layout.PodiumFrontTop.Y > edge + 2,
            $"the scene no longer overlaps: podium front {layout.PodiumFrontBottom.Y:F0}..{layout.PodiumFrontTop.Y:F0}, button top {edge:F0}");
        int x = (int)(layout.PodiumFrontTop.X + layout.Button.Width * 0.1f);
        var above = pic.At(x, (int)edge + 3);
        Assert.True(PodiumCyan(above.R, above.G, above.B), $"just above the button the podium should show, not {above}");
        var covered = pic.At(x, (int)edge - 10);
        Assert.True(Picture.Near(covered, InterfaceStageScene.ButtonColor, 12), $"on the button over the podium the picture is {covered}");

        // Models under a faded-out or switched-off screen are not drawn at all.
        var hidden = pic.Centroid(Magenta);
        Assert.True(hidden.Count == 0, $"{hidden.Count} pixels of hidden models around ({hidden.X:F0}, {hidden.YUp:F0})");
    }
}
