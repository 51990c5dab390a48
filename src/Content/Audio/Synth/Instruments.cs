/*
 * Synthesises drum hits and notes sample by sample, each call filling and returning a new mono
 * buffer. Most voices run the same loop: oscillators or seeded noise make a raw signal, a filter
 * or soft saturation colours it, and an envelope times velocity sets its level. The hats and the
 * cymbal share one noise-and-squares render, while the picked bass, pluck and guitar start from a
 * common string model. Oscillators, filters and noise are mutable structs that advance on every
 * call, so each must be stepped once per sample and kept in one variable, because a copy would
 * carry separate state. Equal arguments give equal output.
 */
namespace Cityborne.Content.Audio;

/// <summary>Renders one note (or chord) of <paramref name="gate"/> seconds, tail included.</summary>
public delegate float[] Instrument(float[] hz, float gate, float velocity, int seed);

/// <summary>The drum kit and the pitched voices the songs are built from.</summary>
public static class Instruments
{
    // ---- drums: pitch arguments are ignored ----

    public static float[] Kick(float[] _, float gate, float vel, int seed)
    {
        var o = Buf.Seconds(0.45f);
        var osc = new Osc();
        var n = new Noise(seed);
        var hp = new OnePole();
        for (int i = 0; i < o.Length; i++)
        {
            float t = i * Dsp.Dt;
            // The pitch falls from 170 Hz towards 48 Hz with a 35 ms time constant, so the drop is
            // nearly over after about 0.1 s while the level is still ringing out.
            float body = osc.Sine(Dsp.Sweep(t, 170f, 48f, 0.035f)) * Env.Perc(t, 0.001f, 0.2f);
            float click = hp.HighPass(n.White(), 2000f) * Env.Perc(t, 0.0005f, 0.004f) * 0.5f;
            // Velocity goes in before the saturation, so a softer kick is also a cleaner one, not
            // just a quieter copy.
            o[i] = Dsp.Drive((body + click) * vel, 1.6f);
        }
        return o;
    }

    public static float[] Snare(float[] _, float gate, float vel, int seed)
    {
        var o = Buf.Seconds(0.35f);
        var a = new Osc(); var b = new Osc(0.3);
        var n = new Noise(seed);
        // Despite its name, bp is a high-pass: it keeps the noise above roughly 1400 Hz, clear of
        // the 185 to 330 Hz tones.
        var bp = new Biquad(FilterKind.HighPass, 1400f, 0.7f);
        for (int i = 0; i < o.Length; i++)
        {
            float t = i * Dsp.Dt;
            float tone = (a.Sine(Dsp.Sweep(t, 260f, 185f, 0.02f)) + 0.5f * b.Sine(330f)) * Env.Perc(t, 0.001f, 0.05f) * 0.6f;
            float rattle = bp.Process(n.White()) * Env.Perc(t, 0.001f, 0.11f);
            o[i] = (tone + rattle) * vel * 0.8f;
        }
        return o;
    }

    public static float[] Clap(float[] _, float gate, float vel, int seed)
    {
        var o = Buf.Seconds(0.3f);
        var n = new Noise(seed);
        var bp = new Biquad(FilterKind.BandPass, 1300f, 1.4f);
        for (int i = 0; i < o.Length; i++)
        {
            float t = i * Dsp.Dt;
            float e = 0f;
            // Three 8 ms bursts start at 0, 11 and 22 ms. Perc returns 0 for negative time, so
            // each stays silent until its turn, and taking the maximum instead of the sum keeps
            // the envelope at 1 or below.
            for (int k = 0; k < 3; k++) e = Math.Max(e, Env.Perc(t - k * 0.011f, 0.0005f, 0.008f));
            // The longer 80 ms tail starts together with the third burst and takes over as that
            // one dies away.
            e = Math.Max(e, Env.Perc(t - 0.022f, 0.001f, 0.08f));
            o[i] = bp.Process(n.White()) * e * vel * 1.6f;
        }
        return o;
    }

