using System.Numerics;
using Skidspot.Engine.Core;

namespace Skidspot.Game.Car;

/// <summary>The car's trajectory model: aim in, launch parameters and predicted points out.</summary>
public sealed class PhysicsScript : Component
{
    private Vector3[] m_DotPositions = [];
    private readonly PhysicsModel m_PhysicsData = new();

    /// <summary>The predicted points; (0, 0, 0) marks the end of the path.</summary>
    public Vector3[] GetTrajectoryPositions => m_DotPositions;

    public PhysicsModel GetPhysicsData => m_PhysicsData;

    public Vector3 GetDirection => m_PhysicsData.Direction;
}
