/*
 * Keeps one device voice for each mixer voice that has become audible, and brings it up to date on
 * every Mix call. Create chooses the kind: SampleVoice queues blocks from a clip's samples,
 * MusicVoice lets raylib decode the clip's encoded bytes. Voices no longer in the mixer's list are
 * released, and sample streams then go to a pool for reuse by clips of the same rate and channel
 * count. Dispose frees the voices, the pool and the native copies in that order, then gives up the
 * device.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Cityborne.Engine;

/// <summary>
/// Mirrors the mixer's voices on the device. Clips in memory feed a pooled audio stream per voice
/// from the voice's own cursor, so seeking, looping and delays work for every clip; encoded
/// clips play as music streams.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    /// <summary>Frames per half of a stream's double buffer: ~90 ms at 44.1 kHz rides out slow frames.</summary>
    internal const int FeedFrames = 4096;
    /// <summary>Voices beyond this wait silently (still timed) for a free device voice.</summary>
    internal const int MaxDeviceVoices = 64;

    /// <summary>
    /// Holds a voice from its first audible Mix until it leaves the mixer's list; a paused voice
    /// keeps its entry and its device slot.
    /// </summary>
    private readonly Dictionary<AudioVoice, DeviceVoice> live = new();
    private readonly Dictionary<(int rate, int channels), Stack<AudioStream>> streamPool = new();
    /// <summary>
    /// Native copies of encoded clips, one per clip and shared by its voices. They stay until
    /// Dispose, even when no voice plays the clip.
    /// </summary>
    private readonly Dictionary<AudioClip, (nint data, int size)> encoded = new();
    private readonly HashSet<AudioVoice> seen = new();
    private readonly List<AudioVoice> gone = new();
    private float[] feed = new float[FeedFrames * 2];
    private bool disposed;

    /// <summary>
    /// The size applies to streams loaded afterwards, so it is set before Create can load one. It
    /// has to equal the block that Queue submits.
    /// </summary>
    public RaylibAudioOutput() { SetAudioStreamBufferSizeDefault(FeedFrames); }

    public int LiveVoiceCount => live.Count;

    public void Mix(IReadOnlyList<AudioVoice> voices)
    {
        if (disposed) return;
        seen.Clear();
        foreach (var v in voices)
        {
            seen.Add(v);
            if (!live.TryGetValue(v, out var dv))
            {
                // A voice that is skipped here is tried again on the next Mix and then starts from
                // its current position, because a new device voice reads the playhead on its first
                // Sync.
                if (!v.audible || live.Count >= MaxDeviceVoices) continue;
                dv = Create(v);
                if (dv == null) continue;
                live[v] = dv;
            }
            dv.Sync(v, this);
        }
        gone.Clear();
        // Ended voices are collected first so that live is not changed while its keys are
        // enumerated. Their slots come free only after the loop above, so a waiting voice can take
        // one on the next Mix.
        foreach (var v in live.Keys) if (!seen.Contains(v)) gone.Add(v);
        foreach (var v in gone) { live[v].Release(this); live.Remove(v); }
    }

    /// <summary>
    /// Returns null for a clip that cannot be played, including one with zero samples; Mix then
    /// stores no entry. Refusing empty clips also matters to Queue, whose loop wrap needs a frame 0
    /// to read.
    /// </summary>
    private DeviceVoice? Create(AudioVoice v)
    {
        var clip = v.clip;
        if (clip.hasSampleData)
        {
            if (clip.samples == 0) return null;
            var key = (clip.frequency, clip.channels);
            var s = streamPool.TryGetValue(key, out var pool) && pool.Count > 0 ? pool.Pop() : LoadAudioStream((uint)clip.frequency, 32, (uint)clip.channels);
            return IsAudioStreamValid(s) ? new SampleVoice(s) : null;
        }
        if (clip.encodedData == null || clip.encodedType == null) return null;
        if (!encoded.TryGetValue(clip, out var native))
        {
            // The decoder reads from this memory for as long as the music plays: it must not move.
            native = ((nint)NativeMemory.Alloc((nuint)clip.encodedData.Length), clip.encodedData.Length);
            Marshal.Copy(clip.encodedData, 0, native.data, native.size);
            encoded[clip] = native;
        }
        Music m;
        // Raylib expects a C string, so the terminating zero is added by hand. The type is pinned
        // just for the call, unlike the clip data.
        var type = System.Text.Encoding.ASCII.GetBytes(clip.encodedType + "\0");
        fixed (byte* t = type) m = LoadMusicStreamFromMemory((sbyte*)t, (byte*)native.data, native.size);
        return IsMusicValid(m) ? new MusicVoice(m) : null;
    }

    /// <summary>
    /// One scratch buffer serves all voices, so its contents hold only until the next call, and the
    /// caller must overwrite or clear the whole span. It starts large enough for stereo and grows
    /// for more channels.
    /// </summary>
    private Span<float> FeedBuffer(int values)
    {
        if (feed.Length < values) feed = new float[values];
        return feed.AsSpan(0, values);
    }

    /// <summary>
    /// The clip must be the one the stream was created for: its rate and channel count choose the
    /// pool, and a later voice relies on them to match.
    /// </summary>
    private void ReturnStream(AudioStream s, AudioClip clip)
    {
        StopAudioStream(s);
        var key = (clip.frequency, clip.channels);
        if (!streamPool.TryGetValue(key, out var pool)) streamPool[key] = pool = new Stack<AudioStream>();
        pool.Push(s);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Music streams read from the encoded copies, so they are unloaded before that memory is
        // freed. The device closes last, after everything that was loaded on it.
        foreach (var dv in live.Values) dv.Unload();
        live.Clear();
        foreach (var pool in streamPool.Values) foreach (var s in pool) UnloadAudioStream(s);
        streamPool.Clear();
        foreach (var (data, _) in encoded.Values) NativeMemory.Free((void*)data);
        encoded.Clear();
        RaylibAudio.DeviceReleased();
    }

    /// <summary>
    /// Sync runs on each Mix, Release when the voice has left the mixer and its stream may be
    /// reused, Unload when the output itself is being disposed.
    /// </summary>
    private abstract class DeviceVoice
    {
        public abstract void Sync(AudioVoice v, RaylibAudioOutput output);
        public abstract void Release(RaylibAudioOutput output);
        public abstract void Unload();
    }

    private sealed class SampleVoice(AudioStream stream) : DeviceVoice
    {
        private long cursor;          // next frame of the clip to queue
        /// <summary>
        /// Versions start at 0 and only rise, so -1 makes the first Sync take its cursor from the
        /// voice's position.
        /// </summary>
        private int seekSeen = -1;
        private bool started, paused;
        /// <summary>
        /// Remembered from Sync because Release is not given the voice but needs the clip to find
        /// the right pool.
        /// </summary>
        private AudioClip? clip;

        public override void Sync(AudioVoice v, RaylibAudioOutput output)
        {
            clip = v.clip;
            SetAudioStreamVolume(stream, v.gain);
            SetAudioStreamPan(stream, RaylibAudio.DevicePan(v.pan));
            float pitch = v.pitch; // the playhead does not run backwards, so neither does the device
            bool audible = v.audible && pitch > 0.001f;
            if (pitch > 0.001f) SetAudioStreamPitch(stream, pitch);
            if (seekSeen != v.seekVersion)
            {
                // Queued audio belongs to the old position: drop it and refill from the new one.
                seekSeen = v.seekVersion;
                // From here the cursor advances by itself and runs ahead of the playhead by what
                // is queued; the position is read again only after a seek. At 0.5 s and 44100 Hz
                // it is frame 22050.
                cursor = (long)(v.position * v.clip.frequency);
                if (started) { StopAudioStream(stream); started = false; }
            }
            if (!audible)
            {
                if (started && !paused) { PauseAudioStream(stream); paused = true; }
                return;
            }
            // The stream has two halves, so at most two blocks fit. Filling comes before playing,
            // so that a new or moved voice starts with its own audio.
            for (int i = 0; i < 2 && IsAudioStreamProcessed(stream); i++) Queue(v, output);
            if (!started) { PlayAudioStream(stream); started = true; paused = false; }
            else if (paused) { ResumeAudioStream(stream); paused = false; }
        }

        private void Queue(AudioVoice v, RaylibAudioOutput output)
        {
            var c = v.clip;
            var src = c.Samples;
            int ch = c.channels;
            var buf = output.FeedBuffer(FeedFrames * ch);
            for (int f = 0; f < FeedFrames; f++)
            {
                // The end can fall inside a block. A 5000-frame clip fills one block and 904
                // frames of the next; a loop carries on from frame 0 without a gap, while a single
                // play clears the other 3192 frames, which would otherwise hold old samples. The
                // cursor then stays at the end, so further blocks are silent.
                if (cursor >= c.samples)
                {
                    if (!v.loop) { buf[(f * ch)..].Clear(); break; }
                    cursor = 0;
                }
                src.Slice((int)cursor * ch, ch).CopyTo(buf.Slice(f * ch, ch));
                cursor++;
            }
            fixed (float* p = buf) UpdateAudioStream(stream, p, FeedFrames);
        }

        public override void Release(RaylibAudioOutput output)
        {
            if (clip != null) output.ReturnStream(stream, clip);
            else UnloadAudioStream(stream);
        }

        public override void Unload() => UnloadAudioStream(stream);
    }

    private sealed class MusicVoice(Music music) : DeviceVoice
    {
        private Music music = music;
        private int seekSeen = -1;
        private bool started, paused;

        public override void Sync(AudioVoice v, RaylibAudioOutput output)
        {
            // Looping is a field of the struct, which raylib receives by value, so it is set on
            // this copy before the update below.
            music.Looping = v.loop;
            SetMusicVolume(music, v.gain);
            SetMusicPan(music, RaylibAudio.DevicePan(v.pan));
            float pitch = v.pitch; // the playhead does not run backwards, so neither does the device
            if (pitch > 0.001f) SetMusicPitch(music, pitch);
            bool audible = v.audible && pitch > 0.001f;
            if (!started && audible)
            {
                PlayMusicStream(music);
                started = true;
                seekSeen = -1;
            }
            // Seeking waits until the music has started, so a voice first heard 2.5 s into its
            // clip is moved there right after PlayMusicStream.
            if (started && seekSeen != v.seekVersion)
            {
                seekSeen = v.seekVersion;
                if (v.position > 0.001) SeekMusicStream(music, (float)v.position);
            }
            if (!started) return;
            if (!audible) { if (!paused) { PauseMusicStream(music); paused = true; } return; }
            if (paused) { ResumeMusicStream(music); paused = false; }
            // Raylib decodes and refills the stream's buffers in this call, so it has to run on
            // each Mix while the music is heard.
            UpdateMusicStream(music);
        }

        /// <summary>
        /// A music stream is tied to one clip's data, so it is unloaded and not pooled; the encoded
        /// copy stays for the next play.
        /// </summary>
        public override void Release(RaylibAudioOutput output) => Unload();

        public override void Unload()
        {
            StopMusicStream(music);
            UnloadMusicStream(music);
        }
    }
}
