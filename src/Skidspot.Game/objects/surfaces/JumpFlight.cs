namespace Skidspot.Game.Objects.Surfaces;

/// <summary>
/// The car's height above the road through a ramp jump, stepped the same way by the car (every physics
/// step) and by the prediction (every dot): riding up a <see cref="JumpRamp"/>, then flying on with the
/// speed the slope gave it under <see cref="Gravity"/>, until it comes down on the road or on a raised
/// <see cref="JumpDeck"/>, where it drifts on at the deck's height until it slides off its edge.
/// </summary>
public struct JumpFlight
{
    /// <summary>Downward pull in flight, units per second squared: quicker than the world's, so a jump reads as one.</summary>
    public const float Gravity = 25f;

    /// <summary>How far above the car a deck's top may be and still be landed on (a lip it is let onto, not a wall).</summary>
    public const float StepUp = 0.1f;

    /// <summary>Height above the road, 0 when on it.</summary>
    public float Height;

    /// <summary>Upward speed in flight.</summary>
    public float Rise;

    /// <summary>Height of what the car stands on, or will come down on: the road's 0 or a deck's top.</summary>
    public float Floor;

    /// <summary>Riding up a ramp now.</summary>
    public bool OnRamp;

    /// <summary>Off the ground, past a ramp's top or over a deck's edge.</summary>
    public bool Airborne;

    /// <summary>Height above what is under the car now (0 when it rolls on the road or a deck).</summary>
    public readonly float Clearance => Height - Floor;

    /// <summary>Moves the flight on by <paramref name="_dt"/> for a car at (x, z) sliding at (vx, vz).</summary>
    public void Step(float _x, float _z, float _vx, float _vz, float _dt)
    {
        if (Airborne)
        {
            float before = Height;
            Height += Rise * _dt;
            Rise -= Gravity * _dt;
            // A deck counts as floor only if the car was above its top coming over it.
            float floor = DriveField.FloorAt(_x, _z, before + StepUp);
            if (Height > floor) return;
            Height = floor;
            Floor = floor;
            Rise = 0f;
            Airborne = false;
        }
        var ramp = DriveField.RampAt(_x, _z);
        float along = ramp?.AlongSpeed(_vx, _vz) ?? 0f;
        if (ramp is not null && along > 0f)
        {
            // Up the slope: on its surface, with the climb it gives.
            Height = ramp.SurfaceHeight(_x, _z);
            Rise = along * ramp.Slope;
            OnRamp = true;
            return;
        }
        if (OnRamp)
        {
            // Off the top (or the side) while climbing: fly on with that climb.
            OnRamp = false;
            Airborne = Height > DriveField.FloorAt(_x, _z, Height + StepUp);
            if (!Airborne) Rise = 0f;
            return;
        }
        float under = DriveField.FloorAt(_x, _z, Height + StepUp);
        if (under < Height)
        {
            // Slid off a deck's edge: fall to what is below.
            Airborne = true;
            Rise = 0f;
            Floor = under;
            return;
        }
        Height = under;
        Floor = under;
    }
}
