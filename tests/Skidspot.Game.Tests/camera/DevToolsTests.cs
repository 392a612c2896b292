/*
 * Drives the developer tools through simulated keys, direct calls and button selections, reading
 * the results after whole frames. The camera tests share Rig, which builds the free-fly rig, and
 * Press, which taps a key. The level selector test works in a started level and changes static
 * state, DevToolsBuilder.Enabled and LevelsController.TestLevelTemplate, which outlives the test
 * unless it is put back. The input editor is assembled by hand from bare entities.
 */
using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Input;
using Skidspot.Engine.Rendering;
using Skidspot.Engine.UI;
using Skidspot.Game.Dev;
using Skidspot.Game.Car;
using Skidspot.Game.Core;
using Skidspot.Game.Tests.Level;

namespace Skidspot.Game.Tests.DevTools;

/// <summary>The free-fly rig, the level selector and the input editor of test builds.</summary>
public sealed class DevToolsTests : PlayFixture
{
    private CameraControl Rig()
    {
        var rig = DevToolsBuilder.BuildRig(null);
        Frame();
        return rig;
    }

    /// <summary>
    /// Holds the key for the given frames, then runs one more with it up. Without that last frame,
    /// two presses of the same key in a row would have no released frame between them.
    /// </summary>
    private void Press(Key _key, int _frames = 1)
    {
        for (int i = 0; i < _frames; i++)
        {
            Runtime.Input.SetKey(_key, true);
            Frame();
        }
        Runtime.Input.SetKey(_key, false);
        Frame();
    }

    /// <summary>
    /// Both cameras start at 30. A notch of 0.1 changes the orthographic size by 0.5 and the field
    /// of view by about 0.33; an axis of 10 would take off 50 and 33, so both stop at 5.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 29.5f, 29.67f)]  // one notch forward: a smaller view
    [InlineData(-0.1f, 30.5f, 30.33f)] // one notch back: a larger one
    [InlineData(10f, 5f, 5f)]          // never below the limit
    public void The_wheel_zooms_both_cameras_within_their_limits(float _axis, float _size, float _fov)
    {
        var rig = Rig();
        // Set here so that the third row's limit does not hang on the rig's default; the one value
        // bounds both cameras.
        rig.heightMin = 5f;
        rig.Zoom(_axis);
        Assert.Equal(_size, rig.mainCamera!.OrthographicSize, 2);
        Assert.Equal(_fov, rig.secondCamera!.FieldOfView, 2);
    }

    [Fact]
    public void The_keys_move_the_target_the_camera_follows_and_shift_doubles_the_speed()
    {
        var rig = Rig();
        var target = rig.targetObjectTransform!;
        // Taken before any movement and compared at the end, so the camera must have kept its
        // exact distance through both speeds.
        var offset = rig.mainCameraObj!.Transform.Position - target.Position;
        Runtime.Input.SetKey(Key.D, true);
        for (int i = 0; i < 60; i++) Frame();
        // Looking along +z from above with yaw 0, "right" moves the target to −x, at 10 a second.
        Assert.InRange(target.Position.X, -10.5f, -9.5f);
        Runtime.Input.SetKey(Key.LeftShift, true);
        // This frame lets the doubled speed take hold before measuring, so the next 60 frames
        // cover about 20 units.
        Frame();
        float before = target.Position.X;
        for (int i = 0; i < 60; i++) Frame();
        Assert.InRange(before - target.Position.X, 19.5f, 20.5f);
        Runtime.Input.SetKey(Key.LeftShift, false);
        Frame();
        Assert.Equal(10f, rig.speed);
        Runtime.Input.SetKey(Key.D, false);
        Frame();
        Assert.Equal(target.Position + offset, rig.mainCameraObj.Transform.Position);

        // Space goes home.
        Press(Key.Space);
        Assert.Equal(rig.targetObjectTransformVector, target.Position);
    }

    [Fact]
    public void Without_follow_the_target_stays_and_Tab_swaps_the_cameras()
    {
        var rig = Rig();
        rig.followCenter = false;
        var start = rig.targetObjectTransform!.Position;
        // Half a second of a movement key would be worth about 5 units at speed 10, so an unmoved
        // target is down to followCenter being off.
        Runtime.Input.SetKey(Key.W, true);
        for (int i = 0; i < 30; i++) Frame();
        Runtime.Input.SetKey(Key.W, false);
        Assert.Equal(start, rig.targetObjectTransform.Position);

        Press(Key.Tab);
        Assert.False(rig.mainCamera!.Enabled);
        Assert.True(rig.secondCamera!.Enabled && rig.secondCameraObj!.ActiveSelf);
        Press(Key.Tab);
        Assert.True(rig.mainCamera.Enabled && rig.mainCameraObj!.ActiveSelf);
    }

