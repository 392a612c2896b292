using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Skidspot.Desktop.Rendering;

/// <summary>
/// Where a window frame's time goes, pass by pass (<c>--profile-passes</c>): at each boundary it waits for
/// GL to finish what was issued (<c>glFinish</c>), so a pass is charged for its own pixels and not for the
/// ones a later call happened to wait on. The waiting itself slows the frame a little: use it for shares,
/// and the plain <c>--measure</c> for frame rates.
/// </summary>
public sealed class PassProfile
{
    public const int HostUpdate = 0, Background = 1, WorldCopy = 2, Meshes = 3, Shadows = 4, Transparent = 5, Effects = 6,
        InterfaceCameras = 7, Interface = 8, Present = 9, Rest = 10;

    private static readonly string[] s_Names =
        ["host+game update", "clear+sky+static", "world-cache copy", "meshes", "shadows", "transparent", "particles+trails",
         "interface cameras", "interface", "present", "rest"];

    private readonly double[] _ms = new double[s_Names.Length];
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _last;
    private long _frames;

    /// <summary>Starts timing from now (the frame's beginning).</summary>
    public void Begin()
    {
        GlFramebuffers.Finish();
        _last = _clock.Elapsed.TotalMilliseconds;
    }

    /// <summary>Charges the time since the last mark to <paramref name="pass"/>.</summary>
    public void Mark(int pass)
    {
        GlFramebuffers.Finish();
        double now = _clock.Elapsed.TotalMilliseconds;
        _ms[pass] += now - _last;
        _last = now;
    }

    public void EndFrame() => _frames++;

    /// <summary>Forgets what was counted (the warm-up).</summary>
    public void Reset()
    {
        Array.Clear(_ms);
        _frames = 0;
    }

    /// <summary>Milliseconds per frame, pass by pass, and their sum.</summary>
    public string Report()
    {
        var sb = new StringBuilder("passes (ms per frame):");
        double total = 0;
        for (int i = 0; i < _ms.Length; i++)
        {
            double ms = _frames > 0 ? _ms[i] / _frames : 0;
            total += ms;
            sb.Append(CultureInfo.InvariantCulture, $" {s_Names[i]} {ms:F3};");
        }
        sb.Append(CultureInfo.InvariantCulture, $" total {total:F3} over {_frames} frames");
        return sb.ToString();
    }
}