    /// <summary>
    /// Shared by the closed hat, open hat and cymbal, which differ only in length, decay and level.
    /// </summary>
    private static float[] Hat(float seconds, float decay, float vel, int seed)
    {
        var o = Buf.Seconds(seconds);
        var n = new Noise(seed);
        var hp = new Biquad(FilterKind.HighPass, 7000f, 0.9f);
        // A few detuned squares give the metallic ring over the noise.
        var m = new Osc[4];
        float[] f = [3180f, 4370f, 5230f, 6120f];
        for (int i = 0; i < o.Length; i++)
        {
            float t = i * Dsp.Dt, metal = 0f;
            // The oscillators are stepped in place inside the array; reading one into a local
            // first would leave the stored phase where it was.
            for (int k = 0; k < 4; k++) metal += m[k].Square(f[k]);
            o[i] = hp.Process(n.White() * 0.7f + metal * 0.08f) * Env.Perc(t, 0.0005f, decay) * vel * 0.55f;
        }
        return o;
    }

    public static float[] HatClosed(float[] _, float gate, float vel, int seed) => Hat(0.09f, 0.022f, vel, seed);
    public static float[] HatOpen(float[] _, float gate, float vel, int seed) => Hat(0.45f, 0.16f, vel, seed);
    public static float[] Cymbal(float[] _, float gate, float vel, int seed) => Hat(1.6f, 0.6f, vel * 0.8f, seed);

    /// <summary>
    /// Unlike the other drums this one uses pitch: the first frequency, or 120 Hz when the array is
    /// empty. At 120 Hz the sweep starts at 192 Hz and settles to 120.
    /// </summary>
    public static float[] Tom(float[] hz, float gate, float vel, int seed)
    {
        var o = Buf.Seconds(0.4f);
        var osc = new Osc();
        float f = hz.Length > 0 ? hz[0] : 120f;
        for (int i = 0; i < o.Length; i++)
        {
            float t = i * Dsp.Dt;
            o[i] = osc.Sine(Dsp.Sweep(t, f * 1.6f, f, 0.05f)) * Env.Perc(t, 0.001f, 0.14f) * vel;
        }
        return o;
    }

    // ---- pitched voices ----

    /// <summary>Saw with a plucky low-pass sweep over a sine sub: the classic synth bass.</summary>
    public static float[] SynthBass(float[] hz, float gate, float vel, int seed)
    {
        float rel = 0.06f;
        // The buffer covers gate plus release, so the envelope has come down to about zero by its
        // end. A longer release must lengthen both.
        var o = Buf.Seconds(gate + rel);
        var a = new Osc(); var sub = new Osc();
        var lp = new Biquad(FilterKind.LowPass, 800f, 1.2f);
        for (int i = 0; i < o.Length; i++)
        {
            float t = i * Dsp.Dt;
            // The cutoff rests at twice the note and is pushed up by 1800 Hz at the pluck: a 55 Hz
            // note peaks near 1910 Hz after 2 ms, then closes towards 110 Hz.
            float cut = hz[0] * 2f + 1800f * Env.Perc(t, 0.002f, 0.09f);
            float v = lp.Process(a.Saw(hz[0]) * 0.6f, cut, 1.3f) + sub.Sine(hz[0]) * 0.5f;
            o[i] = v * Env.Adsr(t, gate, 0.003f, 0.1f, 0.8f, rel) * vel;
        }
        return o;
    }

    /// <summary>A round, slightly driven sine bass for slow beats.</summary>
    public static float[] SubBass(float[] hz, float gate, float vel, int seed)
    {
        float rel = 0.08f;
        var o = Buf.Seconds(gate + rel);
        var a = new Osc(); var h = new Osc();
        for (int i = 0; i < o.Length; i++)
        {
            float t = i * Dsp.Dt;
            // Saturation comes before envelope and velocity, so the tone stays the same at every
            // level.
            o[i] = Dsp.Drive(a.Sine(hz[0]) + 0.2f * h.Triangle(hz[0] * 2f), 1.5f) * Env.Adsr(t, gate, 0.005f, 0.2f, 0.85f, rel) * vel * 0.8f;
        }
        return o;
    }

