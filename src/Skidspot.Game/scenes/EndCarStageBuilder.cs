using System.Numerics;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Animation;
using Skidspot.Engine.Rendering;
using Skidspot.Engine.UI;
using Skidspot.Game.Audio;
using Skidspot.Game.Screens;
using static Skidspot.Game.Scenes.SceneUi;
using Skidspot.Game.Ui;

namespace Skidspot.Game.Scenes;

/// <summary>The car that stands on the level-end screens, with its stage, its wreck's smoke and its animator.</summary>
public static class EndCarStageBuilder
{
    /// <summary>Sort order of the end-screen car's canvas: above the end screens, so the car stands on their backdrop.</summary>
    public const int EndStageSortOrder = 21;

    /// <summary>Reference pixels per metre of the car on the end screens.</summary>
    public const float EndStageScale = 88f;

    /// <summary>
    /// The end-screen car: a camera-mode canvas seen by the interface camera, a tilted stage with the car
    /// copy (hidden during play), a smoking wreck's props for a loss, and the animator with its three scenes.
    /// </summary>
    public static UiAnimation Build()
    {
        var uiCamera = Camera.CreateInterfaceCamera();

        var canvasEntity = ScreenCanvas.Create("EndStageCanvas", EndStageSortOrder, uiCamera);

        var spot = Rect("EndCarStage", canvasEntity.GetComponent<RectTransform>()!);
        spot.Place(anchor: new Vector2(0.5f, 0.5f), size: new Vector2(10f, 10f), anchoredPosition: LoseUIBuilder.CarSpot);
        var animator = spot.Entity.AddComponent<Animator>();
        MapClip(animator, UiAnimation.WinTrigger);
        MapClip(animator, UiAnimation.LoseTrigger);
        MapClip(animator, UiAnimation.ResetTrigger);

        // Tilted towards the viewer so the roof shows; metres inside, reference pixels outside.
        var tilt = new Entity("Tilt", spot.Transform);
        tilt.Transform.LocalEulerAngles = new Vector3(-22f, 0f, 0f);
        tilt.Transform.LocalScale = new Vector3(EndStageScale);
        var stage = new Entity("Stage", tilt.Transform);
        stage.Transform.LocalEulerAngles = new Vector3(0f, 215f, 0f);

        var lose = new Entity("LoseContainer", tilt.Transform);
        lose.SetActive(false);
        var smoke = new Entity("LoseParticle", lose.Transform);
        // Over the bonnet of the car at rest, three-quarters turned to the viewer.
        smoke.Transform.LocalPosition = new Vector3(-0.95f, 0.4f, -1.15f);
        smoke.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        AddSmoke(smoke);
        smoke.SetActive(false);

        var script = spot.Entity.AddComponent<UiAnimation>();
        script.m_SkinParent = stage;
        script.m_LoseContainer = lose;
        script.m_LoseParticle = smoke;
        script.m_Animator = animator;
        return script;
    }

    private static void MapClip(Animator _animator, string _trigger)
    {
        var clip = Resources.Load<AnimationClip>("Animations/" + _trigger);
        if (clip is not null) _animator.MapTrigger(_trigger, clip);
    }

    private static readonly Color[] SmokeColors = { Color.FromHex("#8E93A2"), Color.FromHex("#B9BDC8"), Color.FromHex("#A2A7B5") };

    /// <summary>The wreck's smoke, low-poly puffs the looping "SMOKE" scene lifts, and a few embers under them.</summary>
    private static void AddSmoke(Entity _at)
    {
        var puffs = new Entity("Smoke", _at.Transform);
        puffs.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f); // back upright: the embers' cone points up
        for (int i = 0; i < SmokeColors.Length; i++)
        {
            var puff = new Entity("Puff" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), puffs.Transform);
            puff.Transform.LocalScale = Vector3.Zero;
            var mesh = puff.AddComponent<PrimitiveMesh>();
            mesh.Shape = PrimitiveShape.Sphere;
            mesh.Size = new Vector3(0.72f);
            mesh.Segments = 8;
            mesh.Color = SmokeColors[i];
        }
        var loop = Resources.Load<AnimationClip>("Animations/SMOKE");
        if (loop is not null) puffs.AddComponent<Animator>().DefaultClip = loop;

        var fire = new Entity("Embers", _at.Transform).AddComponent<ParticleSystem>();
        fire.Looping = true;
        fire.Duration = 1f;
        fire.EmissionRate = 10f;
        fire.MaxParticles = 16;
        fire.StartLifetime = new FloatRange(0.3f, 0.55f);
        fire.StartSpeed = new FloatRange(0.8f, 1.4f);
        fire.StartSize = new FloatRange(0.08f, 0.16f);
        fire.StartColor = Theme.Sunshine;
        fire.StartColorB = Color.FromHex("#FF5A1F");
        fire.ShapeAngle = 20f;
        fire.ShapeRadius = 0.2f;
        fire.Additive = true;
        fire.Sprite = ParticleSprites.Soft;
        fire.SizeOverLifetime = new LifeCurve((0f, 1f), (1f, 0.2f));
    }
}
