/*
 * Checks how AnimationClip files are read through a ResourceStore. One test loads the shared Pop
 * fixture, which AnimatorTests also plays, and looks at its tracks, keys and events. The other
 * feeds broken JSON texts from Cases, one at a time, into a temporary content root and checks that
 * the ContentException names both the file and the problem.
 */
using Skidspot.Engine.Animation;
using Skidspot.Engine.Content;

namespace Skidspot.Engine.Tests.Animation;

public sealed class AnimationClipFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each gets its own root and
    /// Bad.json of one case can't be seen by another, even when test classes run side by side.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "skidspot-clips-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The store maps the key "Animations/Bad" to a file in this folder, so it must exist before a
    /// test writes there.
    /// </summary>
    public AnimationClipFileTests() => Directory.CreateDirectory(Path.Combine(_root, "Animations"));

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_clip_file_reads_into_tracks_keys_and_events_in_time_order()
    {
        var clip = new ResourceStore(Tests.Content.TemplateLoadTests.FixtureRoot).Load<AnimationClip>("Animations/Pop")!;
        Assert.Equal(1f, clip.Length);
        Assert.False(clip.Loop);
        Assert.Equal(7, clip.Tracks.Count);
        // Tracks are reached by index here, so the order of tracks in Pop.json is part of what
        // this test fixes; reordering them in the fixture breaks it.
        Assert.Equal(("Body", TrackProperty.Position), (clip.Tracks[0].Path, clip.Tracks[0].Property));
        Assert.Equal(KeyInterpolation.Smooth, clip.Tracks[0].Keys[1].Interpolation);
        Assert.Equal(KeyInterpolation.Step, clip.Tracks[2].Keys[0].Interpolation);
        Assert.Equal(1f, clip.Tracks[3].Keys[1].Value.X); // active true
        Assert.Equal(new[] { "Begin", "Mark", "End" }, clip.Events.Select(e => e.Function));
        Assert.Equal("half", clip.Events[1].Argument);
        Assert.Null(clip.Events[0].Argument);
    }

    /// <summary>
    /// Pairs of a clip text and a fragment the message must contain. Messages count tracks, keys
    /// and events from 0, as in "track 0, key 1" for the second key of the first track. Key times
    /// may not run backwards and must lie from 0 to the clip's length, so a key at 2 in a clip of
    /// length 1 is refused. Changing a message in the reader means changing its fragment here.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "{ \"length\": 1, ", "invalid JSON at line 1" },
        { "{ \"loop\": true }", "the clip: needs a \"length\"" },
        { "{ \"length\": -1 }", "\"length\" must be 0 or more" },
        { "{ \"length\": 1, \"speed\": 2 }", "the clip: unknown key \"speed\"" },
        { "{ \"length\": 1, \"tracks\": [ { \"property\": \"colour\", \"keys\": [ { \"time\": 0, \"value\": 1 } ] } ] }", "track 0: unknown property \"colour\"" },
        { "{ \"length\": 1, \"tracks\": [ { \"property\": \"alpha\", \"keys\": [] } ] }", "track 0: needs a non-empty \"keys\" array" },
        { "{ \"length\": 1, \"tracks\": [ { \"property\": \"alpha\", \"keys\": [ { \"time\": 0.5, \"value\": 1 }, { \"time\": 0.2, \"value\": 0 } ] } ] }", "track 0, key 1: time 0.2 comes before the previous key's 0.5" },
        { "{ \"length\": 1, \"tracks\": [ { \"property\": \"alpha\", \"keys\": [ { \"time\": 2, \"value\": 1 } ] } ] }", "track 0, key 0: time 2 lies outside the clip (0 to 1)" },
        { "{ \"length\": 1, \"tracks\": [ { \"property\": \"position\", \"keys\": [ { \"time\": 0, \"value\": [1, 2] } ] } ] }", "track 0, key 0, \"value\": expected an array of 3 numbers" },
        { "{ \"length\": 1, \"tracks\": [ { \"property\": \"active\", \"keys\": [ { \"time\": 0, \"value\": 1 } ] } ] }", "\"value\": expected true or false" },
        { "{ \"length\": 1, \"tracks\": [ { \"property\": \"scale\", \"keys\": [ { \"time\": 0, \"value\": [1, 1, 1], \"interpolation\": \"cubic\" } ] } ] }", "\"interpolation\" is linear, smooth or step" },
        { "{ \"length\": 1, \"events\": [ { \"time\": 0.5 } ] }", "event 0: needs a \"function\"" },
        { "{ \"length\": 1, \"events\": [ { \"time\": 0.5, \"function\": \"Go\", \"argument\": 3 } ] }", "event 0, \"argument\": expected a text" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Malformed_clip_names_the_file_and_the_problem(string json, string problem)
    {
        File.WriteAllText(Path.Combine(_root, "Animations", "Bad.json"), json);
        var e = Assert.Throws<ContentException>(() => new ResourceStore(_root).Load<AnimationClip>("Animations/Bad"));
        // The message starts with the path below the content root, with its extension, not with
        // the full path on disk.
        Assert.StartsWith("Animations/Bad.json: ", e.Message);
        Assert.Contains(problem, e.Message);
    }
}