    /// <summary>A picked electric bass: plucked string, low-passed.</summary>
    public static float[] PickBass(float[] hz, float gate, float vel, int seed)
    {
        var s = String(hz[0], gate + 0.1f, 0.996f, 0.6f, seed);
        var lp = new Biquad(FilterKind.LowPass, 900f, 0.8f);
        // With zero attack and decay and a sustain of 1 the envelope is flat until the gate ends,
        // leaving the string's own decay to shape the note. Writing into s is fine because String
        // returns a new array.
        for (int i = 0; i < s.Length; i++) s[i] = Dsp.Drive(lp.Process(s[i]) * 1.6f, 1.3f) * Env.Adsr(i * Dsp.Dt, gate, 0f, 0f, 1f, 0.05f) * vel * 0.7f;
        return s;
    }

    /// <summary>Two detuned saws through a low-pass with a little vibrato: the lead synth.</summary>
    public static float[] SawLead(float[] hz, float gate, float vel, int seed)
    {
        float rel = 0.12f;
        var o = Buf.Seconds(gate + rel);
        var a = new Osc(); var b = new Osc(0.37); var vib = new Osc();
        var lp = new Biquad(FilterKind.LowPass, 2400f, 0.9f);
        for (int i = 0; i < o.Length; i++)
        {
            float t = i * Dsp.Dt;
            // Vibrato is absent for the first 0.15 s, then grows to its full 0.4 % depth by 0.4 s,
            // so short notes stay steady.
            float f = hz[0] * (1f + 0.004f * vib.Sine(5.5f) * Math.Clamp((t - 0.15f) * 4f, 0f, 1f));
            float cut = 1400f + 2200f * Env.Perc(t, 0.005f, 0.25f);
            o[i] = lp.Process((a.Saw(f) + b.Saw(f * 1.006f)) * 0.35f, cut, 0.9f) * Env.Adsr(t, gate, 0.01f, 0.2f, 0.7f, rel) * vel;
        }
        return o;
    }

    /// <summary>A narrow pulse with no filter: the chip-tune lead.</summary>
    public static float[] Chip(float[] hz, float gate, float vel, int seed)
    {
        var o = Buf.Seconds(gate + 0.02f);
        var a = new Osc();
        for (int i = 0; i < o.Length; i++)
        {
            float t = i * Dsp.Dt;
            // A quarter-width pulse is low three quarters of the time, so it carries a negative
            // offset; Song.Render takes it out with RemoveDc.
            o[i] = a.Square(hz[0], 0.25f) * 0.3f * Env.Adsr(t, gate, 0.002f, 0.08f, 0.6f, 0.02f) * vel;
        }
        return o;
    }

    /// <summary>Three detuned saws per note, slow attack, dark filter: the pad.</summary>
    public static float[] Pad(float[] hz, float gate, float vel, int seed)
    {
        float rel = 0.6f;
        var o = Buf.Seconds(gate + rel);
        var n = new Noise(seed);
        foreach (var f in hz)
        {
            // Seeded start phases keep the three saws from starting aligned. Oscillators and
            // filter are made anew for each note so no state runs from the end of one into the
            // start of the next.
            var osc = new[] { new Osc(n.Next01()), new Osc(n.Next01()), new Osc(n.Next01()) };
            var lp = new Biquad(FilterKind.LowPass, 1100f, 0.6f);
            for (int i = 0; i < o.Length; i++)
            {
                float t = i * Dsp.Dt;
                float v = osc[0].Saw(f * 0.995f) + osc[1].Saw(f) + osc[2].Saw(f * 1.005f);
                o[i] += lp.Process(v * 0.12f) * Env.Adsr(t, gate, 0.35f, 0.3f, 0.8f, rel) * vel;
            }
        }
        return o;
    }

    /// <summary>Two-operator FM with a decaying index: an electric-piano tine.</summary>
    public static float[] Keys(float[] hz, float gate, float vel, int seed)
    {
        float rel = 0.3f;
        var o = Buf.Seconds(gate + rel);
        foreach (var f in hz)
        {
            var car = new Osc(); var mod = new Osc();
            for (int i = 0; i < o.Length; i++)
            {
                float t = i * Dsp.Dt;
                float index = 1.6f * Env.Perc(t, 0.001f, 0.35f) + 0.2f;
                // The modulator runs at the note's own frequency, so index is the ratio of
                // frequency swing to pitch. It peaks at 1.8 and settles to 0.2. At 440 Hz the
                // first swing is about 792 Hz, which takes the carrier below zero; the phase wrap
                // in Osc handles negative steps.
                float m = mod.Sine(f) * index * f;
                o[i] += car.Sine(f + m) * 0.28f * Env.Adsr(t, gate, 0.002f, 1.2f, 0.35f, rel) * vel;
            }
        }
        return o;
    }

