/*
 * Composes two looping pieces as note lists and renders each to one mono sample buffer. Menu and
 * Play fill a Song with notes placed in beats, then hand it to RenderSong with a Mix of levels.
 * RenderSong has Render synthesise each distinct note once, adds the results into one buffer per
 * Bus, ducks some buses under the kick, then sums them with a reverb send. Loops.Steady asks for
 * two periods of this and keeps the second, so tails that cross the loop point are already in its
 * opening. Noise seeds come from the notes, so a given rate yields the same samples on each run.
 */
using static Skidspot.Tools.Synth.Dsp;

namespace Skidspot.Tools.Synth;

/// <summary>
/// The two music loops, written as note lists on a beat grid and rendered with the instruments
/// below. Each loop is a whole number of bars with a whole number of samples per beat, so the loop
/// point falls exactly on a downbeat.
/// </summary>
public static class Music
{
    /// <summary>
    /// The order is a contract: the values index both the bus buffers in RenderSong and Mix.Gains.
    /// A new member needs a slot in each of them.
    /// </summary>
    private enum Bus { Drums, Bass, Keys, Pad, Lead }

    /// <summary>
    /// Beat is the start and Beats the held length, both counted in beats from the top of the loop.
    /// Pitch is a MIDI number, with 0 meaning unpitched. Drum instruments take their length from
    /// their own constants and ignore Beats, though it still forms part of the render cache key.
    /// </summary>
    private readonly record struct Note(Bus Bus, string Instrument, double Beat, double Beats, int Pitch, double Velocity);

    private sealed class Song(int rate, int bpm, int beats)
    {
        public readonly int Rate = rate;
        /// <summary>
        /// Integer division keeps the grid on whole samples: 44100 * 60 / 100 = 26460. A tempo that
        /// does not divide evenly is truncated, and the song then runs very slightly fast.
        /// </summary>
        public readonly int SamplesPerBeat = rate * 60 / bpm;
        public readonly int Beats = beats;
        public readonly List<Note> Notes = new();
        /// <summary>
        /// Derived from the truncated sample count rather than from bpm, so held lengths agree with
        /// the grid the notes are placed on.
        /// </summary>
        public double BeatSeconds => SamplesPerBeat / (double)Rate;
        public int Period => SamplesPerBeat * Beats;

        public void Add(Bus bus, string instrument, double beat, double beats, int pitch, double velocity = 1.0) =>
            Notes.Add(new Note(bus, instrument, beat, beats, pitch, velocity));
    }

    // ----- instruments -------------------------------------------------------------------------

