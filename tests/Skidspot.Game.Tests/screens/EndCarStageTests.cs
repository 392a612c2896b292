/*
 * Checks the car copy shown on the end screens: which skin it is, when it is visible and which
 * animation clip plays. StartLevel builds a hidden copy under m_SkinParent, PlayAnimation shows it
 * with the win or loss clip, and a restart replaces the copy and puts the scene back. The skin has
 * to be in the preferences before StartLevel.
 */
using Skidspot.Engine.Animation;
using Skidspot.Engine.Core;
using Skidspot.Game.Audio;
using Skidspot.Game.Car;
using Skidspot.Game.Core;
using Skidspot.Game.Level;
using Skidspot.Game.Tests.Level;
using Skidspot.Game.Screens;

namespace Skidspot.Game.Tests.Screens;

/// <summary>The car of the end screens: a hidden copy of the chosen skin that plays the win or the crash scene.</summary>
public sealed class EndCarStageTests : PlayFixture
{
    private UiAnimation Stage => MainMenu.Instance.m_AnimationScript!;

    /// <summary>
    /// Compared by reference with the animator's clip, so loading a path again must return the same
    /// object.
    /// </summary>
    private AnimationClip Clip(string _name) => Runtime.Resources.Load<AnimationClip>("Animations/" + _name)!;

    [Fact]
    public void The_copy_waits_hidden_on_the_interface_layer_with_still_wheels()
    {
        StartLevel(1);
        var car = Stage.GetSkinObject!;
        Assert.Equal("Skin_1", car.Name);
        Assert.Same(Stage.m_SkinParent!.Transform, car.Transform.Parent);
        Assert.False(Stage.m_SkinParent.ActiveSelf);
        Assert.Equal(Layers.UI, car.Layer);
        for (int i = 0; i < car.Transform.ChildCount; i++) Assert.Equal(Layers.UI, car.Transform.GetChild(i).Entity.Layer);
        var wheels = new List<WheelScript>();
        // The copy's parent is switched off here, so a search that skipped inactive objects could
        // miss its wheels.
        car.GetComponentsInChildren(wheels, includeInactive: true);
        Assert.NotEmpty(wheels);
        Assert.All(wheels, w => Assert.False(w.Enabled));
    }

    [Fact]
    public void An_unknown_stored_skin_shows_the_starting_car()
    {
        Runtime.Prefs.SetString(Constants.PlayerPref_CurrentSkin, "Skin_404");
        StartLevel(1);
        Assert.Equal("Skin_1", Stage.GetSkinObject!.Name);
    }

    [Theory]
    [InlineData(true, "WIN")]
    [InlineData(false, "LOSE")]
    public void Playing_shows_the_stage_and_its_scene_with_the_wreck_only_for_a_loss(bool _isWin, string _clip)
    {
        StartLevel(1);
        Stage.PlayAnimation(_isWin);
        Run(0.1f);
        Assert.True(Stage.m_SkinParent!.ActiveInHierarchy);
        Assert.Equal(!_isWin, Stage.m_LoseContainer!.ActiveSelf);
        Assert.Same(Clip(_clip), Stage.m_Animator!.CurrentClip);
        // The loss particles come in later than the wreck, so they are checked at 1.7 s instead of
        // 0.1 s.
        Run(1.6f);
        Assert.Equal(!_isWin, Stage.m_LoseParticle!.ActiveInHierarchy);
    }

    [Fact]
    public void A_restart_after_a_loss_resets_the_scene_and_hides_a_fresh_car()
    {
        StartLevel(1);
        // Kept before the restart, since the property then returns the new car.
        var first = Stage.GetSkinObject;
        Stage.PlayAnimation(false);
        Run(1.6f);
        MainMenu.Instance.Restart();
        Run(0.2f);
        Assert.False(EngineObject.IsAlive(first));
        Assert.NotNull(Stage.GetSkinObject);
        Assert.NotSame(first, Stage.GetSkinObject);
        Assert.False(Stage.m_SkinParent!.ActiveSelf);
        Assert.False(Stage.m_LoseContainer!.ActiveSelf);
        Assert.False(Stage.m_LoseParticle!.ActiveSelf);
        Assert.Same(Clip("RESET"), Stage.m_Animator!.CurrentClip);
        // The stage must be back at its origin, or the next scene would start from wherever the
        // last one left it.
        Assert.Equal(System.Numerics.Vector3.Zero, Stage.m_SkinParent.Transform.LocalPosition);
    }
}
