using System.Numerics;
using Skidspot.Engine.Core;

namespace Skidspot.Game.Level;

/// <summary>
/// How the game camera frames the sub-level it sits on (on a sub-level root, beside <see cref="LevelPart"/>):
/// moved by <see cref="m_Offset"/> from where it stands for a plain road and tipped by <see cref="m_Pitch"/>
/// degrees, so a wide lot, a long approach or a raised dock fits the portrait view. The camera eases to a
/// sub-level's frame during the hand-over slide and holds it while the player aims. A sub-level without
/// one is framed as the plain road.
/// </summary>
public sealed class CameraFrame : Component
{
    /// <summary>Move of the camera, in world units (+y up, −z back towards the player).</summary>
    public Vector3 m_Offset;

    /// <summary>Extra downward tilt, in degrees (negative looks further ahead).</summary>
    public float m_Pitch;
}
