/*
 * Describes each piece as a Song, with tempo, key, chords and a list of parts, and renders it to
 * samples in one call. Pattern strings hold one character per sixteenth note, sixteen to a bar,
 * with a bar line between bars of longer patterns; x strikes, a dot rests and a dash holds.
 * BarMask has one digit per bar and keeps a part silent where it is 0, which is how the
 * arrangements build up. Each method creates its own Song, so the pieces share just the three drum
 * patterns and the Crackle texture.
 */
namespace Cityborne.Content.Audio;

/// <summary>The menu and city music, the timed-quest music and the radio stations' pieces.</summary>
public static class Music
{
    /// <summary>
    /// Strikes on steps 0, 4, 8 and 12, one per beat. City and NeonChromeSunset both use it for the
    /// kick, so an edit changes both.
    /// </summary>
    private const string FourOnFloor = "x...x...x...x...";
    /// <summary>
    /// Strikes on steps 4 and 12, the second and fourth beats. Snares and claps in City, TimeQuest,
    /// both Neon pieces and RustGasoline depend on it.
    /// </summary>
    private const string BackBeat = "....x.......x...";
    /// <summary>
    /// Strikes on every even step, eight to the bar. It drives the hats of NeonNightDrive and both
    /// Rust pieces, closed in the first two and open in RustBrokenLights.
    /// </summary>
    private const string Eighths = "x.x.x.x.x.x.x.x.";

    /// <summary>Calm and wide: pads, a plucked arpeggio and bells over soft drums.</summary>
    public static float[] Menu() => new Song
    {
        Bpm = 84, Root = 50, Scale = Scales.Major, Chords = [0, 4, 5, 3], ReverbSize = 0.9f,
        Parts =
        {
            new ChordPart(Instruments.Pad, "x---------------", 0) { Gain = 0.7f, Reverb = 0.5f },
            new ArpPart(Instruments.Pluck, "x.x.x.x.x.x.x.x.", 1) { Gain = 0.5f, Echo = 0.3f, Reverb = 0.3f },
            new MelodyPart(Instruments.Bell, "x-----x---x-----|x-------x---x---", 11, 2) { Gain = 0.45f, Reverb = 0.5f, BarMask = "0000111111111111" },
            new BassPart(Instruments.SubBass, "1-------5-------") { Gain = 0.7f },
            new DrumPart(Instruments.Kick, "x.......x.......") { Gain = 0.6f, BarMask = "0000111111111111" },
            new DrumPart(Instruments.HatClosed, "..x...x...x...x.") { Gain = 0.25f, BarMask = "0000111111111111" },
            new DrumPart(Instruments.Snare, "........x.......") { Gain = 0.35f, Reverb = 0.5f, BarMask = "0000000011111111" },
        },
    }.Render();

    /// <summary>Driving dance music for the streets: four on the floor, off-beat bass, stabs and a lead.</summary>
    public static float[] City() => new Song
    {
        Bpm = 118, Root = 45, Scale = Scales.Minor, Chords = [0, 5, 2, 6], Bars = 16,
        Parts =
        {
            new DrumPart(Instruments.Kick, FourOnFloor) { Gain = 0.9f },
            new DrumPart(Instruments.Clap, BackBeat) { Gain = 0.55f, Reverb = 0.3f },
            new DrumPart(Instruments.HatClosed, "xxxxxxxxxxxxxxxx") { Gain = 0.25f },
            new DrumPart(Instruments.HatOpen, "..x...x...x...x.") { Gain = 0.3f },
            new BassPart(Instruments.SynthBass, "..1-..1-..1-..8-") { Gain = 0.8f },
            new ChordPart(Instruments.Keys, "x..x..x...x..x..", 1, true) { Gain = 0.45f, Echo = 0.25f, Reverb = 0.2f },
            new MelodyPart(Instruments.SawLead, "x.x.x---..x.x-x-|x---x.x.x-----..", 5, 1) { Gain = 0.5f, Echo = 0.3f, Reverb = 0.25f, BarMask = "0000111111111111" },
        },
    }.Render();

