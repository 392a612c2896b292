using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Rendering;
using Skidspot.Engine.Tweening;
using Skidspot.Game.Car;
using Skidspot.Game.Core;
using Skidspot.Game.Play;

namespace Skidspot.Game.Cameras;

/// <summary>
/// The gameplay camera's reactions: the view widens with the aim so a bent path still fits, kicks out at
/// launch and settles back, and shakes when an attempt is lost. The camera itself never moves.
/// </summary>
public sealed class CameraAnimation : Component, IPlayCamera
{
    /// <summary>Degrees of extra field of view per unit of aim.</summary>
    public const float WideningPerAim = 2f;

    /// <summary>Degrees of field of view within which the widening counts as arrived (under a tenth of a pixel at the edges).</summary>
    private const float SettledFov = 0.005f;

    private Camera? m_MainCamera;
    private float m_DeltaSize;
    private float m_NewDeltaSize;
    private float m_DefaultSize;
    private bool m_IsLaunch;
    private bool m_Subscribed;

    private static readonly Func<object, float> GetFov = static o => ((Camera)o).FieldOfView;
    private static readonly Action<object, float> SetFov = static (o, v) => ((Camera)o).FieldOfView = v;

    public float GetDefaultSize => m_DefaultSize;
    public bool IsLaunch => m_IsLaunch;

    protected override void OnEnable() => Subscribe();

    protected override void OnStart()
    {
        m_MainCamera = GetComponent<Camera>() ?? Camera.Main;
        if (m_MainCamera is not null) m_DefaultSize = m_MainCamera.FieldOfView;
        // The services may have been created after this component was enabled.
        Subscribe();
    }

    protected override void OnDisable()
    {
        if (!m_Subscribed) return;
        m_Subscribed = false;
        if (InputController.Exists)
        {
            InputController.Instance.Action_Move -= ChangeSize;
            InputController.Instance.Action_Launch -= Launch;
        }
        if (GameController.Exists) GameController.Instance.Action_Hit -= GameLose;
    }

    private void Subscribe()
    {
        if (m_Subscribed || !InputController.Exists || !GameController.Exists) return;
        m_Subscribed = true;
        InputController.Instance.Action_Move += ChangeSize;
        InputController.Instance.Action_Launch += Launch;
        GameController.Instance.Action_Hit += GameLose;
    }

    protected override void OnUpdate()
    {
        if (m_IsLaunch || m_MainCamera is null || GameController.Instance.CurrentGameState != GameState.Game) return;
        float target = WideningPerAim * m_NewDeltaSize;
        m_DeltaSize += (target - m_DeltaSize) * MathF.Min(1f, 2.5f * Time.DeltaTime);
        // The easing would creep on for seconds by invisible amounts; settled, the view stops changing
        // (and the window can keep its picture of the world).
        if (MathF.Abs(target - m_DeltaSize) < SettledFov) m_DeltaSize = target;
        m_MainCamera.FieldOfView = m_DefaultSize + MathF.Abs(m_DeltaSize);
    }

    public void ChangeSize(float _delta) => m_NewDeltaSize = Math.Clamp(_delta, -1f, 1f);

    public void Launch()
    {
        m_IsLaunch = true;
        m_DeltaSize = 0f;
        m_NewDeltaSize = 0f;
        if (m_MainCamera is null) return;
        var camera = m_MainCamera;
        Tweens.To(camera, GetFov, SetFov, camera.FieldOfView + WideningPerAim, 0.15f)
            .OnComplete(SettleBack);
    }

    private void SettleBack()
    {
        if (IsAlive(m_MainCamera)) Tweens.To(m_MainCamera!, GetFov, SetFov, m_DefaultSize, 1f);
    }

    public void GameLose() => Transform.ShakeRotation(1f, 1f, 10, 5f, true);

    public void ResetValues() => m_IsLaunch = false;
}
