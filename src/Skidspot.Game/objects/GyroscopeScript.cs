using System.Numerics;
using Skidspot.Engine.Core;

namespace Skidspot.Game.Objects;

/// <summary>A hovering decoration of rings, each turning about all three axes at its own random rates.</summary>
public sealed class GyroscopeScript : Component
{
    public const float HoverHeight = 1.5f;
    public const float RateFactor = 5f;

    public Entity[] m_RingObjects = [];
    public Vector3[] m_RingRotations = [];

    protected override void OnStart()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, HoverHeight, p.Z);
        int n = Transform.ChildCount;
        m_RingObjects = new Entity[n];
        m_RingRotations = new Vector3[n];
        var random = GameRuntime.Current.Random;
        for (int i = 0; i < n; i++)
        {
            m_RingObjects[i] = Transform.GetChild(i).Entity;
            m_RingRotations[i] = new Vector3(Rate(random), Rate(random), Rate(random));
        }
    }

    // 5 to 15, either way; a sign drawn as exactly 0 counts as forward.
    private static float Rate(Engine.Services.RandomSource _random)
    {
        float magnitude = _random.Range(5f, 15f);
        return _random.Range(-1f, 1f) >= 0f ? magnitude : -magnitude;
    }

    protected override void OnUpdate()
    {
        float k = Time.DeltaTime * RateFactor;
        for (int i = 0; i < m_RingObjects.Length; i++)
            m_RingObjects[i].Transform.Rotate(m_RingRotations[i] * k);
    }
}