    /// <summary>Renders one note of an instrument; noise inside is seeded from the note, so a repeated note is identical.</summary>
    private static double[] Render(string instrument, int rate, double freq, double hold, double vel, uint seed)
    {
        // Each case returns a fresh buffer longer than the held time, or of fixed length for
        // drums, so that the note can die away inside it. freq is 0 for unpitched notes, and seed
        // matters just to the cases that create an Rng.
        switch (instrument)
        {
            case "epiano":
            {
                var x = new double[Samples(hold + 1.2, rate)];
                for (int i = 0; i < x.Length; i++)
                {
                    double t = i / (double)rate;
                    // Phase modulation by a sine at the note's own frequency. The depth falls from
                    // 2.75 to 0.35, so the attack is bright and the sustain close to a plain sine.
                    double index = 2.4 * Math.Exp(-t / 0.25) + 0.35;
                    double mod = Math.Sin(Tau * freq * t);
                    double tine = 0.25 * Math.Sin(Tau * freq * 7.02 * t) * Math.Exp(-t / 0.06);
                    double env = Perc(t, 0.003, 1.1) * Release(t, hold, 0.3);
                    x[i] = vel * env * (Math.Sin(Tau * freq * t + index * mod) + tine);
                }
                return x;
            }
            case "pad":
            {
                var x = new double[Samples(hold + 0.8, rate)];
                var lp = new Biquad(Biquad.Kind.LowPass, rate, 2200, 0.6);
                // Spread starting phases keep the three voices from beginning in step, which would
                // pile their jumps up into one hard edge.
                double[] ph = [0.0, 0.31, 0.67];
                double[] det = [1.0, 1.0041, 0.9962];
                for (int i = 0; i < x.Length; i++)
                {
                    double t = i / (double)rate;
                    double v = 0;
                    for (int k = 0; k < 3; k++)
                    {
                        // Each voice passes its own detuned step to Saw, because the band-limiting
                        // correction is sized by the step the phase really takes.
                        double dt = freq * det[k] / rate;
                        ph[k] = (ph[k] + dt) % 1.0;
                        v += Saw(ph[k], dt);
                    }
                    double env = Smooth(t / 0.45) * Release(t, hold, 0.6);
                    x[i] = vel * env * lp.Process(v) / 3;
                }
                return x;
            }
            case "sinebass":
            {
                var x = new double[Samples(hold + 0.12, rate)];
                for (int i = 0; i < x.Length; i++)
                {
                    double t = i / (double)rate;
                    double p = Tau * freq * t;
                    // Release reaches zero 0.1 s after the hold, inside the 0.12 s of extra
                    // buffer, so the note ends in silence and not on a cut.
                    double env = Smooth(t / 0.006) * (0.75 + 0.25 * Math.Exp(-t / 0.15)) * Release(t, hold, 0.1);
                    x[i] = vel * env * SoftClip(Math.Sin(p) + 0.22 * Math.Sin(2 * p) + 0.08 * Math.Sin(3 * p), 1.2);
                }
                return x;
            }
            case "sawbass":
            {
                var x = new double[Samples(hold + 0.06, rate)];
                var lp = new Biquad(Biquad.Kind.LowPass, rate, 800, 1.1);
                double ph = 0;
                for (int i = 0; i < x.Length; i++)
                {
                    double t = i / (double)rate;
                    double dt = freq / rate;
                    ph = (ph + dt) % 1.0;
                    // The cutoff drops from 1660 Hz towards 260 Hz, giving each note a bite at its
                    // start. The sine added below bypasses this filter and shares the saw's phase,
                    // so the fundamental stays solid once the filter has closed.
                    lp.Set(260 + 1400 * Math.Exp(-t / 0.07), 1.1);
                    double env = Smooth(t / 0.003) * Release(t, hold, 0.05);
                    x[i] = vel * env * (0.7 * lp.Process(Saw(ph, dt)) + 0.55 * Math.Sin(Tau * ph));
                }
                return x;
            }
            case "pluck":
            case "stab":
            {
                // Both names share one voice: the stab closes its filter and decays sooner and
                // leads with a pulse, while the pluck starts brighter and leads with a saw.
                bool stab = instrument == "stab";
                var x = new double[Samples(hold + (stab ? 0.25 : 0.45), rate)];
                var lp = new Biquad(Biquad.Kind.LowPass, rate, 3000, 0.9);
                double p1 = 0, p2 = 0.5;
                for (int i = 0; i < x.Length; i++)
                {
                    double t = i / (double)rate;
                    double dt = freq / rate;
                    p1 = (p1 + dt) % 1.0;
                    p2 = (p2 + dt * 1.003) % 1.0;
                    lp.Set((stab ? 900 : 1200) + (stab ? 2600 : 4200) * Math.Exp(-t / (stab ? 0.06 : 0.1)), 0.9);
                    double env = Perc(t, 0.002, stab ? 0.16 : 0.3) * Release(t, hold, stab ? 0.08 : 0.15);
                    double osc = stab ? Pulse(p1, dt, 0.35) + 0.6 * Saw(p2, dt) : Saw(p1, dt) + 0.5 * Pulse(p2, dt, 0.25);
                    x[i] = vel * env * lp.Process(osc) * 0.5;
                }
                return x;
            }
            case "mallet":
            {
                var x = new double[Samples(hold + 1.0, rate)];
                for (int i = 0; i < x.Length; i++)
                {
                    double t = i / (double)rate;
                    double env = Perc(t, 0.004, 0.55) * Release(t, hold, 0.35);
                    // The upper partials carry decays of their own on top of env, the 3.98 one
                    // fastest, so the tone mellows towards the fundamental as it rings.
                    double v = Math.Sin(Tau * freq * t) + 0.25 * Math.Sin(Tau * freq * 3.98 * t) * Math.Exp(-t / 0.15)
                        + 0.3 * Math.Sin(Tau * freq * 2 * t) * Math.Exp(-t / 0.3);
                    x[i] = vel * env * v;
                }
                return x;
            }
            case "kick":
            {
                // freq serves here as a switch and does not set the drum's pitch. Pitch 0 arrives
                // as 0 Hz and picks the soft kick, while pitch 1 arrives as about 8.7 Hz and picks
                // the hard one.
                bool soft = freq < 0.5; // pitch 0 marks the soft menu kick
                var x = new double[Samples(0.45, rate)];
                var rng = new Rng(seed);
                var lp = new Biquad(Biquad.Kind.LowPass, rate, 2500, 0.7);
                double ph = 0;
                for (int i = 0; i < x.Length; i++)
                {
                    double t = i / (double)rate;
                    double f = (soft ? 46 : 50) + (soft ? 70 : 110) * Math.Exp(-t / 0.03);
                    // Phase is accumulated because the frequency is falling, from 160 to 50 Hz for
                    // the hard kick. Multiplying the current frequency by t would bend the sweep.
                    ph += f / rate;
                    double body = Math.Sin(Tau * ph) * Perc(t, 0.001, soft ? 0.16 : 0.26);
                    double click = lp.Process(rng.Bipolar()) * Perc(t, 0.0003, 0.003);
                    x[i] = vel * SoftClip(1.3 * body + (soft ? 0.2 : 0.45) * click, 1.4);
                }
                // The hard kick's envelope is still near 0.18 when the 0.45 s buffer ends, so
                // without this fade it would stop with a click.
                FadeEdges(x, 0, Samples(0.02, rate));
                return x;
            }
            case "clap":
            {
                var x = new double[Samples(0.3, rate)];
                var rng = new Rng(seed);
                var bp = new Biquad(Biquad.Kind.BandPass, rate, 1300, 0.9);
                for (int i = 0; i < x.Length; i++)
                {
                    double t = i / (double)rate;
                    double env = 0;
                    // Three bursts start at 0, 9 and 18 ms. Perc returns 0 for negative time, so a
                    // burst is silent until its turn, and taking the maximum instead of a sum
                    // keeps the envelope from passing 1.
                    for (int b = 0; b < 3; b++) env = Math.Max(env, Perc(t - b * 0.009, 0.0005, 0.004));
                    env = Math.Max(env, 0.7 * Perc(t - 0.02, 0.001, 0.07));
                    x[i] = vel * env * bp.Process(rng.Bipolar()) * 2.2;
                }
                return x;
            }
            case "rim":
            {
                var x = new double[Samples(0.12, rate)];
                var rng = new Rng(seed);
                var bp = new Biquad(Biquad.Kind.BandPass, rate, 2200, 1.5);
                for (int i = 0; i < x.Length; i++)
                {
                    double t = i / (double)rate;
                    x[i] = vel * (0.8 * bp.Process(rng.Bipolar()) * Perc(t, 0.0005, 0.012) + 0.35 * Math.Sin(Tau * 1650 * t) * Perc(t, 0.0005, 0.018));
                }
                return x;
            }
            case "hat":
            case "openhat":
            case "shaker":
            case "cymbal":
            {
                double tau = instrument switch { "hat" => 0.022, "openhat" => 0.15, "shaker" => 0.035, _ => 0.7 };
                double attack = instrument == "shaker" ? 0.012 : 0.0005;
                // After six time constants the decay is down to about 0.25 %, and the fade below
                // takes that remainder to zero. A cymbal therefore lasts about 4.2 s.
                var x = new double[Samples(tau * 6 + attack, rate)];
                var rng = new Rng(seed);
                var hp = new Biquad(Biquad.Kind.HighPass, rate, instrument == "shaker" ? 4500 : 7000, 0.7);
                var lp = new Biquad(Biquad.Kind.LowPass, rate, 13000, 0.7);
                for (int i = 0; i < x.Length; i++)
                {
                    double t = i / (double)rate;
                    x[i] = vel * lp.Process(hp.Process(rng.Bipolar())) * Perc(t, attack, tau);
                }
                FadeEdges(x, 0, Samples(Math.Min(0.03, tau), rate));
                return x;
            }
            default:
                // Instrument names are checked here and not in Song.Add, so a misspelt one fails
                // when the song is rendered.
                throw new ArgumentException($"unknown instrument {instrument}");
        }
    }

