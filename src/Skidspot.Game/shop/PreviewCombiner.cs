using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Tweening;
using Skidspot.Engine.UI;
using Skidspot.Game.Car;
using Skidspot.Game.Core;

namespace Skidspot.Game.Shop;

/// <summary>
/// The car turning on the garage's podium: a copy of the skin chosen on the skins page whose wheels
/// carry the trail chosen on the trails page, rebuilt whenever either choice changes. It lives on an
/// interface rectangle of a camera canvas, so the interface camera draws it among the panels.
/// </summary>
public sealed class PreviewCombiner : Singleton<PreviewCombiner>
{
    /// <summary>Reference pixels per metre of the car on show.</summary>
    public const float CarScale = 108f;

    /// <summary>Degrees per second the podium turns by.</summary>
    public const float TurnSpeed = -22f;

    /// <summary>The car's own yaw when it appears: a three-quarter view of its front.</summary>
    public const float CarStartYaw = 235f;

    public SkinsMenuScript? m_SkinPage;
    public TrailsMenuScript? m_TrailPage;
    [NonSerialized] public Entity? m_SkinObject;

    /// <summary>The chosen trail's icon, shown on the podium's badge.</summary>
    public Image? m_TrailIcon;

    public float m_TurnSpeed = TurnSpeed;

    private static readonly List<WheelScript> s_Wheels = new();

    /// <summary>How many times the car has been rebuilt (the first build included).</summary>
    public int Builds { get; private set; }

    protected override void OnStart() => CreatePreview();

    public void CreatePreview()
    {
        if (m_SkinObject is not null)
        {
            if (IsAlive(m_SkinObject)) DestroyImmediate(m_SkinObject);
            m_SkinObject = null;
        }
        var trail = m_TrailPage?.GetTrail;
        UpdateTrailIcon();
        var skin = m_SkinPage?.GetSkin;
        if (skin is null) return;

        // Built inside one build so the wheels take the trail before they wake.
        using (GameRuntime.Current.BeginBuild())
        {
            var car = skin.Instantiate(Transform);
            SetLayer(car.Transform, Layers.UI);
            car.Transform.LocalPosition = Vector3.Zero;
            car.Transform.LocalEulerAngles = new Vector3(0f, CarStartYaw, 0f);
            car.Transform.LocalScale = new Vector3(CarScale);
            s_Wheels.Clear();
            car.GetComponentsInChildren(s_Wheels, includeInactive: true);
            foreach (var wheel in s_Wheels)
            {
                wheel.SetParticleEffect = trail;
                // A car on show has no road under it: its wheels keep their authored place and stay quiet.
                wheel.Enabled = false;
            }
            s_Wheels.Clear();
            m_SkinObject = car;
        }
        Builds++;
        // A small pop, so a new choice is seen to arrive.
        var t = m_SkinObject.Transform;
        t.LocalScale = new Vector3(CarScale * 0.86f);
        t.ScaleTo(CarScale, 0.25f).SetEase(Ease.OutBack).SetTarget(this);
    }

    private void UpdateTrailIcon()
    {
        if (m_TrailIcon is null || m_TrailPage is null) return;
        var record = SkinData.Find(m_TrailPage.m_Trails, SkinsCatalogue.CurrentTrailId);
        m_TrailIcon.Sprite = record?.GetSkinSprite;
    }

    protected override void OnUpdate() => Transform.Rotate(new Vector3(0f, m_TurnSpeed * Time.DeltaTime, 0f));

    private static void SetLayer(Transform _t, int _layer)
    {
        _t.Entity.Layer = _layer;
        for (int i = 0; i < _t.ChildCount; i++) SetLayer(_t.GetChild(i), _layer);
    }
}
