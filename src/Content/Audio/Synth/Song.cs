namespace Cityborne.Content.Audio;

/// <summary>Scales as semitone steps from the key's root.</summary>
public static class Scales
{
    public static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    public static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];
    public static readonly int[] Dorian = [0, 2, 3, 5, 7, 9, 10];
    public static readonly int[] MinorPentatonic = [0, 3, 5, 7, 10];
}

/// <summary>
/// A looping piece on a 16-step-per-bar grid: a key, a chord per bar (scale degrees from 0) and parts.
/// Render gives exactly <see cref="Bars"/> bars; tails are folded onto the start so the loop has no seam.
/// </summary>
public sealed class Song
{
    public const int StepsPerBar = 16;

    public required float Bpm { get; init; }
    /// <summary>Delay of every off-beat sixteenth, as a fraction of a step (0 straight, 0.33 heavy swing).</summary>
    public float Swing { get; init; }
    public required int Root { get; init; }
    public required int[] Scale { get; init; }
    /// <summary>Chord degree of each bar; repeated when shorter than the song.</summary>
    public required int[] Chords { get; init; }
    public int Bars { get; init; } = 16;
    public float ReverbSize { get; init; } = 0.75f;
    public float DelayBeats { get; init; } = 0.75f;
    public List<Part> Parts { get; } = [];

    public float StepSeconds => 60f / Bpm / 4f;
    public int LoopSamples => Dsp.Samples(Bars * StepsPerBar * StepSeconds);

    public int StepSample(int step) =>
        Dsp.Samples((step + (step % 2 == 1 ? Swing : 0f)) * StepSeconds);

    public int ChordAt(int bar) => Chords[bar % Chords.Length];

    /// <summary>The midi note of scale degree <paramref name="degree"/> (any integer; 7 steps up is an octave for heptatonic scales).</summary>
    public int Note(int degree, int octave = 0)
    {
        int n = Scale.Length;
        int oct = (int)Math.Floor(degree / (double)n);
        int idx = degree - oct * n;
        return Root + Scale[idx] + 12 * (oct + octave);
    }

    /// <summary>Triad (or with <paramref name="seventh"/> a four-note chord) on a degree.</summary>
    public int[] Chord(int degree, int octave = 0, bool seventh = false) =>
        (seventh ? new[] { 0, 2, 4, 6 } : [0, 2, 4]).Select(d => Note(degree + d, octave)).ToArray();

    public float[] Render(float master = 0.85f)
    {
        int loop = LoopSamples;
        int tail = Dsp.Samples(4f);
        var mix = new SongMix(loop + tail, ReverbSize, DelayBeats * 4f * StepSeconds);
        foreach (var p in Parts) p.Render(this, mix);
        var dry = mix.Finish();
        Buf.RemoveDc(dry);
        for (int i = 0; i < dry.Length; i++) dry[i] = Dsp.Drive(dry[i], 1.2f);
        return Buf.Normalize(Buf.WrapTail(dry, loop), master);
    }
}

/// <summary>The dry mix and two effect buses (reverb, echo) that parts send into.</summary>
public sealed class SongMix(int length, float reverbSize, float delaySeconds)
{
    public float[] Dry { get; } = new float[length];
    public float[] ReverbSend { get; } = new float[length];
    public float[] DelaySend { get; } = new float[length];

    public void Add(float[] note, int at, float gain, float reverb, float delay)
    {
        Buf.Add(Dry, note, at, gain);
        if (reverb > 0f) Buf.Add(ReverbSend, note, at, gain * reverb);
        if (delay > 0f) Buf.Add(DelaySend, note, at, gain * delay);
    }

    public float[] Finish()
    {
        var echo = new Delay(delaySeconds, 0.4f, 1f);
        var verb = new Reverb(reverbSize, 0.35f, 1f);
        var o = (float[])Dry.Clone();
        for (int i = 0; i < o.Length; i++)
        {
            float e = echo.Process(DelaySend[i]) - DelaySend[i];
            o[i] += e + verb.Wet(ReverbSend[i] + e * 0.5f);
        }
        return o;
    }
}

/// <summary>One line of a song: drums, bass, chords, melody, arpeggio or a texture.</summary>
public abstract class Part
{
    public float Gain { get; init; } = 1f;
    public float Reverb { get; init; }
    public float Echo { get; init; }
    /// <summary>Which bars play, one character per bar ('1' plays, '0' rests); empty means all.</summary>
    public string BarMask { get; init; } = "";

    protected bool Plays(int bar) => BarMask.Length == 0 || BarMask[bar % BarMask.Length] != '0';

    public abstract void Render(Song song, SongMix mix);

