using System.Globalization;
using Skidspot.Engine.Audio;

namespace Skidspot.Tools.Synth;

/// <summary>
/// `synth [--out DIR] [--only NAME]`: renders every sound of the game into the resource folder.
/// Deterministic: the same source gives the same bytes.
/// </summary>
public static class SynthCommand
{
    public const string Name = "synth";
    public const string Summary = "render the game's sounds into Resources/Sounds (--out DIR, --only NAME)";

    public const int EffectRate = 22050;
    public const int MusicRate = 44100;

    /// <summary>One output file: how it is made and how loud it is mastered.</summary>
    public sealed record Entry(string Name, int Rate, bool Loop, Func<int, double[]> Render, double LoudnessDb);

    /// <summary>
    /// Loudness targets are the RMS of the loudest 300 ms, in dBFS: short effects sit around -15,
    /// the quieter beds and loops lower, music at -16 with the mixer taking it further down in game.
    /// </summary>
    public static readonly Entry[] Catalogue =
    [
        new("coin_pick", EffectRate, false, Effects.CoinPick, -15),
        new("park", EffectRate, false, Effects.Park, -14),
        new("crash", EffectRate, false, Effects.Crash, -13),
        new("coins_animation", EffectRate, false, Effects.CoinsAnimation, -16),
        new("menu_tap", EffectRate, false, Effects.MenuTap, -16),
        new("background", EffectRate, true, r => Effects.Background(r, 4.0), -24),
        new("drift", EffectRate, false, Effects.Drift, -16),
        new("switch_level", EffectRate, false, Effects.SwitchLevel, -17),
        new("car_motor_menu", EffectRate, true, r => Effects.CarMotorMenu(r, 2.0), -20),
        new("car_motor_end_level", EffectRate, false, Effects.CarMotorEndLevel, -14),
        new("new_skin", EffectRate, false, Effects.NewSkin, -14),
        new("car_burn", EffectRate, true, r => Effects.CarBurn(r, 3.0), -19),
        new("police_loop", EffectRate, true, r => Effects.PoliceLoop(r, 4.0), -19),
        new("music_menu", MusicRate, true, Music.Menu, -17),
        new("music_play", MusicRate, true, Music.Play, -16),
    ];

    /// <summary>Highest sample peak allowed, in dBFS: headroom for the device's resampler.</summary>
    public const double CeilingDb = -1.0;

    public static int Run(string[] args)
    {
        string? outDir = null, only = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
                case "--only" when i + 1 < args.Length: only = args[++i]; break;
                case "-h" or "--help":
                    Console.WriteLine("usage: Skidspot.Tools synth [--out DIR] [--only NAME]\n  renders the game's sounds (default DIR: src/Skidspot.Game/Resources/Sounds)");
                    return 0;
                default:
                    Console.Error.WriteLine($"synth: unknown argument '{args[i]}' (try --help)");
                    return 2;
            }
        }
        outDir ??= DefaultOutput();
        if (outDir is null)
        {
            Console.Error.WriteLine("synth: cannot find the repository (Skidspot.slnx) above the current folder; pass --out DIR");
            return 2;
        }
        Directory.CreateDirectory(outDir);
        Console.WriteLine("| file | rate | length s | loop | peak dBFS | RMS dBFS | loudest 300 ms dBFS |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        bool found = false;
        foreach (var e in Catalogue)
        {
            if (only is not null && only != e.Name) continue;
            found = true;
            var samples = Master(e.Render(e.Rate), e);
            var path = Path.Combine(outDir, e.Name + ".wav");
            using (var f = File.Create(path)) WavFile.Write(f, samples, e.Rate);
            Console.WriteLine(Describe(e, samples));
        }
        if (!found)
        {
            Console.Error.WriteLine($"synth: no sound named '{only}'");
            return 2;
        }
        return 0;
    }

    /// <summary>Cleans and levels a rendered sound, then quantises it with a little dither.</summary>
    public static short[] Master(double[] x, Entry e)
    {
        if (e.Loop)
        {
            // Exact DC removal that keeps the loop a loop.
            double mean = x.Average();
            for (int i = 0; i < x.Length; i++) x[i] -= mean;
        }
        else
        {
            Dsp.DcBlock(x, e.Rate);
            // Trim the silent tail, then fade both ends so nothing clicks.
            int end = x.Length;
            double floor = Dsp.Peak(x) * Dsp.Db(-66);
            while (end > e.Rate / 20 && Math.Abs(x[end - 1]) < floor) end--;
            if (end < x.Length) Array.Resize(ref x, end);
            Dsp.FadeEdges(x, Dsp.Samples(0.001, e.Rate), Dsp.Samples(Math.Min(0.04, x.Length / (double)e.Rate / 4), e.Rate));
        }
        double loud = Dsp.LoudestWindowRms(x, Dsp.Samples(0.3, e.Rate));
        double gain = Dsp.Db(e.LoudnessDb) / Math.Max(loud, 1e-9);
        double ceiling = Dsp.Db(CeilingDb);
        double peak = Dsp.Peak(x) * gain;
        if (peak > ceiling)
        {
            // Over the ceiling: a soft knee takes the few peaks down rather than turning everything down.
            Dsp.Scale(x, gain);
            double knee = ceiling * 0.7;
            for (int i = 0; i < x.Length; i++)
            {
                double a = Math.Abs(x[i]);
                if (a > knee) x[i] = Math.Sign(x[i]) * (knee + (ceiling - knee) * Math.Tanh((a - knee) / (ceiling - knee)));
            }
        }
        else Dsp.Scale(x, gain);
        var rng = new Rng(0xD1);
        var pcm = new short[x.Length];
        for (int i = 0; i < x.Length; i++)
        {
            double v = x[i] * 32767.0 + (rng.Next() - rng.Next());
            pcm[i] = (short)Math.Clamp(Math.Round(v), -32767, 32767);
        }
        if (!e.Loop)
        {
            pcm[0] = 0;
            pcm[^1] = 0;
        }
        return pcm;
    }

    private static string Describe(Entry e, short[] pcm)
    {
        var x = pcm.Select(s => s / 32768.0).ToArray();
        static string Db(double v) => (20 * Math.Log10(Math.Max(v, 1e-9))).ToString("0.0", CultureInfo.InvariantCulture);
        return string.Create(CultureInfo.InvariantCulture,
            $"| {e.Name}.wav | {e.Rate} | {pcm.Length / (double)e.Rate:0.00} | {(e.Loop ? "yes" : "no")} | {Db(Dsp.Peak(x))} | {Db(Dsp.Rms(x))} | {Db(Dsp.LoudestWindowRms(x, Dsp.Samples(0.3, e.Rate)))} |");
    }

    private static string? DefaultOutput()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Skidspot.slnx")))
                return Path.Combine(dir.FullName, "src", "Skidspot.Game", "Resources", "Sounds");
        return null;
    }
}