    [Fact]
    public void Brackets_turn_the_view_in_quarter_turns_and_both_at_once_end_at_ninety()
    {
        var rig = Rig();
        var view = rig.mainCameraTransform!;
        Press(Key.RightBracket);
        Assert.Equal(90f, view.EulerAngles.Y, 2);
        Press(Key.RightBracket);
        Assert.Equal(180f, view.EulerAngles.Y, 2);
        Press(Key.LeftBracket);
        Assert.Equal(90f, view.EulerAngles.Y, 2);
        Press(Key.LeftBracket);
        Assert.Equal(0f, view.EulerAngles.Y, 2);

        // From 0, the left key alone would give 270 and the right 90. Both go down before the same
        // frame, and the result must be 90, not a cancelled 0.
        Runtime.Input.SetKey(Key.LeftBracket, true);
        Runtime.Input.SetKey(Key.RightBracket, true);
        Frame();
        Assert.Equal(90f, view.EulerAngles.Y, 2);
    }

    [Fact]
    public void A_level_button_stores_its_level_and_the_open_list_stops_aiming()
    {
        // Switched on before StartLevel, so that the selector is there to be found in the started
        // level.
        DevToolsBuilder.Enabled = true;
        try
        {
            StartLevel(2);
            var selector = Find<LevelSelector>("DevTools");
            var buttons = new List<SelectLevel>();
            // The list is still closed, as the first OpenClose below opens it, so inactive
            // children have to be included.
            selector.ButtonsContainer!.Content!.GetComponentsInChildren(buttons, includeInactive: true);
            Assert.Equal(Constants.LevelsArray.Length, buttons.FindAll(b => b.m_TestLevel is null).Count);
            Assert.Equal("1", buttons[0].m_ButtonText!.Text);
            // The test levels follow the numbered ones, each labelled with its name.
            var winter = buttons.Find(b => b.m_TestLevel == "Themes/Preview/Winter");
            Assert.NotNull(winter);
            Assert.Equal("Winter", winter.m_ButtonText!.Text);

            selector.OpenClose();
            Assert.False(InputController.Instance.Enabled);
            selector.OpenClose();
            Assert.True(InputController.Instance.Enabled);

            // Index 6 is the seventh button, and levels count from one, so 7 is stored. The two
            // frames let the choice take effect before the menu is read.
            buttons[6].Select();
            Frame();
            Frame();
            Assert.Equal(7, Runtime.Prefs.GetInt(Constants.PlayerPref_CurrentLevel, 0));
            Assert.Equal(7, Game.Level.MainMenu.Instance.GetCurrentLevel);

            // A test level's button plays its template; a numbered one goes back to the level list.
            buttons.Clear();
            // The buttons gathered earlier predate the level change, so the selector and its
            // buttons are looked up afresh after each selection.
            Find<LevelSelector>("DevTools").ButtonsContainer!.Content!.GetComponentsInChildren(buttons, includeInactive: true);
            buttons.Find(b => b.m_TestLevel == "Themes/Preview/Winter")!.Select();
            Frame();
            Frame();
            Assert.Equal("Themes/Preview/Winter", Game.Level.LevelsController.Instance.GetLevelScript!.GetLevelIndex);
            buttons.Clear();
            Find<LevelSelector>("DevTools").ButtonsContainer!.Content!.GetComponentsInChildren(buttons, includeInactive: true);
            // Index 1 is level 2; getting its own template shows that the chosen test level no
            // longer overrides the list.
            buttons[1].Select();
            Frame();
            Frame();
            Assert.Equal("Velna_level_2", Game.Level.LevelsController.Instance.GetLevelScript!.GetLevelIndex);
        }
        finally
        {
            // Both are static, so they are reset even when an assertion fails; otherwise later
            // tests would start with a test level or the tools on.
            Game.Level.LevelsController.TestLevelTemplate = null;
            DevToolsBuilder.Enabled = false;
        }
    }

    [Fact]
    public void The_input_editor_counts_in_hundredths_with_no_limits_and_stores_its_values()
    {
        var e = new Entity("Editor");
        e.AddComponent<RectTransform>();
        var editor = e.AddComponent<InputEditor>();
        // Both labels are assigned before the first frame, which already writes the starting "0".
        editor.m_SensitivityText = new Entity("S", e.Transform).AddComponent<Label>();
        editor.m_SwitcherText = new Entity("T", e.Transform).AddComponent<Label>();
        Frame();
        Assert.Equal("0", editor.m_SensitivityText.Text);
        // Each call takes off 0.05, and the label shows hundredths: two calls store -0.1 and read
        // "-10", with no stop at zero.
        editor.Reduce();
        editor.Reduce();
        Assert.Equal("-10", editor.m_SensitivityText.Text);
        Assert.Equal(-0.1f, Runtime.Prefs.GetFloat(InputEditor.SensitivityKey, 0f), 4);
        Assert.Equal("Switch To Exp Input", editor.m_SwitcherText.Text);
        editor.SwitchInput();
        Assert.Equal("Switch To Default Input", editor.m_SwitcherText.Text);
        // The fallback is 1, so reading 0 proves that the switch was really stored. The label
        // names the mode a press would change to, not the current one.
        Assert.Equal(0, Runtime.Prefs.GetInt(InputEditor.DefaultInputKey, 1));
    }
}
