using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;
using Skidspot.Engine.Core;

namespace Skidspot.Engine.Physics;

// The poses around the solver step: moved transforms go to the bodies before it, dynamic bodies write back after it.
public sealed partial class PhysicsWorld
{
    /// <summary>Scripts and tweens moved these transforms: teleport dynamic bodies, drive kinematic ones by velocity.</summary>
    private void SyncBodiesFromTransforms(float dt)
    {
        float invDt = 1f / dt;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var jb = rb.Jitter!;
            var t = rb.Transform;
            int chain = ChainVersion(t, null);
            bool moved = chain != rb.SyncedChainVersion;
            rb.SyncedChainVersion = chain;
            if (moved) rb.ScaleMayHaveChanged = true;

            if (rb.IsKinematic)
            {
                if (moved)
                {
                    var target = t.Position;
                    var targetRot = t.Rotation;
                    jb.Velocity = ((target - jb.Position.ToV()) * invDt).ToJ();
                    jb.AngularVelocity = (AngularVelocityBetween(jb.Orientation.ToQ(), targetRot) * invDt).ToJ();
                    rb.KinematicTarget = target;
                    rb.KinematicTargetRotation = targetRot;
                    rb.KinematicDriving = true;
                }
                else if (rb.KinematicDriving)
                {
                    // Arrived: stop, and remove the rounding the velocity drive leaves.
                    rb.KinematicDriving = false;
                    jb.Velocity = JVector.Zero;
                    jb.AngularVelocity = JVector.Zero;
                    if (jb.Position.ToV() != rb.KinematicTarget) jb.Position = rb.KinematicTarget.ToJ();
                    if (jb.Orientation.ToQ() != rb.KinematicTargetRotation) jb.Orientation = rb.KinematicTargetRotation.ToJ();
                }
            }
            else if (moved)
            {
                var pos = t.Position;
                var rot = t.Rotation;
                if (pos != rb.WrittenPosition) jb.Position = pos.ToJ();
                if (rot != rb.WrittenRotation) jb.Orientation = rot.ToJ();
                rb.WrittenPosition = pos;
                rb.WrittenRotation = rot;
            }
        }
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to)
    {
        var dq = to * Quaternion.Inverse(from);
        if (dq.W < 0f) dq = -dq;
        float sinHalf = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
        if (sinHalf < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, dq.W);
        return new Vector3(dq.X, dq.Y, dq.Z) * (angle / sinHalf);
    }

    private void WriteBodiesToTransforms()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.IsKinematic) continue;
            var jb = rb.Jitter!;
            var pos = jb.Position.ToV();
            var rot = jb.Orientation.ToQ();
            bool changed = false;
            var t = rb.Transform;
            if (pos != rb.WrittenPosition) { t.Position = pos; rb.WrittenPosition = pos; changed = true; }
            if (rot != rb.WrittenRotation) { t.Rotation = rot; rb.WrittenRotation = rot; changed = true; }
            if (changed) rb.SyncedChainVersion = ChainVersion(t, null);
        }
    }

    /// <summary>
    /// A fingerprint of the local poses and parents from <paramref name="t"/> up to, but excluding,
    /// <paramref name="stop"/>: it changes whenever any of them is moved or re-parented.
    /// </summary>
    internal static int ChainVersion(Transform t, Transform? stop)
    {
        int h = 17;
        for (var p = t; p is not null && p != stop; p = p.Parent)
            h = unchecked((h * 397) ^ p.Version ^ (RuntimeHelpers.GetHashCode(p) * 31));
        return h;
    }
}
