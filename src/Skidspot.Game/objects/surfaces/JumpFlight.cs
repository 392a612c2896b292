namespace Skidspot.Game.Objects;

/// <summary>
/// The car's height above the road through a ramp jump, stepped the same way by the car (every physics
/// step) and by the prediction (every dot): riding up a <see cref="JumpRamp"/>, then flying on with the
/// speed the slope gave it under <see cref="Gravity"/>, until it is back on the road.
/// </summary>
public struct JumpFlight
{
    /// <summary>Downward pull in flight, units per second squared: quicker than the world's, so a jump reads as one.</summary>
    public const float Gravity = 25f;

    /// <summary>Height above the road, 0 when on it.</summary>
    public float Height;

    /// <summary>Upward speed in flight.</summary>
    public float Rise;

    /// <summary>Riding up a ramp now.</summary>
    public bool OnRamp;

    /// <summary>Off the ground, past a ramp's top.</summary>
    public bool Airborne;

    /// <summary>Moves the flight on by <paramref name="_dt"/> for a car at (x, z) sliding at (vx, vz).</summary>
    public void Step(float _x, float _z, float _vx, float _vz, float _dt)
    {
        if (Airborne)
        {
            Height += Rise * _dt;
            Rise -= Gravity * _dt;
            if (Height > 0f) return;
            Height = 0f;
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
            Airborne = Height > 0f;
            if (!Airborne) Rise = 0f;
            return;
        }
        Height = 0f;
    }
}
