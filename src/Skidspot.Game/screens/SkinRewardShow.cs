using System.Numerics;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Engine.Rendering;
using Skidspot.Engine.Services;
using Skidspot.Engine.Tweening;
using Skidspot.Engine.UI;
using Skidspot.Game.Audio;
using Skidspot.Game.Car;
using Skidspot.Game.Core;
using Skidspot.Game.Shop;

namespace Skidspot.Game.Screens;

/// <summary>
/// What the new-skin and the legendary-skin screens do alike: pick the skin on offer, put its car on
/// the turntable, turn the sunburst and the car, flash the screen in, and grant the skin.
/// </summary>
public static class SkinRewardShow
{
    /// <summary>Degrees per second the sunburst and the car turn by (both the same way).</summary>
    public const float TurnSpeed = -15f;

    public const float FlashSeconds = 0.25f;

    /// <summary>
    /// A reward screen has connected its buttons and hidden itself: its canvas, built switched off so the
    /// screen never shows on the scene's first frame, may draw from now on.
    /// </summary>
    public static void Started(Component _screen)
    {
        var canvas = _screen.Transform.Parent?.Entity.GetComponent<Canvas>();
        if (canvas is not null) canvas.Enabled = true;
    }

    /// <summary>Reference pixels per metre of the car on show: big enough to fill the middle of the screen.</summary>
    public const float CarScale = 140f;

    /// <summary>The car's own yaw under the turntable when it appears: a three-quarter view of its front.</summary>
    public const float CarStartYaw = 240f;

    private static readonly List<WheelScript> s_Wheels = new();
    private static readonly List<ParticleSystem> s_Systems = new();

    /// <summary>
    /// The skin to offer from <paramref name="_pool"/> (ids in authored order): a locked one when any is
    /// locked, otherwise any of them. Ids the ownership record does not list are skipped; null when
    /// none is left.
    /// </summary>
    public static SkinModel? Pick(SkinsModel _skins, string[] _pool, RandomSource _random)
    {
        int candidates = 0;
        SkinModel? lockedPick = null;
        float lockedKey = float.MaxValue;
        foreach (var id in _pool)
        {
            var entry = _skins.Find(id);
            if (entry is null) continue;
            candidates++;
            if (entry.IsOpen) continue;
            // Every locked candidate draws a fresh key; the smallest wins, which is a uniform choice.
            float key = _random.Value;
            if (lockedPick is null || key < lockedKey)
            {
                lockedPick = entry;
                lockedKey = key;
            }
        }
        if (lockedPick is not null) return lockedPick;
        if (candidates == 0) return null;

        // Everything is owned already: one of them is offered anyway.
        int chosen = _random.Range(0, candidates);
        foreach (var id in _pool)
        {
            var entry = _skins.Find(id);
            if (entry is null) continue;
            if (chosen-- == 0) return entry;
        }
        return null;
    }

    /// <summary>
    /// A copy of the skin's car under the turntable, on the "UI" layer for the interface camera, with
    /// its wheels still (a car on show has no road to find); null when the skin has no template.
    /// </summary>
    public static Entity? ShowCar(string _skinId, Transform _turntable)
    {
        var template = Resources.Load<Template>("Skins/" + _skinId);
        if (template is null) return null;
        var car = template.Instantiate(_turntable);
        SetLayer(car.Transform, Layers.UI);
        car.Transform.LocalPosition = Vector3.Zero;
        car.Transform.LocalEulerAngles = new Vector3(0f, CarStartYaw, 0f);
        car.Transform.LocalScale = new Vector3(CarScale);
        s_Wheels.Clear();
        car.GetComponentsInChildren(s_Wheels, includeInactive: true);
        foreach (var wheel in s_Wheels) wheel.Enabled = false;
        s_Wheels.Clear();
        return car;
    }

    /// <summary>Swaps the car on the turntable for a copy of <paramref name="_skinId"/>.</summary>
    public static Entity? ReplaceCar(Entity? _old, string _skinId, RectTransform? _turntable)
    {
        if (_old is not null) EngineObject.Destroy(_old);
        return _turntable is null ? null : ShowCar(_skinId, _turntable.Transform);
    }

    /// <summary>
    /// Shows or hides the main panel and the screen's main button with it: the button is a direct child
    /// of the screen (where scripts tap it, "NewSkinUI/GotItButton"), not of the panel.
    /// </summary>
    public static void SetMainShown(RectTransform? _main, Button? _button, bool _shown)
    {
        _main?.Entity.SetActive(_shown);
        _button?.Entity.SetActive(_shown);
    }

    /// <summary>The opening: the new-skin sound and the flash (without a flash image, both steps at once).</summary>
    public static void Open(Image? _flash, object _owner, Action _atPeak, Action _done)
    {
        Play(SoundType.NewSkin);
        if (_flash is null)
        {
            _atPeak();
            _done();
            return;
        }
        Flash(_flash, _owner, _atPeak, _done);
    }

    private static void SetLayer(Transform _t, int _layer)
    {
        _t.Entity.Layer = _layer;
        for (int i = 0; i < _t.ChildCount; i++) SetLayer(_t.GetChild(i), _layer);
    }

    /// <summary>One frame of turning: the sunburst about its depth axis, the turntable about its own (tilted) vertical axis.</summary>
    public static void Turn(RectTransform? _sun, RectTransform? _turntable)
    {
        float step = TurnSpeed * Time.DeltaTime;
        _sun?.Transform.Rotate(new Vector3(0f, 0f, step));
        _turntable?.Transform.Rotate(new Vector3(0f, step, 0f));
    }

    /// <summary>The flash in and out; <paramref name="_atPeak"/> runs when it is fully white, <paramref name="_done"/> when it has cleared.</summary>
    public static Sequence Flash(Image _flash, object _owner, Action _atPeak, Action _done)
    {
        _flash.Color = _flash.Color.WithAlpha(0f);
        return Tweens.Sequence()
            .Append(_flash.FadeTo(1f, FlashSeconds))
            .AppendCallback(_atPeak)
            .Append(_flash.FadeTo(0f, FlashSeconds))
            .SetTarget(_owner)
            .OnComplete(_done);
    }

    /// <summary>Plays the burst and every system under it (the confetti colours and the sparkles are systems of their own).</summary>
    public static void PlayBurst(ParticleSystem? _effect)
    {
        if (_effect is null) return;
        s_Systems.Clear();
        _effect.GetComponentsInChildren(s_Systems, includeInactive: false);
        foreach (var system in s_Systems)
        {
            system.Stop(clear: true);
            system.Play();
        }
        s_Systems.Clear();
    }

    /// <summary>
    /// Makes the skin owned and chosen. The record is changed as it is stored now, so an unlock made by
    /// another screen since this one opened stays; an all-owned record is written back unchanged.
    /// Returns the record as written.
    /// </summary>
    public static SkinsModel Grant(string _skinId)
    {
        Prefs.SetString(Constants.PlayerPref_CurrentSkin, _skinId);
        var skins = SkinsModel.Load(Constants.SkinsData);
        var entry = skins.Find(_skinId);
        if (entry is not null) entry.IsOpen = true;
        skins.Save(Constants.SkinsData);
        return skins;
    }

    /// <summary>Every way out: stop what still runs and play the next level with the car as it now is.</summary>
    public static void Leave()
    {
        Tweens.KillAll();
        GameRuntime.Current.Scenes.ReloadActive();
    }

    public static void Play(SoundType _type)
    {
        if (AudioManager.Exists) AudioManager.Instance.PlaySoundEffect(_type);
    }
}