    /// <summary>Against the clock: a fast minor ostinato, toms and a pulsing bass.</summary>
    public static float[] TimeQuest() => new Song
    {
        Bpm = 150, Root = 40, Scale = Scales.Minor, Chords = [0, 0, 5, 4], Bars = 16,
        Parts =
        {
            new DrumPart(Instruments.Kick, "x..x..x...x..x..") { Gain = 0.9f },
            new DrumPart(Instruments.Snare, BackBeat) { Gain = 0.6f, Reverb = 0.3f, Fill = "....x.......xxxx" },
            new DrumPart(Instruments.HatClosed, "x.xxx.xxx.xxx.xx") { Gain = 0.25f },
            new DrumPart(Instruments.Tom, "..............x.") { Gain = 0.5f, Pitch = 90f },
            new BassPart(Instruments.SynthBass, "1111111111111111") { Gain = 0.7f },
            new ArpPart(Instruments.Chip, "xxxxxxxxxxxxxxxx", 1) { Gain = 0.35f, Echo = 0.2f },
            new ChordPart(Instruments.Pad, "x-------x-------", 0) { Gain = 0.5f, Reverb = 0.4f },
        },
    }.Render();

    // ---- the radio: three stations, two pieces each ----

    /// <summary>Neon FM, retro synth pop: big gated snare, eighth-note saw bass, pads and a singing lead.</summary>
    public static float[] NeonNightDrive() => new Song
    {
        Bpm = 100, Root = 41, Scale = Scales.Minor, Chords = [0, 5, 2, 6], ReverbSize = 0.9f,
        Parts =
        {
            new DrumPart(Instruments.Kick, "x.......x.x.....") { Gain = 0.9f },
            new DrumPart(Instruments.Snare, BackBeat) { Gain = 0.7f, Reverb = 0.7f, Fill = "....x.......x.xx" },
            new DrumPart(Instruments.HatClosed, Eighths) { Gain = 0.3f },
            new BassPart(Instruments.SynthBass, "1.1.1.1.1.1.1.1.") { Gain = 0.75f },
            new ChordPart(Instruments.Pad, "x---------------", 1) { Gain = 0.6f, Reverb = 0.5f },
            new MelodyPart(Instruments.SawLead, "x---x-x-x-------|x-x-x---x---x---", 21, 1) { Gain = 0.55f, Echo = 0.35f, Reverb = 0.3f, BarMask = "0011111111111111" },
        },
    }.Render();

    /// <summary>
    /// The bass is written around the drums. Its notes fall on steps 0, 4, 8 and 12 with the kick
    /// and on 3, 7, 11 and 15 just ahead of the beat, while its rests on 2, 6, 10 and 14 leave room
    /// for the open hat. Moving one pattern without the other fills those gaps. At 108 beats a
    /// minute a bar lasts 4 * 60 / 108 = 2.22 s, so the lead, masked for four bars, enters after
    /// about 8.9 s.
    /// </summary>
    public static float[] NeonChromeSunset() => new Song
    {
        Bpm = 108, Root = 48, Scale = Scales.Minor, Chords = [0, 3, 5, 4], ReverbSize = 0.85f,
        Parts =
        {
            new DrumPart(Instruments.Kick, FourOnFloor) { Gain = 0.85f },
            new DrumPart(Instruments.Clap, BackBeat) { Gain = 0.6f, Reverb = 0.6f },
            new DrumPart(Instruments.HatOpen, "..x...x...x...x.") { Gain = 0.3f },
            new BassPart(Instruments.SynthBass, "1-.11-.15-.58-.1") { Gain = 0.75f },
            new ArpPart(Instruments.Pluck, "xxxxxxxxxxxxxxxx", 1) { Gain = 0.45f, Echo = 0.3f },
            new MelodyPart(Instruments.Chip, "x-x-x-x-x---x---|x---x---x-x-x---", 33, 2) { Gain = 0.5f, Echo = 0.3f, Reverb = 0.3f, BarMask = "0000111111111111" },
        },
    }.Render();

