using Skidspot.Game.Car;

namespace Skidspot.Game.Objects;

/// <summary>
/// A bay that is not the player's: painted like a bay but crossed out (grey, with a red cross and a
/// no-parking sign), with a trigger in its middle as a real bay has. The car entering it brakes there and
/// the attempt ends as a miss with "Wrong spot!". It counts once per attempt, like an obstacle.
/// </summary>
public sealed class DecoyBayScript : EndingZone
{
    protected override string TextKey => "end_wrong_spot";
    protected override string EventName => "WrongSpot";

    protected override void Catch(PlayerController _player) => _player.ActivateRigidBody(true);
}