    /// <summary>A release ramp after the note is let go at <paramref name="hold"/>.</summary>
    private static double Release(double t, double hold, double release)
    {
        // Meant to be multiplied into another envelope: 1 while held, then a squared fall, so
        // halfway through the release the factor is 0.25. It is exactly 0 from hold + release
        // onwards.
        if (t <= hold) return 1;
        double k = (t - hold) / release;
        return k >= 1 ? 0 : (1 - k) * (1 - k);
    }

    // ----- mixing ------------------------------------------------------------------------------

    private sealed class Mix(double drums, double bass, double keys, double pad, double lead, double reverbSend, double duckDepth)
    {
        /// <summary>
        /// Listed in Bus order, since RenderSong looks gains up by bus number.
        /// </summary>
        public readonly double[] Gains = [drums, bass, keys, pad, lead];
        public readonly double ReverbSend = reverbSend;
        public readonly double DuckDepth = duckDepth;
    }

    private static double[] RenderSong(Song song, Mix mix)
    {
        int period = song.Period;
        // The renderer gets two periods to fill, and the first is there to supply tails. One
        // lead-in is enough while note and reverb tails stay shorter than a period, which here is
        // 16 s or more.
        return Loops.Steady(period, total =>
        {
            var buses = new double[5][];
            for (int b = 0; b < buses.Length; b++) buses[b] = new double[total];
            // Maps a note's sound to its rendered buffer. Buffers are shared by every matching
            // note, so they must be read and never changed after being stored.
            var cache = new Dictionary<(string, int, double, double, int), double[]>();
            for (int rep = 0; rep * period < total; rep++)
            {
                for (int n = 0; n < song.Notes.Count; n++)
                {
                    var note = song.Notes[n];
                    // Drum hits vary their noise per position in the bar, and repeat identically each time round.
                    int variant = note.Bus == Bus.Drums ? (int)Math.Round(note.Beat * 4) % 16 : 0;
                    // The key has to cover everything that shapes the sound, or one note would be
                    // given another's buffer. For drums variant is the sixteenth within a
                    // four-beat bar: beat 6.5 gives 26 % 16 = 10, the same as beat 2.5.
                    var key = (note.Instrument, note.Pitch, note.Beats, note.Velocity, variant);
                    if (!cache.TryGetValue(key, out var buf))
                    {
                        // Midi(0) would be about 8.2 Hz, so pitch 0 is mapped to 0 explicitly. The
                        // soft kick test in Render depends on it.
                        double freq = note.Pitch > 0 ? Midi(note.Pitch) : 0;
                        buf = Render(note.Instrument, song.Rate, freq, note.Beats * song.BeatSeconds, note.Velocity, (uint)(variant * 7919 + note.Instrument.Length * 104729 + 17));
                        cache[key] = buf;
                    }
                    // Rounding within the period and then adding rep * period puts a note on the
                    // same relative sample in each repetition. With 22050 samples per beat, beat
                    // 0.25 falls on 5512.5 and rounds to 5512. MixInto drops whatever runs past
                    // the end of the buffer.
                    int offset = rep * period + (int)Math.Round(note.Beat * song.SamplesPerBeat);
                    MixInto(buses[(int)note.Bus], buf, offset);
                }
            }
            // The kick ducks bass and keys a little, which gives the groove its pump.
            if (mix.DuckDepth > 0)
            {
                // One gain per sample, starting at 1 and pulled down around each kick. Writing
                // over both repetitions lets a duck near the end of the first carry on into the
                // second.
                var duck = new double[total];
                Array.Fill(duck, 1.0);
                foreach (var note in song.Notes)
                {
                    if (note.Instrument != "kick") continue;
                    for (int rep = 0; rep * period < total; rep++)
                    {
                        int s0 = rep * period + (int)Math.Round(note.Beat * song.SamplesPerBeat);
                        for (int i = 0; i < Samples(0.25, song.Rate) && s0 + i < total; i++)
                        {
                            double t = i / (double)song.Rate;
                            // The gain ramps down over 5 ms to avoid a click, then recovers with a
                            // 70 ms time constant. A depth of 0.45 gives a lowest gain of 0.55.
                            double g = 1 - mix.DuckDepth * (t < 0.005 ? t / 0.005 : Math.Exp(-(t - 0.005) / 0.07));
                            // Where ducks overlap the deeper one wins, so close kicks do not
                            // multiply into a hole.
                            duck[s0 + i] = Math.Min(duck[s0 + i], g);
                        }
                    }
                }
                for (int i = 0; i < total; i++)
                {
                    buses[(int)Bus.Bass][i] *= duck[i];
                    buses[(int)Bus.Keys][i] *= duck[i];
                    // The pad is ducked along with bass and keys; drums and lead keep their full
                    // level.
                    buses[(int)Bus.Pad][i] *= duck[i];
                }
            }
            var dry = new double[total];
            var send = new double[total];
            for (int b = 0; b < buses.Length; b++)
            {
                double g = mix.Gains[b];
                // Bass stays out of the reverb to keep the low end clear, and drums send a
                // quarter. The send is taken after the bus gain, so changing a gain moves the dry
                // and the reverberant level together.
                double s = b == (int)Bus.Bass ? 0.0 : b == (int)Bus.Drums ? 0.25 : 1.0;
                for (int i = 0; i < total; i++)
                {
                    dry[i] += buses[b][i] * g;
                    send[i] += buses[b][i] * g * s;
                }
            }
            var wet = Reverb.Wet(send, song.Rate, 0.82, 0.45);
            for (int i = 0; i < total; i++) dry[i] += wet[i] * mix.ReverbSend;
            // Low cut and a gentle glue at the top.
            Biquad.Apply(dry, Biquad.Kind.HighPass, song.Rate, 32, 0.7);
            // Reverb and high-pass both ran across the two periods, so their state has settled by
            // the one that is kept. Nothing here limits the sum to ±1.
            return dry;
        }, periodsBefore: 1);
    }