    /// <summary>Plucked strings (Karplus-Strong), soft: harp or clean guitar.</summary>
    public static float[] Pluck(float[] hz, float gate, float vel, int seed)
    {
        var o = Buf.Seconds(gate + 0.8f);
        int k = 0;
        // Each string gets its own seed, so the chord's noise bursts differ.
        foreach (var f in hz) Buf.Add(o, String(f, o.Length * Dsp.Dt, 0.994f, 0.5f, seed + k++), 0, 0.45f * vel);
        // Held for gate + 0.5 s and released over 0.3 s, which adds up to the buffer's gate + 0.8
        // s.
        for (int i = 0; i < o.Length; i++) o[i] *= Env.Adsr(i * Dsp.Dt, gate + 0.5f, 0f, 0f, 1f, 0.3f);
        return o;
    }

    /// <summary>Strings struck together and driven hard: the distorted power chord.</summary>
    public static float[] Guitar(float[] hz, float gate, float vel, int seed)
    {
        var o = Buf.Seconds(gate + 0.08f);
        int k = 0;
        foreach (var f in hz) Buf.Add(o, String(f, o.Length * Dsp.Dt, 0.998f, 0.8f, seed + k++), 0, 0.5f);
        var lp = new Biquad(FilterKind.LowPass, 3200f, 0.8f);
        var hp = new OnePole();
        for (int i = 0; i < o.Length; i++)
        {
            float t = i * Dsp.Dt;
            // The strings are already summed here, so they distort against each other as one
            // signal. Lows are cut before the drive, and the low-pass after it tames the harmonics
            // the drive creates; swapping these steps changes the sound.
            float d = Dsp.Drive(hp.HighPass(o[i], 90f) * 6f, 3f);
            o[i] = lp.Process(d) * 0.3f * Env.Adsr(t, gate, 0.002f, 0f, 1f, 0.06f) * vel;
        }
        return o;
    }

    /// <summary>A soft bell: sine partials at inharmonic ratios.</summary>
    public static float[] Bell(float[] hz, float gate, float vel, int seed)
    {
        var o = Buf.Seconds(gate + 1.2f);
        float[] ratio = [1f, 2.0f, 2.76f, 5.4f];
        float[] amp = [0.5f, 0.25f, 0.15f, 0.08f];
        foreach (var f in hz)
            for (int p = 0; p < ratio.Length; p++)
            {
                var osc = new Osc();
                for (int i = 0; i < o.Length; i++)
                    o[i] += osc.Sine(f * ratio[p]) * amp[p] * Env.Perc(i * Dsp.Dt, 0.002f, 0.9f / (1f + p)) * vel * 0.5f;
            }
        return o;
    }

    /// <summary>A plucked-string render: a noise burst circulating in a damped delay line.</summary>
    public static float[] String(float hz, float seconds, float sustain, float brightness, int seed)
    {
        var o = Buf.Seconds(seconds);
        // The delay line's length sets the pitch in whole samples: 110 Hz gives 200.45, rounded to
        // 200.
        int period = Math.Max(2, (int)MathF.Round(Dsp.Rate / hz));
        var line = new float[period];
        var n = new Noise(seed);
        var lp = new OnePole();
        float cutoff = 800f + 6000f * brightness;
        for (int i = 0; i < period; i++) line[i] = lp.LowPass(n.White(), cutoff);
        // The attack is 33 samples long and ramps only the output; the line itself circulates at
        // full level.
        int at = 0, attack = Dsp.Samples(0.0015f);
        float prev = 0f;
        for (int i = 0; i < o.Length; i++)
        {
            float cur = line[at];
            // A pick takes a moment to leave the string; an instant start would click.
            o[i] = i < attack ? cur * i / attack : cur;
            // Averaging neighbours dulls the string a little on each pass, so highs fade first.
            // The sustain factor is applied once per period and must stay below 1 for the note to
            // die away; higher notes make more passes per second and fade faster.
            line[at] = (cur + prev) * 0.5f * sustain;
            prev = cur;
            if (++at == period) at = 0;
        }
        return o;
    }
}