    /// <summary>
    /// Makes the vinyl dust for both Block pieces: a faint band of filtered hiss with sparse loud
    /// pops. It is handed to TexturePart as a method, and the length in samples comes from there.
    /// The result is crossfaded so that the dust can repeat without a jump at the seam.
    /// </summary>
    private static float[] Crackle(Song song, int length)
    {
        // The seed is fixed, so both pieces draw from the same sequence and a given length gives
        // the same dust on every render.
        var n = new Noise(991);
        // The filter remembers earlier samples, so it is made anew for each call and fed strictly
        // in order.
        var hum = new Biquad(FilterKind.BandPass, 1500f, 0.5f);
        // Half a second more than asked for is rendered, as spare material for the crossfade to
        // blend at the seam.
        var o = new float[length + Dsp.Samples(0.5f)];
        // Runs over the spare half second too; if it stopped at length, the crossfade would blend
        // with silence and the dust would dip.
        for (int i = 0; i < o.Length; i++)
        {
            // About 6 samples in 10,000 become a pop, so the number per second follows the sample
            // rate: at 44,100 it would be about 26. A pop takes an extra draw from the noise, so
            // changing the threshold also shifts the hiss that follows.
            float pop = n.Next01() < 0.0006f ? n.White() * 2f : 0f;
            // The pop is added after the filter, which would otherwise smear its single sample.
            // The hiss is scaled to 0.05 against 2 for the pops, so it stays well underneath.
            o[i] = hum.Process(n.White()) * 0.05f + pop;
        }
        // The overlap must match the extra half second allocated above; a longer one would need
        // samples that were not rendered.
        return Buf.CrossfadeLoop(o, length, Dsp.Samples(0.5f));
    }

    /// <summary>Block Beats, laid-back beats: swung drums, electric piano sevenths, a round sub bass, vinyl dust.</summary>
    public static float[] BlockCornerStore() => new Song
    {
        Bpm = 86, Swing = 0.3f, Root = 50, Scale = Scales.Dorian, Chords = [0, 0, 3, 3], ReverbSize = 0.6f,
        Parts =
        {
            new DrumPart(Instruments.Kick, "x.....x...x.....|x.....x..x..x...") { Gain = 0.95f },
            new DrumPart(Instruments.Snare, "....x.......x..o") { Gain = 0.7f, Reverb = 0.2f },
            new DrumPart(Instruments.HatClosed, "x.xox.x.x.xox.x.") { Gain = 0.3f },
            new BassPart(Instruments.SubBass, "1-----.1--5-----|1-----.1--8---7-") { Gain = 0.85f },
            new ChordPart(Instruments.Keys, "x-----x-----..x-", 1, true) { Gain = 0.55f, Reverb = 0.3f },
            new MelodyPart(Instruments.Keys, "....x.x-x-----..|x-x-....x-x-x---", 44, 2) { Gain = 0.35f, Echo = 0.35f, BarMask = "0000111111111111" },
            new TexturePart(Crackle) { Gain = 1f },
        },
    }.Render();

