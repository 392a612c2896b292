/*
 * Checks that the window's size, place and full-screen flag survive between two runs of the host.
 * The theory writes texts straight into a state file and reads them back through WindowState.Load,
 * so it opens no window. The fact runs the real host twice through WindowRunner.RunShell with the
 * same preference file: the first run is moved and then told to end, the second is started without
 * a size and asked for its geometry. The state is looked for under the same PathOf as prefs.json.
 */
using Skidspot.Desktop;

namespace Skidspot.EndToEnd.Tests.Window;

/// <summary>The window comes back at the size and place the player left it; a bad file is ignored.</summary>
[Collection(WindowCollection.Name)]
[Trait("Lane", "Window")]
public sealed class WindowStateTests : GameTest
{
    [Theory]
    [InlineData("{\"Width\":600,\"Height\":800,\"X\":40,\"Y\":50,\"FullScreen\":true}", true)]
    [InlineData("{\"Width\":60,\"Height\":800,\"X\":40,\"Y\":50,\"FullScreen\":false}", false)]      // too small to use
    [InlineData("{\"Width\":600,\"Height\":90000,\"X\":40,\"Y\":50,\"FullScreen\":false}", false)]   // larger than any screen
    [InlineData("{\"Width\":600,\"Height\":800,\"X\":-900000,\"Y\":50,\"FullScreen\":false}", false)]
    [InlineData("{\"Width\":600,", false)]                                                          // cut off mid-write
    [InlineData("", false)]
    public void A_kept_state_is_read_only_when_whole_and_in_range(string _text, bool _used)
    {
        var path = PathOf(WindowState.FileName);
        File.WriteAllText(path, _text);
        var state = WindowState.Load(path);
        // A refused text must give null, not an exception: a throw from Load would fail the row
        // before this line.
        Assert.Equal(_used, state is not null);
        if (_used) Assert.Equal(new WindowState(600, 800, 40, 50, true), state);
    }

    [WindowFact]
    public void Size_and_place_are_kept_at_exit_and_restored_when_the_command_line_names_none()
    {
        var prefs = PathOf("prefs.json");
        var statePath = PathOf(WindowState.FileName);
        // The state is read after the script returns, so the script must wait for the host to
        // finish closing. Its last command is the wait, which passes the host's exit code on: a
        // host killed by the signal instead of closing would give 143 (128 + 15), not 0.
        var first = WindowRunner.RunShell($$"""
            set -e
            $HOST --window 600x800 --prefs '{{prefs}}' &
            pid=$!
            for i in $(seq 1 100); do w=$(xdotool search --onlyvisible --name "^Skidspot$" | tail -1 || true); [ -n "$w" ] && break; sleep 0.1; done
            sleep 1
            xdotool windowmove "$w" 70 90
            sleep 0.5
            kill -TERM $pid
            wait $pid
            """);
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}\n{first.Errors}");
        var kept = WindowState.Load(statePath);
        Assert.NotNull(kept);
        Assert.Equal((600, 800, false), (kept.Width, kept.Height, kept.FullScreen));
        Assert.InRange(kept.X, 60, 80);
        Assert.InRange(kept.Y, 80, 130); // the window's client area sits below any title bar

        // Same preference path, but no --window, so 600x800 can't come from the command line.
        var second = WindowRunner.RunShell($$"""
            set -e
            $HOST --prefs '{{prefs}}' &
            pid=$!
            for i in $(seq 1 100); do w=$(xdotool search --onlyvisible --name "^Skidspot$" | tail -1 || true); [ -n "$w" ] && break; sleep 0.1; done
            sleep 1.5
            xdotool getwindowgeometry "$w"
            kill -TERM $pid
            wait $pid
            """);
        Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}\n{second.Errors}");
        Assert.Contains("Geometry: 600x800", second.Output);
    }
}
