/*
 * Drives InputController with a simulated finger and checks what it reports to the rest of the
 * game. The constructor builds a small scene without a car and subscribes to the move and launch
 * actions, which write into one shared list, so a test can compare both the values and their
 * order. The tests follow a touch through its stages: a hold that starts play, slides that send
 * aim values, a lift that launches, and then silence until ResetInput is called.
 */
using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.UI;
using Skidspot.Game.Car;
using Skidspot.Game.Core;
using Skidspot.Game.Level;

namespace Skidspot.Game.Tests.Car;

public sealed class InputControllerTests : GameFixture
{
    private readonly InputController _input;
    private readonly GameController _game;
    private readonly List<string> _heard = new();
    private readonly Entity _overlay;

    public InputControllerTests()
    {
        Runtime.Input.ScreenSize = new Vector2(540, 960);
        AddPersistentManagers();
        var e = new Entity("scene");
        var menu = e.AddComponent<MainMenu>();
        _overlay = new Entity("PreviewContainer");
        menu.m_PreviewContainer = _overlay;
        _game = e.AddComponent<GameController>();
        _input = e.AddComponent<InputController>();
        // Three decimals and the invariant culture keep the text the same on every machine; a
        // comma as decimal separator would break the comparisons.
        _input.Action_Move += v => _heard.Add("move:" + v.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture));
        _input.Action_Launch += () => _heard.Add("launch");
        Frame();
    }

    /// <summary>
    /// Takes x as a fraction of the 540 pixel width, so 0.25 is pixel 135 and an aim of -0.75. The
    /// height stays at 300.
    /// </summary>
    private void Finger(bool down, float x01) => Runtime.Input.SetPointer(new Vector2(x01 * 540, 300), down);

    private void Hold(float seconds) => Run(seconds);

    [Fact]
    public void Short_tap_neither_starts_play_nor_launches()
    {
        Finger(true, 0.5f);
        Hold(0.1f);
        Finger(false, 0.5f);
        // Frames go on after the lift to show that the short touch does not start play late.
        Run(0.2f);
        Assert.Equal(GameState.Pause, _game.CurrentGameState);
        Assert.Empty(_heard);
        Assert.True(_overlay.ActiveSelf);
    }

    [Fact]
    public void Held_touch_starts_play_then_slides_aim_and_lifting_launches_once()
    {
        Finger(true, 0.5f);
        Hold(0.25f);
        Assert.Equal(GameState.Game, _game.CurrentGameState);
        Assert.False(_overlay.ActiveSelf);

        Finger(true, 1f);
        Frame();
        Finger(true, 0.5f);
        Frame();
        Finger(false, 0.5f);
        // Three slides and a lift give four entries: the lift at an unchanged x adds no further
        // move, only the launch.
        Frame();
        // The held finger's aim is sent as soon as play starts, even before it moves.
        Assert.Equal(new[] { "move:0", "move:1.5", "move:0", "launch" }, _heard);

        // Launched: every touch is ignored until the level controller resets the input.
        _heard.Clear();
        Finger(true, 0.2f);
        // This is longer than the 0.25 s hold that started play above, so the silence cannot be
        // put down to too short a touch.
        Run(0.3f);
        Finger(true, 0.9f);
        Frame();
        Finger(false, 0.9f);
        Frame();
        Assert.Empty(_heard);

        _input.ResetInput();
        Finger(true, 0f);
        // Play is already running, so after the reset a single frame is enough for the aim to be
        // sent, with no new hold.
        Frame();
        Finger(true, 0.25f);
        Frame();
        Assert.Equal(new[] { "move:-1.5", "move:-0.75" }, _heard);
    }

    [Fact]
    public void Touch_over_the_interface_is_ignored()
    {
        var canvasEntity = new Entity("Canvas");
        canvasEntity.AddComponent<RectTransform>();
        canvasEntity.AddComponent<Canvas>();
        canvasEntity.AddComponent<CanvasScaler>();
        var button = new Entity("SkipLevelButton", canvasEntity.Transform);
        button.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(200, 200), Vector2.Zero, new Vector2(0.5f, 0.5f));
        button.AddComponent<Image>();

        Runtime.Input.SetPointer(new Vector2(270, 480), true); // the middle of the screen, over the button
        // Long enough to start play anywhere else, as the 0.3 s touch beside the button does
        // below.
        Run(0.5f);
        Runtime.Input.SetPointer(new Vector2(270, 480), false);
        Frame();
        Assert.Equal(GameState.Pause, _game.CurrentGameState);
        Assert.Empty(_heard);

        Finger(true, 0.5f); // beside the button
        Run(0.3f);
        Assert.Equal(GameState.Game, _game.CurrentGameState);
    }

    /// <summary>
    /// The aim is the distance from the middle as a share of the width, times 3: 405 / 540 - 0.5 =
    /// 0.25, which gives 0.75.
    /// </summary>
    [Theory]
    [InlineData(0f, -1.5f)]
    [InlineData(270f, 0f)]
    [InlineData(540f, 1.5f)]
    [InlineData(405f, 0.75f)]
    public void Aim_spans_plus_minus_one_and_a_half_across_the_screen(float x, float aim) =>
        Assert.Equal(aim, InputController.AimFor(x, 540f), 4);
}