    // ----- the songs ---------------------------------------------------------------------------

    /// <summary>Menu music: calm electric piano over a soft pad, brushed groove, a little melody in the second half.</summary>
    public static double[] Menu(int rate)
    {
        // 32 beats are eight bars of four and must match the chord table below. At 44100 Hz that
        // makes 846720 samples, or 19.2 s.
        var song = new Song(rate, 100, 32);
        (int Bass, int[] Chord)[] bars =
        [
            (48, [60, 64, 67, 71]), // Cmaj7
            (45, [57, 60, 64, 67]), // Am7
            (41, [57, 60, 64, 65]), // Fmaj7
            (43, [55, 59, 62, 64]), // G6
            (41, [57, 60, 64, 65]), // Fmaj7
            (40, [55, 59, 62, 64]), // Em7
            (38, [57, 60, 62, 65]), // Dm7
            (43, [55, 59, 62, 65]), // G7
        ];
        for (int bar = 0; bar < bars.Length; bar++)
        {
            double b0 = bar * 4;
            var (bass, chord) = bars[bar];
            foreach (int n in chord)
            {
                // An octave below the keys. The hold ends 0.2 beats (0.12 s) before the next bar,
                // but the pad's 0.6 s release carries over it, so the chords blend.
                song.Add(Bus.Pad, "pad", b0, 3.8, n - 12, 0.8);
                song.Add(Bus.Keys, "epiano", b0, 1.4, n, 0.55);
                song.Add(Bus.Keys, "epiano", b0 + 1.5, 0.9, n, 0.4);
                song.Add(Bus.Keys, "epiano", b0 + 3, 0.9, n, 0.35);
            }
            song.Add(Bus.Bass, "sinebass", b0, 1.4, bass, 0.9);
            song.Add(Bus.Bass, "sinebass", b0 + 2, 0.9, bass, 0.75);
            // A fifth above the root, half a beat early, leading into the next bar.
            song.Add(Bus.Bass, "sinebass", b0 + 3.5, 0.4, bass + 7, 0.6);
            // Pitch 0 selects the soft kick.
            song.Add(Bus.Drums, "kick", b0, 0.5, 0, 0.8);
            song.Add(Bus.Drums, "kick", b0 + 2.5, 0.5, 0, 0.55);
            song.Add(Bus.Drums, "rim", b0 + 1, 0.2, 0, 0.5);
            song.Add(Bus.Drums, "rim", b0 + 3, 0.2, 0, 0.5);
            // Eighth notes with the odd, offbeat ones louder.
            for (int e = 0; e < 8; e++) song.Add(Bus.Drums, "shaker", b0 + e * 0.5, 0.2, 0, e % 2 == 1 ? 0.45 : 0.25);
        }
        (double Beat, double Len, int Pitch)[] melody =
        [
            (0, 2, 76),
            (8.5, 0.5, 72), (9, 0.5, 74), (9.5, 1, 76), (11, 1, 79),
            (12, 1.5, 79), (13.5, 0.5, 76), (14, 2, 74),
            (16, 1, 81), (17, 0.5, 79), (17.5, 0.5, 77), (18, 2, 76),
            (20, 1, 79), (21, 1, 74), (22, 1.5, 76), (23.5, 0.5, 74),
            (24, 1, 72), (25, 0.5, 74), (25.5, 0.5, 76), (26, 1, 77), (27, 1, 81),
            (28, 1.5, 79), (29.5, 0.5, 77), (30, 2, 74),
        ];
        // An octave up: a music-box line floating over the keys.
        foreach (var (beat, len, pitch) in melody) song.Add(Bus.Lead, "mallet", beat, len, pitch + 12, 0.4);
        // A duckDepth of 0 skips the ducking block, so the kicks leave the other buses alone.
        return RenderSong(song, new Mix(drums: 0.55, bass: 0.3, keys: 0.45, pad: 0.25, lead: 0.6, reverbSend: 0.35, duckDepth: 0.0));
    }

