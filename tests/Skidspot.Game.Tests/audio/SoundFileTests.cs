/*
 * Checks the wav files that AudioContent names, by measuring their samples. Configured and Loops
 * turn its lists into theory rows, and Load reads each file from the folder found once for the
 * class. One theory checks format, length, level and edges, another the join of the loops, and a
 * fact feeds the join measure a deliberately bad loop to show that it can fail. The last fact
 * works the other way round, from the files in the folder back to the lists.
 */
using Skidspot.Engine.Audio;
using Skidspot.Engine.Content;
using Skidspot.Game.Audio;

namespace Skidspot.Game.Tests.Audio;

/// <summary>The checked-in sound files: present, readable, clean and levelled, loops seamless.</summary>
public sealed class SoundFileTests
{
    private static readonly string Folder = FindSoundsFolder();

    /// <summary>
    /// Prefers the copy beside the test binaries, then climbs from there towards the root until a
    /// parent contains the source folder. Failing to find either throws, since without the folder
    /// there is nothing to test.
    /// </summary>
    private static string FindSoundsFolder()
    {
        var copied = Path.Combine(AppContext.BaseDirectory, "Resources", "Sounds");
        if (Directory.Exists(copied)) return copied;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var source = Path.Combine(dir.FullName, "src", "Skidspot.Game", "Resources", "Sounds");
            if (Directory.Exists(source)) return source;
        }
        throw new DirectoryNotFoundException("Resources/Sounds not found next to the tests or in the repository.");
    }

    /// <summary>Every clip the audio manager is configured with, and whether it loops.</summary>
    public static TheoryData<string, bool> Configured()
    {
        var data = new TheoryData<string, bool>();
        foreach (var e in AudioContent.Effects) data.Add(e.Path, e.Loop);
        // Music has no loop flag in this list, so it is entered as looping and skips the check on
        // silent edges.
        foreach (var m in AudioContent.MusicPaths) data.Add(m, true);
        return data;
    }

    /// <summary>
    /// Keeps just the file name of the resource path, so Sounds/park is read from park.wav directly
    /// in Folder. The existence check comes first so that a missing file is reported by name.
    /// </summary>
    private static (AudioClip Clip, float[] X) Load(string resourcePath)
    {
        var file = Path.Combine(Folder, Path.GetFileName(resourcePath) + ".wav");
        Assert.True(File.Exists(file), $"{file} is missing");
        using var stream = File.OpenRead(file);
        var clip = WavFile.Read(stream, resourcePath);
        return (clip, WavFile.ToFloats(clip));
    }

    /// <summary>
    /// Converts amplitude to decibels relative to full scale: 0.5 gives about -6 dB. The floor of
    /// 1e-9, which is -180 dB, keeps silence from becoming minus infinity.
    /// </summary>
    private static float Db(double linear) => (float)(20 * Math.Log10(Math.Max(linear, 1e-9)));

    [Theory]
    [MemberData(nameof(Configured))]
    public void Each_file_parses_as_clean_levelled_mono_pcm(string path, bool loop)
    {
        var (clip, x) = Load(path);
        Assert.Equal(1, clip.Channels);
        Assert.Contains(clip.SampleRate, new[] { 22050, 44100 });
        // Effects may last up to 5 s. A path containing "music" gets the longer limit, and the
        // next check also raises its minimum to 15 s.
        Assert.InRange(clip.Length, 0.05f, path.Contains("music") ? 30f : 5f);
        if (path.Contains("music")) Assert.InRange(clip.Length, 15f, 30f);

        double peak = 0, sum = 0, sumSq = 0;
        foreach (float v in x)
        {
            peak = Math.Max(peak, Math.Abs(v));
            sum += v;
            sumSq += (double)v * v;
        }
        // Peak catches single loud samples, while the root mean square follows the overall
        // loudness. The mean of the samples, checked below, shows a waveform that is shifted off
        // zero.
        double rms = Math.Sqrt(sumSq / x.Length);
        Assert.True(peak < 0.97, $"{path}: peak {Db(peak):0.0} dBFS is too close to clipping");
        Assert.InRange(Db(peak), -18f, -0.5f); // not lost in the mix either
        Assert.InRange(Db(rms), -32f, -12f);
        Assert.True(Math.Abs(sum / x.Length) < 0.002, $"{path}: DC offset {sum / x.Length:0.0000}");
        if (!loop)
        {
            // One-shots start and end at silence: no click when they begin or are cut off by their end.
            Assert.True(Math.Abs(x[0]) < 0.001f && Math.Abs(x[^1]) < 0.001f, $"{path}: edges {x[0]}, {x[^1]}");
        }
    }

    public static TheoryData<string> Loops()
    {
        var data = new TheoryData<string>();
        foreach (var e in AudioContent.Effects)
            if (e.Loop) data.Add(e.Path);
        foreach (var m in AudioContent.MusicPaths) data.Add(m);
        return data;
    }

    /// <summary>
    /// How far the seam (last sample into the first) bends away from the local slope, beside the
    /// file's own 99.9th-percentile bend. A seamless loop bends there no more than anywhere else.
    /// </summary>
    private static (float Seam, float Typical) SeamBend(float[] x)
    {
        var bends = new float[x.Length - 2];
        // The second difference is 0 on a straight line: 0.1, 0.2, 0.3 gives 0.1 - 0.4 + 0.3. A
        // jump or a kink makes it large. At least three samples are needed for one such bend.
        for (int i = 1; i < x.Length - 1; i++) bends[i - 1] = Math.Abs(x[i - 1] - 2 * x[i] + x[i + 1]);
        Array.Sort(bends);
        // Taking a high percentile instead of the maximum keeps a few sharp samples from excusing
        // a bad seam. In a file as short as 1000 samples it is still the largest bend, index 997
        // of 998.
        float typical = bends[(int)(bends.Length * 0.999)];
        // Two bends span the join, one centred on the last sample and one on the first, and the
        // worse one counts.
        float seam = Math.Max(Math.Abs(x[^2] - 2 * x[^1] + x[0]), Math.Abs(x[^1] - 2 * x[0] + x[1]));
        return (seam, typical);
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loops_join_without_a_jump_at_the_seam(string path)
    {
        var (_, x) = Load(path);
        var (seam, typical) = SeamBend(x);
        Assert.True(seam <= typical + 0.001f, $"{path}: seam bends {seam:0.0000}, the file's 99.9th percentile {typical:0.0000}");
    }

    [Fact]
    public void The_seam_check_catches_a_loop_cut_mid_cycle()
    {
        var x = new float[1000];
        // One cycle takes about 80 samples, so 1000 samples stop near the middle of the
        // thirteenth. The wave is falling there and rises again at sample 0, which gives a seam
        // bend of about 0.1 against about 0.003 elsewhere.
        for (int i = 0; i < x.Length; i++) x[i] = 0.5f * MathF.Sin(i * 0.0785f);
        var (seam, typical) = SeamBend(x);
        Assert.True(seam > typical + 0.001f);
    }

    [Fact]
    public void The_sound_folder_stays_small_and_holds_nothing_unconfigured()
    {
        var files = Directory.GetFiles(Folder, "*.wav");
        long bytes = files.Sum(f => new FileInfo(f).Length);
        Assert.True(bytes < 4.5 * 1024 * 1024, $"sound folder is {bytes / 1048576.0:0.00} MiB");
        var configured = AudioContent.Effects.Select(e => Path.GetFileName(e.Path)).Concat(AudioContent.MusicPaths.Select(Path.GetFileName)).ToHashSet();
        // A file that no list names fails here. The opposite case, a listed file that is absent,
        // is caught by Load.
        Assert.All(files, f => Assert.Contains(Path.GetFileNameWithoutExtension(f), configured));
        // Distinct lets several effects share a type, while a SoundType without an effect makes
        // the counts differ.
        Assert.Equal(Enum.GetValues<SoundType>().Length, AudioContent.Effects.Select(e => e.Type).Distinct().Count());
    }
}
