using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Game.Cameras;
using Skidspot.Game.Level;
using Skidspot.Game.Tests.Level;

namespace Skidspot.Game.Tests.Cameras;

/// <summary>A sub-level's camera frame: taken at the start, passed to in step with the hand-over slide, held while aiming.</summary>
public sealed class CameraFramerTests : PlayFixture
{
    private static readonly Vector3 Wide = new(0f, 6f, -4f);

    private CameraFramer Framer() => Find<CameraFramer>("CameraRig");

    [Fact]
    public void The_next_sub_levels_frame_is_eased_in_over_the_hand_over_and_held_while_aiming()
    {
        var levels = StartLevel(2);
        var parts = levels.GetLevelScript!.GetLevelParts;
        var frame = parts[1].Entity.AddComponent<CameraFrame>();
        frame.m_Offset = Wide;
        frame.m_Pitch = 6f;
        var rig = Framer();
        var rest = rig.Transform.Position;
        var camera = Find<Engine.Rendering.Camera>("Main Camera");
        var seen = camera.Transform.Position;

        Launch(0.5f);
        Assert.True(RunUntilLevelEnd());
        // Nothing moves before the slide, and the plain road's view is the rig at rest.
        Assert.Equal(Vector3.Zero, rig.GetOffset);
        RunCollect(1.8f);
        // A third of the way through the slide, on the way.
        Assert.InRange(rig.GetOffset.Y, 1f, 5.5f);
        RunCollect(1.2f);
        Assert.Equal(1, levels.GetSubLevelIndex);
        Assert.True(Vector3.Distance(Wide, rig.GetOffset) < 0.01f, $"offset {rig.GetOffset}");
        Assert.True(Vector3.Distance(rest + Wide, rig.Transform.Position) < 0.01f);
        Assert.True(Vector3.Distance(seen + Wide, camera.Transform.Position) < 0.05f, $"camera at {camera.Transform.Position}");

        // Aiming on the new sub-level does not move the frame.
        var screen = Runtime.Input.ScreenSize;
        for (int i = 0; i < 40; i++)
        {
            Runtime.Input.SetPointer(new Vector2((0.3f + 0.01f * i) * screen.X, 0.3f * screen.Y), true);
            Frame();
        }
        Assert.Equal(Wide, rig.GetOffset);
        Assert.Equal(6f, rig.GetPitch, 3);
    }

    [Fact]
    public void A_level_without_frames_keeps_the_plain_roads_view_and_framing_allocates_nothing()
    {
        StartLevel(1);
        var rig = Framer();
        var rest = rig.Transform.Position;
        // Past the ad service's first loads, as the other allocation checks wait.
        Run(10f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(1f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(rest, rig.Transform.Position);
        Assert.Equal(Vector3.Zero, rig.GetOffset);
    }
}