    /// <summary>Play music: driving four-on-the-floor, pumping bass, offbeat stabs, a hook in the second half.</summary>
    public static double[] Play(int rate)
    {
        var song = new Song(rate, 120, 32);
        (int Bass, int[] Chord)[] bars =
        [
            (45, [57, 60, 64]), // Am
            (41, [57, 60, 65]), // F
            (48, [55, 60, 64]), // C
            (43, [55, 59, 62]), // G
        ];
        // The stabs are three quarters of a beat apart, so just the one at 2.0 lands together with
        // a kick.
        double[] stabBeats = [0.5, 1.25, 2.0, 2.75, 3.5];
        for (int bar = 0; bar < 8; bar++)
        {
            double b0 = bar * 4;
            // The four chords are played through twice to fill the eight bars.
            var (bass, chord) = bars[bar % 4];
            foreach (int n in chord)
            {
                song.Add(Bus.Pad, "pad", b0, 3.9, n, 0.7);
                foreach (double s in stabBeats) song.Add(Bus.Keys, "stab", b0 + s, 0.2, n + 12, 0.5);
            }
            for (int beat = 0; beat < 4; beat++)
            {
                // Pitch 1 is a flag for the hard kick, not a note.
                song.Add(Bus.Drums, "kick", b0 + beat, 0.5, 1, 0.75);
                // At 120 bpm half a beat is 0.25 s, so the bass enters as the kick's duck window
                // closes, and its buffer of about 0.235 s is over before the next kick.
                song.Add(Bus.Bass, "sawbass", b0 + beat + 0.5, 0.35, bass, 0.9);
                if (beat % 2 == 1) song.Add(Bus.Drums, "clap", b0 + beat, 0.3, 0, 0.8);
                for (int s = 0; s < 4; s++)
                {
                    double v = s switch { 0 => 0.22, 2 => 0.45, _ => 0.13 };
                    if (s == 2 && beat == 3) continue; // the open hat takes this one
                    song.Add(Bus.Drums, "hat", b0 + beat + s * 0.25, 0.1, 0, v);
                }
            }
            song.Add(Bus.Drums, "openhat", b0 + 3.5, 0.3, 0, 0.4);
            if (bar < 4)
            {
                // First half: a quiet arpeggio that builds.
                for (int e = 0; e < 8; e++)
                {
                    // Cycles through the three chord notes and jumps an octave from the fifth
                    // step. Over the first chord this gives 69, 72, 76, 69, 84, 88, 81, 84.
                    int n = chord[e % 3 == 0 ? 0 : e % 3] + 12 + (e >= 4 ? 12 : 0);
                    // Velocity climbs from 0.22 in the first bar to 0.37 in the fourth.
                    song.Add(Bus.Lead, "pluck", b0 + e * 0.5, 0.25, n, 0.22 + 0.05 * bar);
                }
            }
        }
        song.Add(Bus.Drums, "cymbal", 0, 1, 0, 0.45);
        song.Add(Bus.Drums, "cymbal", 16, 1, 0, 0.35);
        // An extra clap half a beat before the loop point, as a pickup into the restart.
        song.Add(Bus.Drums, "clap", 31.5, 0.3, 0, 0.5);
        (double Beat, double Len, int Pitch)[] hook =
        [
            (16, 0.5, 81), (16.5, 0.5, 79), (17, 0.5, 76), (17.5, 0.5, 79), (18, 1, 81), (19, 0.5, 84), (19.5, 0.5, 81),
            (20, 0.5, 81), (20.5, 0.5, 79), (21, 0.5, 77), (21.5, 0.5, 76), (22, 1.5, 72), (23.5, 0.5, 74),
            (24, 0.5, 76), (24.5, 0.5, 79), (25, 0.5, 84), (25.5, 0.5, 83), (26, 1, 79), (27, 0.5, 76), (27.5, 0.5, 79),
            (28, 0.75, 79), (28.75, 0.75, 81), (29.5, 0.5, 79), (30, 1, 74), (31, 0.5, 74), (31.5, 0.5, 76),
        ];
        // Holding 80 % of the written length starts the release before the next note, so repeated
        // pitches are heard as separate plucks.
        foreach (var (beat, len, pitch) in hook) song.Add(Bus.Lead, "pluck", beat, len * 0.8, pitch, 0.6);
        return RenderSong(song, new Mix(drums: 0.7, bass: 0.28, keys: 0.45, pad: 0.2, lead: 0.75, reverbSend: 0.25, duckDepth: 0.45));
    }
}
