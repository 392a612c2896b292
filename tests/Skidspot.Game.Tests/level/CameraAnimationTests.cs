/*
 * Checks how the camera's field of view and rotation respond to aiming, a launch and the end of an
 * attempt. The constructor builds a small scene by hand, with the controllers on one entity and
 * the camera with its CameraAnimation on another, and leaves the game in the Game state, which
 * aiming needs to have any effect. Tests trigger a change and then let time pass with Run, because
 * the view moves over several frames.
 */
using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Rendering;
using Skidspot.Game.Cameras;
using Skidspot.Game.Car;
using Skidspot.Game.Core;
using Skidspot.Game.Level;

namespace Skidspot.Game.Tests.Level;

public sealed class CameraAnimationTests : GameFixture
{
    private readonly Camera _camera;
    private readonly CameraAnimation _animation;
    private readonly GameController _game;
    private readonly InputController _input;
    private const float Fov = 50f;

    public CameraAnimationTests()
    {
        AddPersistentManagers();
        // The end of an attempt reloads the game scene a moment later; here it is an empty one.
        Runtime.Scenes.Register(Constants.Scene_GameScene, static _ => { });
        var services = new Entity("services");
        services.AddComponent<MainMenu>();
        _game = services.AddComponent<GameController>();
        _input = services.AddComponent<InputController>();
        var e = new Entity("Main Camera");
        _camera = e.AddComponent<Camera>();
        // Set before CameraAnimation is added, so that 50 is the default it finds and later
        // returns to.
        _camera.FieldOfView = Fov;
        _animation = e.AddComponent<CameraAnimation>();
        Frame();
        _game.CurrentGameState = GameState.Game;
    }

    [Fact]
    public void Aim_widens_the_view_up_to_two_degrees_and_narrows_back_smoothly()
    {
        // A pull of 1.5 must still end within two degrees, so the widening is capped and does not
        // grow with the pull.
        _animation.ChangeSize(1.5f);
        Run(1f);
        Assert.InRange(_camera.FieldOfView, Fov + 1.8f, Fov + 2f);
        _animation.ChangeSize(0f);
        Frame();
        float after = _camera.FieldOfView;
        // One frame takes off only a few tenths of a degree; a jump straight to 50 would fail
        // here.
        Assert.InRange(after, Fov + 1.7f, Fov + 1.9f);
        Run(2f);
        Assert.InRange(_camera.FieldOfView, Fov, Fov + 0.05f);

        // Aiming left widens as much as aiming right.
        _animation.ChangeSize(-1f);
        Run(1f);
        Assert.InRange(_camera.FieldOfView, Fov + 1.8f, Fov + 2f);
    }

    [Fact]
    public void Nothing_moves_outside_play()
    {
        _game.CurrentGameState = GameState.Default;
        _animation.ChangeSize(1f);
        Run(1f);
        Assert.Equal(Fov, _camera.FieldOfView);
    }

    [Fact]
    public void Launch_kicks_out_two_degrees_then_settles_on_the_default_exactly()
    {
        _animation.ChangeSize(1f);
        Run(1f);
        float wide = _camera.FieldOfView;
        _animation.Launch();
        Assert.True(_animation.IsLaunch);
        Run(0.15f);
        // The kick is added to the current width, not to the default: from about 52 degrees it
        // peaks near 54.
        Assert.Equal(wide + 2f, _camera.FieldOfView, 2);
        Run(1.05f);
        Assert.Equal(Fov, _camera.FieldOfView, 4);
        // The aim no longer widens until the level controller resets the camera.
        _animation.ChangeSize(1f);
        Run(0.5f);
        Assert.Equal(Fov, _camera.FieldOfView, 4);
        _animation.ResetValues();
        Run(0.5f);
        Assert.True(_camera.FieldOfView > Fov + 1f);
    }

    [Fact]
    public void A_lost_attempt_shakes_once_and_a_won_one_does_not()
    {
        var rest = _camera.Transform.Rotation;
        _game.GameEnd(true);
        Run(0.3f);
        Assert.Equal(rest, _camera.Transform.Rotation);

        _game.GameEnd(false);
        Run(0.3f);
        Assert.True(Engine.Mathematics.MathUtil.Angle(rest, _camera.Transform.Rotation) > 0.01f);
        // This brings the time since the loss to 0.99 s, by which the shake must have returned the
        // camera to its resting rotation.
        Run(0.69f);
        Assert.True(Engine.Mathematics.MathUtil.Angle(rest, _camera.Transform.Rotation) < 0.001f);
    }
}