    /// <summary>The pattern string for a bar: patterns are bars separated by '|', cycled.</summary>
    protected static string BarOf(string pattern, int bar)
    {
        var bars = pattern.Split('|');
        var b = bars[bar % bars.Length];
        return b.Length >= Song.StepsPerBar ? b : b.PadRight(Song.StepsPerBar, '.');
    }

    /// <summary>Steps a note starting at <paramref name="step"/> lasts: itself plus following '-' holds.</summary>
    protected static int HeldSteps(string bar, int step)
    {
        int n = 1;
        while (step + n < bar.Length && bar[step + n] == '-') n++;
        return n;
    }

    /// <summary>Caches identical renders (every kick of a song is the same sound).</summary>
    protected sealed class NoteCache(Instrument instrument)
    {
        private readonly Dictionary<(string, float, float), float[]> cache = new();
        public float[] Get(float[] hz, float gate, float vel, int seed)
        {
            var key = (string.Join(",", hz), MathF.Round(gate, 4), MathF.Round(vel, 3));
            if (!cache.TryGetValue(key, out var n)) cache[key] = n = instrument(hz, gate, vel, seed);
            return n;
        }
    }
}

/// <summary>A drum voice on a step pattern: 'X' accent, 'x' hit, 'o' ghost, '.' rest.</summary>
public sealed class DrumPart(Instrument sound, string pattern) : Part
{
    /// <summary>Pattern used on the last bar of every eight (a fill), if set.</summary>
    public string? Fill { get; init; }
    public float Pitch { get; init; } = 120f;

    public override void Render(Song song, SongMix mix)
    {
        var cache = new NoteCache(sound);
        for (int bar = 0; bar < song.Bars; bar++)
        {
            if (!Plays(bar)) continue;
            var p = Fill != null && bar % 8 == 7 ? BarOf(Fill, bar) : BarOf(pattern, bar);
            for (int s = 0; s < Song.StepsPerBar; s++)
            {
                float vel = p[s] switch { 'X' => 1f, 'x' => 0.8f, 'o' => 0.4f, _ => 0f };
                if (vel == 0f) continue;
                var note = cache.Get([Pitch], 0.1f, vel, 7);
                mix.Add(note, song.StepSample(bar * Song.StepsPerBar + s), Gain, Reverb, Echo);
            }
        }
    }
}

/// <summary>
/// A bass line relative to each bar's chord: '1' root, '3' third, '5' fifth, '7' seventh, '8' octave,
/// '-' holds, '.' rests.
/// </summary>
public sealed class BassPart(Instrument sound, string pattern, int octave = -2) : Part
{
    public override void Render(Song song, SongMix mix)
    {
        var cache = new NoteCache(sound);
        for (int bar = 0; bar < song.Bars; bar++)
        {
            if (!Plays(bar)) continue;
            var p = BarOf(pattern, bar);
            int chord = song.ChordAt(bar);
            for (int s = 0; s < Song.StepsPerBar; s++)
            {
                int? deg = p[s] switch { '1' => 0, '3' => 2, '5' => 4, '7' => 6, '8' => 7, _ => null };
                if (deg is not int d) continue;
                int hold = HeldSteps(p, s);
                var note = cache.Get([Dsp.Hz(song.Note(chord + d, octave))], hold * song.StepSeconds * 0.92f, 0.9f, bar);
                mix.Add(note, song.StepSample(bar * Song.StepsPerBar + s), Gain, Reverb, Echo);
            }
        }
    }
}

/// <summary>Chords of each bar on a rhythm: 'x' strikes, '-' holds, '.' rests.</summary>
public sealed class ChordPart(Instrument sound, string pattern, int octave = 0, bool seventh = false) : Part
{
    /// <summary>Power chords (root, fifth, octave) instead of triads.</summary>
    public bool Power { get; init; }

    public override void Render(Song song, SongMix mix)
    {
        var cache = new NoteCache(sound);
        for (int bar = 0; bar < song.Bars; bar++)
        {
            if (!Plays(bar)) continue;
            var p = BarOf(pattern, bar);
            int chord = song.ChordAt(bar);
            var notes = Power
                ? new[] { song.Note(chord, octave), song.Note(chord, octave) + 7, song.Note(chord, octave) + 12 }
                : song.Chord(chord, octave, seventh);
            var hz = notes.Select(n => Dsp.Hz(n)).ToArray();
            for (int s = 0; s < Song.StepsPerBar; s++)
            {
                if (p[s] != 'x' && p[s] != 'X') continue;
                int hold = HeldSteps(p, s);
                var note = cache.Get(hz, hold * song.StepSeconds * 0.95f, p[s] == 'X' ? 1f : 0.8f, bar);
                mix.Add(note, song.StepSample(bar * Song.StepsPerBar + s), Gain, Reverb, Echo);
            }
        }
    }
}

