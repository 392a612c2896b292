using static Skidspot.Tools.Synth.Dsp;

namespace Skidspot.Tools.Synth;

/// <summary>The game's sound effects, each built from oscillators, noise, filters and envelopes.</summary>
public static class Effects
{
    /// <summary>A struck bell-like tone: a few partials, the higher ones dying sooner.</summary>
    private static void Bell(double[] dst, int rate, double start, double freq, double gain, double tau, (double Ratio, double Amp)[] partials)
    {
        int s0 = Samples(start, rate);
        int n = Math.Min(dst.Length - s0, Samples(tau * 7, rate));
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)rate;
            double v = 0;
            for (int p = 0; p < partials.Length; p++)
            {
                var (ratio, amp) = partials[p];
                double f = freq * ratio;
                if (f > rate * 0.45) continue;
                v += amp * Math.Sin(Tau * f * t) * Perc(t, 0.0015, tau / (1 + p * 0.8));
            }
            dst[s0 + i] += v * gain;
        }
    }

    private static readonly (double, double)[] ChimePartials = [(1, 1.0), (2, 0.28), (3, 0.12), (4.16, 0.06)];
    private static readonly (double, double)[] GlockPartials = [(1, 1.0), (2.76, 0.25), (5.4, 0.08)];
    private static readonly (double, double)[] MarimbaPartials = [(1, 1.0), (3.93, 0.22), (9.2, 0.04)];

    /// <summary>Coin or key picked up: a bright rising two-note chime.</summary>
    public static double[] CoinPick(int rate)
    {
        var x = new double[Samples(0.42, rate)];
        Bell(x, rate, 0.0, Midi(83), 0.7, 0.07, ChimePartials);  // B5, short
        Bell(x, rate, 0.065, Midi(88), 1.0, 0.13, ChimePartials); // E6, rings
        return x;
    }

    /// <summary>Parked: a quick rising major arpeggio landing on a warm chord with a sparkle on top.</summary>
    public static double[] Park(int rate)
    {
        var x = new double[Samples(1.25, rate)];
        int[] notes = [72, 76, 79, 84];
        for (int k = 0; k < notes.Length; k++)
            Bell(x, rate, k * 0.075, Midi(notes[k]), k == 3 ? 0.9 : 0.65, k == 3 ? 0.35 : 0.16, MarimbaPartials);
        // The landing chord: soft detuned triangles under the last note.
        double chordStart = 0.225;
        int s0 = Samples(chordStart, rate);
        int[] chord = [60, 64, 67, 72];
        for (int i = s0; i < x.Length; i++)
        {
            double t = (i - s0) / (double)rate;
            double env = Adsr(t, 0.35, 0.02, 0.2, 0.6, 0.6);
            double v = 0;
            foreach (int n in chord)
            {
                double f = Midi(n);
                v += Triangle((f * t) % 1.0) + 0.6 * Triangle((f * 1.003 * t + 0.3) % 1.0);
            }
            x[i] += v * env * 0.06;
        }
        Bell(x, rate, 0.30, Midi(96), 0.22, 0.18, GlockPartials);
        Bell(x, rate, 0.38, Midi(91), 0.16, 0.18, GlockPartials);
        // A soft low thump for weight.
        for (int i = 0; i < Samples(0.2, rate); i++)
        {
            double t = i / (double)rate;
            x[s0 + i] += 0.35 * Math.Sin(Tau * (70 * t + 40 * (1 - Math.Exp(-t / 0.02)) * 0.02)) * Perc(t, 0.003, 0.06);
        }
        var wet = Reverb.Wet(x, rate, 0.55, 0.4);
        MixInto(x, wet, 0, 0.25);
        return x;
    }

    /// <summary>Crash: a deep thump, a burst of crunch and a short metallic ring, rounded off so it hits without hurting.</summary>
    public static double[] Crash(int rate)
    {
        var rng = new Rng(0xC4A5);
        var x = new double[Samples(0.95, rate)];
        // Body: a falling sine, driven a little.
        double phase = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double t = i / (double)rate;
            double f = 45 + 95 * Math.Exp(-t / 0.04);
            phase += f / rate;
            x[i] += 0.6 * SoftClip(1.6 * Math.Sin(Tau * phase), 1.5) * Perc(t, 0.002, 0.12);
            // The car body's thud, up where small speakers can still play it.
            x[i] += 0.5 * Math.Sin(Tau * (110 * t + 70 * 0.03 * (1 - Math.Exp(-t / 0.03)))) * Perc(t, 0.001, 0.05);
        }
        // Crunch: noise through a low-pass closing from 5 kHz, plus grainy bursts.
        var lp = new Biquad(Biquad.Kind.LowPass, rate, 5000, 0.8);
        for (int i = 0; i < x.Length; i++)
        {
            double t = i / (double)rate;
            lp.Set(700 + 4300 * Math.Exp(-t / 0.08), 0.8);
            x[i] += 0.95 * lp.Process(rng.Bipolar()) * Perc(t, 0.001, 0.09);
        }
        double at = 0.02;
        for (int g = 0; g < 9; g++)
        {
            at += rng.Range(0.015, 0.05);
            var bp = new Biquad(Biquad.Kind.BandPass, rate, rng.Range(900, 3200), 2.5);
            int s0 = Samples(at, rate);
            double amp = 0.8 * Math.Exp(-at / 0.18);
            for (int i = 0; i < Samples(0.03, rate) && s0 + i < x.Length; i++)
                x[s0 + i] += amp * bp.Process(rng.Bipolar()) * Perc(i / (double)rate, 0.0005, 0.008);
        }
        // Metal: inharmonic partials that ring briefly.
        double[] metal = [387, 1013, 1741, 2479];
        for (int i = 0; i < x.Length; i++)
        {
            double t = i / (double)rate;
            double v = 0;
            for (int p = 0; p < metal.Length; p++) v += Math.Sin(Tau * metal[p] * t + p) / (p + 1.5);
            x[i] += 0.12 * v * Perc(t, 0.001, 0.16);
        }
        // Two small bits of debris landing.
        Bell(x, rate, 0.31, 2150, 0.09, 0.03, GlockPartials);
        Bell(x, rate, 0.47, 2630, 0.06, 0.025, GlockPartials);
        Biquad.Apply(x, Biquad.Kind.LowPass, rate, 7000, 0.6);
        for (int i = 0; i < x.Length; i++) x[i] = SoftClip(x[i], 1.2);
        var wet = Reverb.Wet(x, rate, 0.4, 0.5);
        MixInto(x, wet, 0, 0.18);
        return x;
    }

    /// <summary>Coins flying to the wallet: a cascade of small metallic ticks climbing a pentatonic scale.</summary>
    public static double[] CoinsAnimation(int rate)
    {
        var rng = new Rng(0xC01A5);
        var x = new double[Samples(1.35, rate)];
        int[] scale = [84, 86, 88, 91, 93, 96, 98, 100];
        double t0 = 0;
        for (int k = 0; k < 16; k++)
        {
            int note = scale[Math.Min(scale.Length - 1, k / 2 + (int)(rng.Next() * 2))];
            double gain = 0.55 + 0.35 * rng.Next();
            Bell(x, rate, t0, Midi(note) * rng.Range(0.995, 1.005), gain, 0.045, ChimePartials);
            t0 += 0.055 + 0.012 * Math.Sin(k * 0.9) + 0.01 * rng.Next();
        }
        var wet = Reverb.Wet(x, rate, 0.5, 0.45);
        MixInto(x, wet, 0, 0.22);
        return x;
    }

    /// <summary>Interface tap: a soft round pop.</summary>
    public static double[] MenuTap(int rate)
    {
        var x = new double[Samples(0.11, rate)];
        double phase = 0;
        var rng = new Rng(0x7A9);
        var lp = new Biquad(Biquad.Kind.LowPass, rate, 2500, 0.7);
        for (int i = 0; i < x.Length; i++)
        {
            double t = i / (double)rate;
            double f = 380 + 520 * Math.Exp(-t / 0.012);
            phase += f / rate;
            x[i] = 0.8 * Math.Sin(Tau * phase) * Perc(t, 0.001, 0.022) + 0.25 * lp.Process(rng.Bipolar()) * Perc(t, 0.0003, 0.003);
        }
        return x;
    }

    /// <summary>Launch into a drift: a short tyre squeal over a rush of air.</summary>
    public static double[] Drift(int rate)
    {
        var rng = new Rng(0xD21F7);
        double len = 0.75;
        var x = new double[Samples(len, rate)];
        var squealBand = new Biquad(Biquad.Kind.BandPass, rate, 1900, 6);
        var air = new Biquad(Biquad.Kind.BandPass, rate, 700, 0.8);
        double phase = 0, wobble = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double t = i / (double)rate;
            double env = Smooth(t / 0.06) * (1 - Smooth((t - 0.3) / (len - 0.3)));
            wobble += (rng.Bipolar() * 0.5 - wobble) * 0.002;
            double f = 1050 + 90 * Math.Sin(Tau * 7.5 * t) + 400 * wobble - 120 * t;
            phase += f / rate;
            double tone = Math.Sin(Tau * phase) + 0.3 * Math.Sin(2 * Tau * phase);
            double grit = squealBand.Process(rng.Bipolar());
            air.Set(500 + 900 * Smooth(t / 0.25), 0.8);
            double rush = air.Process(rng.Bipolar());
            x[i] = env * (0.3 * tone * (0.7 + 0.3 * Math.Sin(Tau * 31 * t)) + 0.8 * grit + 0.3 * rush);
        }
        // Rubber, not hiss: keep the top octave quiet.
        Biquad.Apply(x, Biquad.Kind.LowPass, rate, 4200, 0.7);
        Biquad.Apply(x, Biquad.Kind.LowPass, rate, 6000, 0.7);
        return x;
    }

    /// <summary>Moving to the next sub-level: a clean whoosh that rises and falls.</summary>
    public static double[] SwitchLevel(int rate)
    {
        var rng = new Rng(0x5E1);
        double len = 0.7;
        var x = new double[Samples(len, rate)];
        var bp = new Biquad(Biquad.Kind.BandPass, rate, 400, 1.2);
        var bp2 = new Biquad(Biquad.Kind.BandPass, rate, 800, 2.0);
        for (int i = 0; i < x.Length; i++)
        {
            double t = i / len / rate;
            double sweep = Math.Sin(Math.PI * t);
            bp.Set(300 + 2600 * sweep * sweep, 1.2);
            bp2.Set(600 + 3000 * sweep * sweep, 2.0);
            double env = Math.Pow(Math.Sin(Math.PI * Math.Pow(t, 0.8)), 2);
            double n = rng.Bipolar();
            x[i] = env * (bp.Process(n) + 0.5 * bp2.Process(n));
        }
        // Air, not hiss.
        Biquad.Apply(x, Biquad.Kind.LowPass, rate, 5500, 0.7);
        return x;
    }

    /// <summary>One engine sound: harmonics of the firing rate with a formant and per-firing roughness.</summary>
    /// <remarks>The roughness of each firing comes from its number modulo <paramref name="roughPeriod"/>, so a loop whose firings repeat sounds the same each time round.</remarks>
    private static double[] Engine(int rate, int length, Func<double, double> firingHz, Func<double, double> throttle, uint seed, double brightness, int roughPeriod = int.MaxValue)
    {
        var x = new double[length];
        long firing = 0;
        var formant = new Biquad(Biquad.Kind.Peak, rate, 600, 1.5, 6);
        var lp = new Biquad(Biquad.Kind.LowPass, rate, 1500, 0.7);
        double phase = 0, rough = 0;
        for (int i = 0; i < length; i++)
        {
            double t = i / (double)rate;
            double f = firingHz(t);
            double dt = f / rate;
            phase += dt;
            if (phase >= 1)
            {
                phase -= 1;
                firing++;
                rough = new Rng(seed ^ (uint)((firing % roughPeriod) * 2654435761u)).Bipolar() * 0.25;
            }
            double th = throttle(t);
            // A pulse whose width opens with the throttle: more harmonics when revving.
            double v = Pulse(phase, dt, 0.18 + 0.15 * th) * (1 + rough) + 0.6 * Saw((phase * 0.5 + 0.25) % 1.0, dt * 0.5);
            lp.Set(350 + brightness * (400 + 2200 * th), 0.8);
            x[i] = lp.Process(formant.Process(v)) * (0.45 + 0.55 * th);
        }
        return x;
    }

    /// <summary>Level complete: the car revs twice and settles, a proud little flourish.</summary>
    public static double[] CarMotorEndLevel(int rate)
    {
        double len = 1.7;
        static double Rev(double t, double at, double up, double down) =>
            t < at ? 0 : t < at + up ? Smooth((t - at) / up) : Math.Exp(-(t - at - up) / down);
        Func<double, double> throttle = t => Math.Min(1, 0.15 + 0.85 * Math.Max(Rev(t, 0.05, 0.16, 0.18), Rev(t, 0.55, 0.22, 0.35)));
        Func<double, double> firing = t => 32 + 95 * throttle(t);
        var x = Engine(rate, Samples(len, rate), firing, throttle, 0xE9, 1.0);
        for (int i = 0; i < x.Length; i++)
        {
            double t = i / (double)rate;
            x[i] = SoftClip(x[i] * 1.4, 1.3) * Smooth(t / 0.02) * (1 - Smooth((t - 1.25) / 0.45));
        }
        // Lean on the harmonics, which small speakers play, rather than the firing rate itself.
        Biquad.Apply(x, Biquad.Kind.HighPass, rate, 110, 0.7);
        Biquad.Apply(x, Biquad.Kind.Peak, rate, 1400, 1.0, 4);
        return x;
    }

    /// <summary>Engine idling in the menu (loop).</summary>
    public static double[] CarMotorMenu(int rate, double seconds)
    {
        int period = Samples(seconds, rate);
        Func<double, double> throttle = t => 0.12 + 0.04 * Math.Sin(Tau * t / seconds) * Math.Sin(Tau * 2 * t / seconds);
        Func<double, double> baseFiring = t => 30 + 10 * throttle(t);
        double k = Loops.CycleCorrection(baseFiring, seconds, rate);
        int firingsPerPeriod = (int)Math.Round(k * Enumerable.Range(0, period).Sum(i => baseFiring(i / (double)rate)) / rate);
        return Loops.Steady(period, total => Engine(rate, total, t => baseFiring(t) * k, throttle, 0x1D1E, 0.5, firingsPerPeriod));
    }

    /// <summary>A reward: bright brass-like chords climbing to the tonic under a shower of sparkles.</summary>
    public static double[] NewSkin(int rate)
    {
        var rng = new Rng(0x5E1F);
        var x = new double[Samples(1.9, rate)];
        (double At, double Len, int[] Notes)[] stabs =
        [
            (0.00, 0.12, [60, 64, 67]),
            (0.14, 0.12, [65, 69, 72]),
            (0.28, 0.12, [67, 71, 74]),
            (0.42, 0.85, [72, 76, 79, 84]),
        ];
        foreach (var (at, len, notes) in stabs)
        {
            int s0 = Samples(at, rate);
            int n = Samples(len + 0.5, rate);
            foreach (int note in notes)
            {
                double f = Midi(note);
                var lp = new Biquad(Biquad.Kind.LowPass, rate, 800, 0.9);
                double p1 = 0, p2 = 0.37;
                for (int i = 0; i < n && s0 + i < x.Length; i++)
                {
                    double t = i / (double)rate;
                    double env = Adsr(t, len, 0.012, 0.1, 0.7, 0.35);
                    lp.Set(700 + 3200 * env, 0.9);
                    double dt = f / rate;
                    p1 = (p1 + dt) % 1.0;
                    p2 = (p2 + dt * 1.004) % 1.0;
                    x[s0 + i] += 0.09 * env * lp.Process(Saw(p1, dt) + Saw(p2, dt * 1.004));
                }
            }
        }
        // Sparkles: quick glockenspiel notes running up the scale, then twinkling.
        int[] run = [84, 88, 91, 96, 100, 103, 108];
        for (int k = 0; k < run.Length; k++) Bell(x, rate, 0.42 + k * 0.045, Midi(run[k]), 0.22, 0.12, GlockPartials);
        for (int k = 0; k < 8; k++)
            Bell(x, rate, 0.8 + k * 0.09 + rng.Range(0, 0.03), Midi(run[2 + (int)(rng.Next() * 5)]), 0.08 + 0.06 * rng.Next(), 0.08, GlockPartials);
        var wet = Reverb.Wet(x, rate, 0.7, 0.35);
        MixInto(x, wet, 0, 0.3);
        return x;
    }

    /// <summary>The burning car after a crash (loop): a low roar of flame with crackles and pops.</summary>
    public static double[] CarBurn(int rate, double seconds)
    {
        int period = Samples(seconds, rate);
        var rng = new Rng(0xF12E);
        var noise = new double[period];
        for (int i = 0; i < period; i++) noise[i] = rng.Bipolar();
        // Crackle events inside one period (they repeat with it).
        var crackles = new List<(double At, double Freq, double Amp, double Len)>();
        for (double t = 0.01; t < seconds - 0.01; t += rng.Range(0.02, 0.11))
            crackles.Add((t, rng.Range(1200, 3800), rng.Range(0.15, 1.0), rng.Range(0.002, 0.009)));
        double lfoK = 1.0 / seconds;
        return Loops.Steady(period, total =>
        {
            var y = new double[total];
            var roar = new Biquad(Biquad.Kind.LowPass, rate, 380, 0.9);
            var body = new Biquad(Biquad.Kind.BandPass, rate, 900, 0.7);
            for (int i = 0; i < total; i++)
            {
                double t = i / (double)rate;
                double n = noise[i % period];
                double swell = 0.75 + 0.15 * Math.Sin(Tau * 2 * lfoK * t) + 0.1 * Math.Sin(Tau * 5 * lfoK * t + 1);
                y[i] = swell * (1.4 * roar.Process(n) + 0.25 * body.Process(n));
            }
            for (int c = 0; c < crackles.Count; c++)
            {
                var (at, freq, amp, len) = crackles[c];
                var pop = new Biquad(Biquad.Kind.BandPass, rate, freq, 1.8);
                var pr = new Rng((uint)(c * 7919 + 13));
                int n = Samples(len * 5, rate);
                for (int rep = 0; rep * period < total; rep++)
                {
                    int s0 = Samples(at, rate) + rep * period;
                    pop = new Biquad(Biquad.Kind.BandPass, rate, freq, 1.8);
                    pr = new Rng((uint)(c * 7919 + 13));
                    for (int i = 0; i < n && s0 + i < total; i++)
                        y[s0 + i] += 0.5 * amp * pop.Process(pr.Bipolar()) * Perc(i / (double)rate, 0.0003, len);
                }
            }
            Biquad.Apply(y, Biquad.Kind.LowPass, rate, 6000, 0.7);
            return y;
        });
    }

    /// <summary>A police siren some way off (loop): a smooth wail, rounded and a little distant.</summary>
    public static double[] PoliceLoop(int rate, double seconds)
    {
        int period = Samples(seconds, rate);
        Func<double, double> freqRaw = t => 720 + 230 * (0.5 - 0.5 * Math.Cos(Tau * t / seconds));
        double k = Loops.CycleCorrection(freqRaw, seconds, rate);
        return Loops.Steady(period, total =>
        {
            var y = new double[total];
            var lp = new Biquad(Biquad.Kind.LowPass, rate, 2200, 0.7);
            double phase = 0;
            for (int i = 0; i < total; i++)
            {
                double t = (i % period) / (double)rate;
                double f = freqRaw(t) * k;
                double dt = f / rate;
                phase += dt;
                phase -= Math.Floor(phase);
                double v = Math.Sin(Tau * phase) + 0.25 * Pulse(phase, dt, 0.5);
                y[i] = lp.Process(v) * 0.6;
            }
            var wet = Reverb.Wet(y, rate, 0.75, 0.5);
            MixInto(y, wet, 0, 0.5);
            return y;
        }, periodsBefore: 3);
    }

    /// <summary>A quiet bed of air (loop): soft wind with a faint warm drone.</summary>
    public static double[] Background(int rate, double seconds)
    {
        int period = Samples(seconds, rate);
        var rng = new Rng(0xB6);
        var noise = new double[period];
        for (int i = 0; i < period; i++) noise[i] = rng.Bipolar();
        double[] drone = [Midi(48), Midi(55), Midi(60)];
        for (int d = 0; d < drone.Length; d++) drone[d] = Math.Round(drone[d] * seconds) / seconds; // whole cycles per loop
        return Loops.Steady(period, total =>
        {
            var y = new double[total];
            var bp = new Biquad(Biquad.Kind.BandPass, rate, 500, 0.6);
            for (int i = 0; i < total; i++)
            {
                double t = i / (double)rate;
                double gust = 0.6 + 0.4 * Math.Sin(Tau * t / seconds) * Math.Sin(Tau * 2 * t / seconds + 0.5);
                bp.Set(350 + 250 * gust, 0.6);
                double d = 0;
                foreach (double f in drone) d += Math.Sin(Tau * f * t);
                y[i] = gust * bp.Process(noise[i % period]) + 0.04 * d;
            }
            return y;
        });
    }
}
