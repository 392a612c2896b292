using Skidspot.Engine.Core;
using Skidspot.Engine.Physics;
using Skidspot.Game.Audio;
using Skidspot.Game.Automation;
using Skidspot.Game.Car;
using Skidspot.Game.Parking;
using Skidspot.Game.Play;

namespace Skidspot.Game.Objects;

/// <summary>
/// A trigger volume that ends the attempt as a miss with an ending of its own (a splash, a fall, the
/// wrong bay): its own floating text and event instead of a crash's hit effect. It counts like an
/// obstacle: once, only for the car now in play, not after any end of the attempt, and again after a
/// continue.
/// </summary>
public abstract class EndingZone : IntractObjectScript
{
    /// <summary>The localization key of the floating text shown at this ending.</summary>
    protected abstract string TextKey { get; }

    /// <summary>The event recorded for the automation dump.</summary>
    protected abstract string EventName { get; }

    /// <summary>What the zone does with the car before the attempt is lost (the car is still the one in play).</summary>
    protected abstract void Catch(PlayerController _player);

    protected override void OnTriggerEnter(Collider _other)
    {
        if (!m_IsEnable) return;
        var player = _other.GetComponentInParent<PlayerController>();
        if (player is not null && IsEnteredBy(player)) End(player);
    }

    /// <summary>Whether the trigger entry of <paramref name="_player"/> counts as entering; a zone may ask for more than a touch.</summary>
    protected virtual bool IsEnteredBy(PlayerController _player) => true;

    /// <summary>Ends the attempt with this zone's ending, if the zone is armed and <paramref name="_player"/> is the car in play.</summary>
    protected void End(PlayerController _player)
    {
        if (!m_IsEnable) return;
        var player = _player;
        if (player.Entity != PlayRound.Level!.GetCurrentPlayer || player.IsStopped) return;
        m_IsEnable = false;
        VibrationController.Instance.LightVibration();
        if (TextTeapsController.Exists) TextTeapsController.Instance.CreateLocalizedText(TextKey);
        GameEvents.Record(EventName);
        Catch(player);
        PlayRound.Level!.LevelEnd(false);
    }
}
