using Skidspot.Engine.Core;
using Skidspot.Engine.Input;
using Skidspot.Game.Automation;
using Skidspot.Game.Core;

namespace Skidspot.Game.Car;

/// <summary>
/// Turns the first touch into aim values while it slides and a launch when it lifts. A touch held for
/// more than 0.15 s outside the interface starts play.
/// </summary>
public sealed class InputController : Singleton<InputController>
{
    /// <summary>How long a touch must be held, in seconds, before play starts.</summary>
    public const float HoldToStart = 0.15f;

    /// <summary>The aim spans ±1.5 across the screen, so the outer quarters all give full aim.</summary>
    public const float AimScale = 1.5f;

    private bool m_IsLaunch;
    private double? m_ClickTime;
    // Whether the aim of the touch now down has been sent. A finger that went down or slid while play
    // could not take it (the next car sliding into place, the hold before play starts) has its aim sent
    // as soon as play can, even if it never moves again: otherwise its release would launch straight.
    private bool m_AimSent;

    public event Action<float>? Action_Move;
    public event Action? Action_Launch;

    /// <summary>A touch has been held long enough to start play (raised every frame it stays down after that).</summary>
    public event Action? Action_HoldToStart;

    /// <summary>A touch has gone down during play.</summary>
    public event Action? Action_TouchDown;

    public bool IsLaunched => m_IsLaunch;

    /// <summary>Accepts a new launch (next sub-level, restart).</summary>
    public void ResetInput()
    {
        m_IsLaunch = false;
        m_AimSent = false;
    }

    protected override void OnUpdate()
    {
        if (m_IsLaunch) return;
        if (UserInput.TouchCount == 0)
        {
            m_ClickTime = null;
            m_AimSent = false;
            return;
        }

        var touch = UserInput.GetTouch(0);
        if (StaticMethods.IsPointerOverUIElement(new System.Numerics.Vector3(touch.Position, 0f))) return;

        var game = GameController.Instance;
        double now = Time.TimeSinceStart;
        if (m_ClickTime is null)
        {
            m_ClickTime = now;
        }
        else if (now - m_ClickTime.Value > HoldToStart)
        {
            Action_HoldToStart?.Invoke();
            game.CurrentGameState = GameState.Game;
        }

        if (m_IsLaunch || game.CurrentGameState != GameState.Game) return;

        if (!m_AimSent && touch.Phase is TouchPhase.Began or TouchPhase.Stationary)
        {
            m_AimSent = true;
            Action_Move?.Invoke(AimFor(touch.Position));
        }

        switch (touch.Phase)
        {
            case TouchPhase.Began:
                Action_TouchDown?.Invoke();
                break;
            case TouchPhase.Moved:
                m_AimSent = true;
                Action_Move?.Invoke(AimFor(touch.Position));
                break;
            case TouchPhase.Ended:
                GameEvents.Record("Launch");
                Action_Launch?.Invoke();
                m_IsLaunch = true;
                break;
        }
    }

    /// <summary>Aim value of a screen point through the main camera's viewport (the whole screen when there is none).</summary>
    public static float AimFor(System.Numerics.Vector2 _screenPoint)
    {
        var camera = Engine.Rendering.Camera.Main;
        if (camera is null) return AimFor(_screenPoint.X, UserInput.ScreenSize.X);
        float viewportX = camera.ScreenToViewportPoint(new System.Numerics.Vector3(_screenPoint, 0f)).X;
        return (viewportX - 0.5f) * 2f * AimScale;
    }

    /// <summary>Aim value for a horizontal screen position: -1.5 at the left edge, 0 in the middle, +1.5 at the right.</summary>
    public static float AimFor(float _screenX, float _screenWidth)
    {
        float viewportX = _screenWidth > 0f ? _screenX / _screenWidth : 0.5f;
        return (viewportX - 0.5f) * 2f * AimScale;
    }
}
