/*
 * Checks that the skin and trail choices are stored apart but shown together on one preview car.
 * Tests set ownership and stored choices before Start, press a card, then inspect the car and its
 * wheels. A choice replaces the car object, so it has to be read from Preview again after each
 * press. The pop-up test also reloads the scene and then searches the active scene for the new
 * page, because the fixture's Skins still refers to the old one.
 */
using Skidspot.Engine.Core;
using Skidspot.Game.Car;
using Skidspot.Game.Core;
using Skidspot.Game.Shop;

namespace Skidspot.Game.Tests.Shop;

/// <summary>The trails page, the turning preview car built from both choices, and the won-skin pop-up.</summary>
public sealed class TrailsAndPreviewTests : ShopFixture
{
    /// <summary>
    /// The trail a wheel shows is its default effect template; the tests compare its path with the
    /// chosen trail's.
    /// </summary>
    private static Engine.Content.Template? TrailOf(WheelScript _wheel) => _wheel.m_DefaultEffect;

    [Fact]
    public void A_first_visit_owns_marks_and_opens_only_the_first_trail()
    {
        Start();
        Assert.Equal(Constants.PlayerPref_TrailsCount, Trails.m_TrailMenuItems.Length);
        for (int i = 0; i < Trails.m_TrailMenuItems.Length; i++)
        {
            var item = Trails.m_TrailMenuItems[i]!;
            // Ids count from 1 and the array from 0, so index 0 must hold Trail_1. The array order
            // is part of the rule.
            Assert.Equal("Trail_" + (i + 1), item.GetSkinId);
            Assert.Equal(SkinType.Trail, item.GetSkinType);
            bool first = i == 0;
            Assert.Equal(first, item.GetIsOpen);
            Assert.Equal(first, Marked(item));
            Assert.Equal(first, item.m_SelectButton!.Interactable);
            // A locked trail is told apart by the tint of its icon, so both colours come from the
            // card itself and a new tint does not break the test.
            Assert.Equal(first ? item.m_OpenColor : item.m_ClosedColor, item.m_SkinIcon!.Color);
        }
        Assert.Equal("Trails/Trail_1", Trails.GetTrail!.Path);
    }

    [Fact]
    public void Choosing_an_owned_trail_writes_only_the_trail_moves_the_mark_and_rebuilds_the_same_car_with_it()
    {
        OwnTrails("Trail_1", "Trail_4");
        Start();
        var oldCar = Preview.m_SkinObject!;
        Assert.Equal("Skin_1", oldCar.Name);
        // Kept to show that one choice causes exactly one rebuild.
        int builds = Preview.Builds;

        Press(Item("Trail_4").m_SelectButton);
        Assert.Equal("Trail_4", CurrentTrail);
        // Choosing a trail must not store a skin as a side effect. The car is still Skin_1 because
        // that is the fallback while no skin is stored.
        Assert.Equal("(none)", CurrentSkin);
        Assert.True(Marked(Item("Trail_4")));
        Assert.False(Marked(Item("Trail_1")));
        Assert.Equal(builds + 1, Preview.Builds);

        var car = Preview.m_SkinObject!;
        Assert.NotSame(oldCar, car);
        // The old variable still holds a reference after the car is destroyed, so a null check
        // would not do; IsAlive asks the engine instead.
        Assert.False(EngineObject.IsAlive(oldCar));
        Assert.Equal("Skin_1", car.Name);
        Assert.Same(Preview.Transform, car.Transform.Parent);
        var wheels = new List<WheelScript>();
        // Inactive objects are included so that a wheel on a hidden part of the car is counted and
        // checked too.
        car.GetComponentsInChildren(wheels, includeInactive: true);
        Assert.Equal(4, wheels.Count);
        Assert.All(wheels, w => Assert.Equal("Trails/Trail_4", TrailOf(w)!.Path));
        Assert.Same(SkinData.Find(Trails.m_Trails, "Trail_4")!.GetSkinSprite, Preview.m_TrailIcon!.Sprite);
    }

    [Fact]
    public void A_locked_trail_cannot_be_pressed()
    {
        Start();
        // A locked trail's button is not interactable, so the press must leave both the stored
        // choice and the mark as they were.
        Press(Item("Trail_5").m_SelectButton);
        Assert.Equal("(none)", CurrentTrail);
        Assert.True(Marked(Item("Trail_1")));
    }

