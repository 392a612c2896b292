/*
 * Checks when VibrationController passes haptic requests on to the runtime, whose recorded
 * requests are read back as text. CallEveryWay makes the same three calls under each setting, and
 * Requests collects and empties what was recorded. The setting starts off and has to be switched
 * on per controller, while the default vibration goes through regardless.
 */
using Skidspot.Engine.Core;
using Skidspot.Engine.Haptics;
using Skidspot.Game.Audio;

namespace Skidspot.Game.Tests.Audio;

public sealed class VibrationControllerTests : IDisposable
{
    private readonly GameRuntime _runtime = new();
    private readonly VibrationController _controller;

    /// <summary>
    /// Field initializers run before this body, so the runtime already exists when the entity is
    /// created.
    /// </summary>
    public VibrationControllerTests() => _controller = new Entity("VibrationController").AddComponent<VibrationController>();

    public void Dispose() => _runtime.Dispose();

    /// <summary>
    /// Draining removes what it returns, so each check sees just the requests made since the
    /// previous one.
    /// </summary>
    private string[] Requests()
    {
        var list = new List<HapticRequest>();
        _runtime.Haptics.DrainRecorded(list);
        return list.Select(r => r.Text).ToArray();
    }

    /// <summary>
    /// LightVibration and VibrateWithType with LightImpact ask for the same haptic, so three calls
    /// give two equal entries followed by Success.
    /// </summary>
    private void CallEveryWay()
    {
        _controller.LightVibration();
        _controller.VibrateWithType(HapticKind.LightImpact);
        _controller.VibrateWithType(HapticKind.Success);
    }

    [Fact]
    public void Off_until_the_setting_arrives_then_each_call_gives_exactly_one_haptic_until_switched_off_again()
    {
        CallEveryWay();
        Assert.Empty(Requests());

        _controller.SetState = true;
        CallEveryWay();
        Assert.Equal(new[] { "Haptic:LightImpact", "Haptic:LightImpact", "Haptic:Success" }, Requests());

        _controller.SetState = false;
        CallEveryWay();
        Assert.Empty(Requests());
    }

    [Fact]
    public void The_default_vibration_ignores_the_setting() 
    {
        _controller.TriggerDefault();
        Assert.Equal(new[] { "Haptic:Default" }, Requests());
    }

    [Fact]
    public void Each_scene_starts_with_haptics_off()
    {
        _controller.SetState = true;
        _runtime.Scenes.Register("Next", _ => new Entity("VibrationController").AddComponent<VibrationController>());
        _runtime.Scenes.Load("Next");
        _runtime.RunFrame(1f / 60f);
        // The new scene's controller has taken over as Instance, and the setting given to the old
        // one does not carry over.
        Assert.NotSame(_controller, VibrationController.Instance);
        VibrationController.Instance.LightVibration();
        Assert.Empty(Requests());
    }
}