/// <summary>Chord tones one after another on the 'x' steps, up then down.</summary>
public sealed class ArpPart(Instrument sound, string pattern, int octave = 1) : Part
{
    public override void Render(Song song, SongMix mix)
    {
        var cache = new NoteCache(sound);
        int[] order = [0, 1, 2, 3, 2, 1];
        int k = 0;
        for (int bar = 0; bar < song.Bars; bar++)
        {
            if (!Plays(bar)) continue;
            var p = BarOf(pattern, bar);
            var tones = song.Chord(song.ChordAt(bar), octave).Append(song.Note(song.ChordAt(bar), octave + 1)).ToArray();
            for (int s = 0; s < Song.StepsPerBar; s++)
            {
                if (p[s] != 'x') continue;
                int hold = HeldSteps(p, s);
                var note = cache.Get([Dsp.Hz(tones[order[k++ % order.Length]])], hold * song.StepSeconds * 0.8f, 0.8f, 3);
                mix.Add(note, song.StepSample(bar * Song.StepsPerBar + s), Gain, Reverb, Echo);
            }
        }
    }
}

/// <summary>
/// A generated tune: phrases of four bars in the form A A' B A, where A' ends on the tonic. Notes on a
/// beat are chord tones; between beats the line walks the scale. The rhythm is a step pattern ('x' note,
/// '-' hold, '.' rest), cycled per bar.
/// </summary>
public sealed class MelodyPart(Instrument sound, string rhythm, int seed, int octave = 1) : Part
{
    /// <summary>Scale degrees the line may move between (relative to the key's root at the part's octave).</summary>
    public int Low { get; init; } = 0;
    public int High { get; init; } = 9;

    public override void Render(Song song, SongMix mix)
    {
        var cache = new NoteCache(sound);
        int phrases = Math.Max(1, song.Bars / 4);
        for (int ph = 0; ph < phrases; ph++)
        {
            int form = ph % 4;                              // A A' B A
            int phraseSeed = seed + (form == 2 ? 101 : 0);
            bool resolve = form == 1 || ph == phrases - 1;
            var rng = new Noise(phraseSeed);
            int degree = 2 + (form == 2 ? 2 : 0);
            for (int b = 0; b < 4; b++)
            {
                int bar = ph * 4 + b;
                if (bar >= song.Bars) break;
                var p = BarOf(rhythm, b + (form == 2 ? 2 : 0));
                int chord = song.ChordAt(bar);
                for (int s = 0; s < Song.StepsPerBar; s++)
                {
                    if (p[s] != 'x') continue;
                    int hold = HeldSteps(p, s);
                    float r = rng.Next01();
                    bool lastNote = b == 3 && !p[(s + hold)..].Contains('x');
                    if (lastNote && resolve) degree = NearestChordTone(0, degree, song.Scale.Length);
                    else if (s % 4 == 0) degree = NearestChordTone(chord, degree + (r < 0.5f ? -1 : 1) * (int)(r * 4f), song.Scale.Length);
                    else degree += r < 0.45f ? -1 : r < 0.9f ? 1 : 2;
                    if (degree > High) degree -= 2;
                    if (degree < Low) degree += 2;
                    if (!Plays(bar)) continue;
                    float vel = s % 4 == 0 ? 0.95f : 0.8f;
                    var note = cache.Get([Dsp.Hz(song.Note(degree, octave))], hold * song.StepSeconds * 0.9f, vel, s);
                    mix.Add(note, song.StepSample(bar * Song.StepsPerBar + s), Gain, Reverb, Echo);
                }
            }
        }
    }

    private static int NearestChordTone(int chord, int near, int scaleSize)
    {
        int best = near, bestDist = int.MaxValue;
        for (int d = near - 4; d <= near + 4; d++)
        {
            int rel = ((d - chord) % scaleSize + scaleSize) % scaleSize;
            if (rel is not (0 or 2 or 4)) continue;
            int dist = Math.Abs(d - near);
            if (dist < bestDist) { best = d; bestDist = dist; }
        }
        return best;
    }
}

/// <summary>A continuous layer (vinyl crackle, wind) rendered as one seamless loop of the song's length.</summary>
public sealed class TexturePart(Func<Song, int, float[]> render) : Part
{
    public override void Render(Song song, SongMix mix) => mix.Add(render(song, song.LoopSamples), 0, Gain, Reverb, Echo);
}