    [Fact]
    public void Choosing_an_owned_skin_writes_it_and_shows_that_car_on_the_stored_trail()
    {
        Own("Skin_1", "Skin_7");
        OwnTrails("Trail_1", "Trail_3");
        // Stored before Start and not pressed on the page, so the car built for Skin_7 must take
        // its trail from preferences.
        Runtime.Prefs.SetString(Constants.PlayerPref_CurrentTrail, "Trail_3");
        Start();
        Press(Item("Skin_7").m_SelectButton);
        Assert.Equal("Skin_7", CurrentSkin);
        Assert.Equal("Trail_3", CurrentTrail);
        Assert.Equal("Skin_7", Preview.m_SkinObject!.Name);
        var wheels = new List<WheelScript>();
        Preview.m_SkinObject.GetComponentsInChildren(wheels, includeInactive: true);
        Assert.All(wheels, w => Assert.Equal("Trails/Trail_3", TrailOf(w)!.Path));
        // Exactly one car on the podium.
        Assert.Equal(1, Preview.Transform.ChildCount);
    }

    [Fact]
    public void The_preview_car_is_drawn_by_the_interface_camera_and_turns()
    {
        Start();
        var car = Preview.m_SkinObject!;
        Assert.Equal(Layers.UI, car.Layer);
        var canvas = Preview.Entity.GetComponentInParent<Engine.UI.Canvas>()!;
        Assert.Equal(Engine.UI.CanvasRenderMode.ScreenSpaceCamera, canvas.RenderMode);
        // IsType also fails on null, so a canvas without a camera is caught before the flag is
        // read.
        Assert.True(Assert.IsType<Engine.Rendering.Camera>(canvas.WorldCamera).IsInterfaceCamera);
        var before = Preview.Transform.LocalRotation;
        Run(1f);
        // The turn is on the preview's own transform, and the car moves with it as a child. A
        // rebuilt car therefore carries on from the current angle.
        Assert.NotEqual(before, Preview.Transform.LocalRotation);
    }

    [Fact]
    public void Closing_the_won_skin_pop_up_reloads_the_garage_which_shows_the_new_car_owned_and_chosen()
    {
        Start();
        var popup = FindPopup();
        Assert.False(popup.Entity.ActiveSelf);
        // As the reward roll grants it: owned, chosen, then the pop-up shown.
        SkinsModel.Unlock(Constants.SkinsData, "Skin_20");
        Runtime.Prefs.SetString(Constants.PlayerPref_CurrentSkin, "Skin_20");
        // The icon is set before the pop-up is activated, so it is in place when the pop-up first
        // appears.
        popup.SetSkinIcon = SkinCatalogue.Load()!.Find("Skin_20")!.GetSkinSprite;
        popup.Entity.SetActive(true);
        Run(1f);
        // The effect image has to have turned during that second; an angle of exactly 0 means that
        // its animation did not run.
        Assert.NotEqual(0f, popup.m_EffectImage!.Transform.LocalEulerAngles.Z);
        Press(popup.m_CloseButton);
        Frame();
        Frame();
        // After the reload a new page exists, and it must show the grant from preferences alone,
        // as nothing is handed over from the old one.
        var skins = FindNew<SkinsMenuScript>();
        Assert.NotSame(Skins, skins);
        var item = skins.FindItem("Skin_20")!;
        Assert.True(item.GetIsOpen);
        Assert.True(Marked(item));
        Assert.Same(item, skins.m_CurrentItem);
    }

    private SkinPreview FindPopup() => FindNew<SkinPreview>();

    /// <summary>
    /// Searches from each root of the active scene, hidden objects included, which is how the
    /// inactive pop-up is found. Assert.Single fails on none as well as on two, so a page left over
    /// in the scene after a reload would be noticed.
    /// </summary>
    private static T FindNew<T>() where T : Component
    {
        var found = new List<T>();
        foreach (var root in GameRuntime.Current.Scenes.ActiveScene.Roots) root.GetComponentsInChildren(found, includeInactive: true);
        return Assert.Single(found);
    }
}