    /// <summary>
    /// The kick pattern covers two bars: strikes on steps 0, 3 and 10, then the same with one more
    /// on step 8. The bass holds through the first half of the bar and moves in the second, on
    /// steps 8, 11 and 13. With no BarMask on any part, nothing is held back for a later entry,
    /// unlike in BlockCornerStore. Crackle sits a little lower here, at 0.8 instead of 1.
    /// </summary>
    public static float[] BlockRooftop() => new Song
    {
        Bpm = 90, Swing = 0.25f, Root = 45, Scale = Scales.Minor, Chords = [0, 5, 3, 4], ReverbSize = 0.7f,
        Parts =
        {
            new DrumPart(Instruments.Kick, "x..x......x.....|x..x....x.x.....") { Gain = 0.95f },
            new DrumPart(Instruments.Clap, "....x.......x...") { Gain = 0.55f, Reverb = 0.3f },
            new DrumPart(Instruments.HatClosed, "xxx.xxx.xxx.xxxo") { Gain = 0.25f },
            new BassPart(Instruments.SubBass, "1-------1--5-8--") { Gain = 0.85f },
            new ChordPart(Instruments.Pad, "x---------------", 0, true) { Gain = 0.45f, Reverb = 0.4f },
            new MelodyPart(Instruments.Bell, "x---x---x-x-----|x-x-x---....x---", 57, 2) { Gain = 0.4f, Echo = 0.3f, Reverb = 0.3f },
            new TexturePart(Crackle) { Gain = 0.8f },
        },
    }.Render();

    /// <summary>Rust Radio, guitar rock: driven power chords, picked bass, a straight rock beat and a lead.</summary>
    public static float[] RustGasoline() => new Song
    {
        Bpm = 140, Root = 40, Scale = Scales.Minor, Chords = [0, 5, 6, 0, 0, 5, 3, 4], ReverbSize = 0.5f,
        Parts =
        {
            new DrumPart(Instruments.Kick, "x.....x.x.......") { Gain = 0.9f },
            new DrumPart(Instruments.Snare, BackBeat) { Gain = 0.75f, Reverb = 0.25f, Fill = "....x.....x.xxxx" },
            new DrumPart(Instruments.HatClosed, Eighths) { Gain = 0.3f },
            new DrumPart(Instruments.Cymbal, "x...............|................|................|................") { Gain = 0.35f },
            new BassPart(Instruments.PickBass, "1.1.1.1.1.1.1.1.", -1) { Gain = 0.75f },
            new ChordPart(Instruments.Guitar, "x-x-x-x-x-x-x-x-", -1) { Power = true, Gain = 0.6f },
            new MelodyPart(Instruments.Guitar, "x---x-x-x-------|x-x-x-x-x---x---", 66, 1) { Gain = 0.35f, Reverb = 0.3f, Echo = 0.15f, BarMask = "0000000011111111" },
        },
    }.Render();

    /// <summary>
    /// The fastest piece here: a bar lasts 4 * 60 / 164 = 1.46 s, and the bass plays all sixteen
    /// steps, one every 0.09 s. The snare spells out the same strikes as BackBeat, so editing that
    /// constant does not reach this piece. Its fill has four eighths and then eight sixteenths,
    /// twelve strikes in place of the usual two. The lead is masked for the first four bars and
    /// enters after about 5.9 s.
    /// </summary>
    public static float[] RustBrokenLights() => new Song
    {
        Bpm = 164, Root = 45, Scale = Scales.Major, Chords = [0, 4, 5, 3], ReverbSize = 0.45f,
        Parts =
        {
            new DrumPart(Instruments.Kick, "x.x...x.x.x...x.") { Gain = 0.9f },
            new DrumPart(Instruments.Snare, "....x.......x...") { Gain = 0.75f, Fill = "x.x.x.x.xxxxxxxx" },
            new DrumPart(Instruments.HatOpen, Eighths) { Gain = 0.25f },
            new BassPart(Instruments.PickBass, "1111111111111111", -1) { Gain = 0.7f },
            new ChordPart(Instruments.Guitar, "x-x-x-x-x-x-x-x-", -1) { Power = true, Gain = 0.6f },
            new MelodyPart(Instruments.SawLead, "x-x-x---x-x-x---|x---x---x-x-x-x-", 78, 1) { Gain = 0.4f, Reverb = 0.2f, BarMask = "0000111111111111" },
        },
    }.Render();
}
