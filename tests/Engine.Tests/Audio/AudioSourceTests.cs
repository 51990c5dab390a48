/*
 * Drives audio playback by hand and checks the playhead, the playing flag and the mixer's voices
 * after each advance. A test builds a silent source with Source, starts it, then calls host.Step
 * or host.Run, and only those calls move time. xUnit creates a new instance of the class for each
 * test, so the host and the clip are not shared between tests, and Dispose ends the host. With a
 * step of 0.1 s and a clip of 1 s, ten steps play the clip exactly once.
 */
using System.Numerics;

namespace Cityborne.Engine.Tests.Audio;

/// <summary>Playback timing without a device: every call behaves as if sound were heard.</summary>
public class AudioSourceTests : IDisposable
{
    private const float Dt = 0.1f;
    private readonly EngineHost host = new() { RethrowExceptions = true };
    /// <summary>
    /// 1000 mono frames at 1000 Hz, so a sample index equals the playhead in milliseconds.
    /// </summary>
    private readonly AudioClip second = AudioClip.Create("second", 1000, 1, 1000); // exactly 1 s

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The object is switched off before the component is added, so clip and playOnAwake are
    /// already set when the source is first enabled. Play-on-awake is decided at that moment, in
    /// the last SetActive call.
    /// </summary>
    private AudioSource Source(AudioClip? clip = null, bool playOnAwake = false, string name = "src")
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.clip = clip ?? second;
        s.playOnAwake = playOnAwake;
        go.SetActive(true);
        return s;
    }

    [Fact]
    public void Plays_on_unscaled_time_and_stops_at_the_end_of_a_non_looping_clip()
    {
        var s = Source();
        // With game time frozen the playhead must still move: 5 steps of 0.1 s give 0.5 s, or 500
        // samples at 1000 Hz.
        host.Clock.TimeScale = 0f;
        s.Play();
        host.Run(5, Dt);
        Assert.True(s.isPlaying);
        Assert.Equal(0.5f, s.time, 4);
        Assert.Equal(500, s.timeSamples);
        // Nine steps leave the playhead at 0.9 s, still playing. The tenth reaches the end, which
        // stops the source and rewinds it to 0.
        host.Run(4, Dt);
        Assert.True(s.isPlaying);
        host.Step(Dt);
        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.time);
    }

    [Fact]
    public void A_looping_clip_wraps_and_keeps_playing()
    {
        var s = Source();
        s.loop = true;
        s.Play();
        // 13 steps are 1.3 s; less one clip length, the playhead stands at 0.3 s.
        host.Run(13, Dt);
        Assert.True(s.isPlaying);
        Assert.Equal(0.3f, s.time, 4);
    }

    [Fact]
    public void Setting_time_seeks_and_before_play_sets_the_start()
    {
        var s = Source();
        s.time = 0.7f;
        s.Play();
        host.Step(Dt);
        Assert.Equal(0.8f, s.time, 4);
        s.time = 0.2f;
        host.Step(Dt);
        Assert.Equal(0.3f, s.time, 4);
        // Frame 950 is 0.95 s, so the next 0.1 s step runs past the end and stops the source.
        s.timeSamples = 950;
        host.Step(Dt);
        Assert.False(s.isPlaying);
        s.time = 5f; // clamped to the clip
        Assert.Equal(1f, s.time);
    }

    [Fact]
    public void Play_restarts_and_Stop_rewinds()
    {
        var s = Source();
        s.Play();
        host.Run(4, Dt);
        // Playing again goes back to 0 instead of continuing from 0.4 s, so one more step gives
        // 0.1 s.
        s.Play();
        host.Step(Dt);
        Assert.Equal(0.1f, s.time, 4);
        s.Stop();
        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.time);
    }

    [Fact]
    public void Pause_holds_the_playhead_and_UnPause_resumes()
    {
        var s = Source();
        s.Play();
        host.Run(3, Dt);
        s.Pause();
        Assert.False(s.isPlaying);
        // 20 steps are 2 s, twice the clip, so a playhead that still moved could not read 0.3 s
        // afterwards.
        host.Run(20, Dt);
        Assert.Equal(0.3f, s.time, 4);
        s.UnPause();
        host.Step(Dt);
        Assert.True(s.isPlaying);
        Assert.Equal(0.4f, s.time, 4);
    }

    [Fact]
    public void Listener_pause_holds_every_source_except_those_that_ignore_it()
    {
        var held = Source(name: "held");
        var free = Source(name: "free");
        free.ignoreListenerPause = true;
        held.Play(); free.Play();
        // Unlike Pause on the source, a listener pause leaves isPlaying true; the voice stays in
        // the mixer, inaudible, with its playhead held.
        AudioListener.pause = true;
        host.Run(3, Dt);
        Assert.Equal(0f, held.time);
        Assert.Equal(0.3f, free.time, 4);
        Assert.True(held.isPlaying);
        var mixer = AudioMixer.Of(host);
        Assert.False(held.main!.audible);
        Assert.True(free.main!.audible);
        AudioListener.pause = false;
        host.Step(Dt);
        Assert.Equal(0.1f, held.time, 4);
        Assert.Equal(2, mixer.Voices.Count);
    }

    [Fact]
    public void Delayed_play_waits_before_the_playhead_moves()
    {
        var s = Source();
        // The delay uses up two whole steps and half of the third: 0.3 - 0.25 leaves 0.05 s of
        // playback. The source counts as playing while it waits, but its voice is not audible yet.
        s.PlayDelayed(0.25f);
        Assert.True(s.isPlaying);
        host.Run(2, Dt);
        Assert.Equal(0f, s.time);
        Assert.False(s.main!.audible);
        host.Step(Dt);
        Assert.Equal(0.05f, s.time, 4);
        Assert.True(s.main!.audible);

        var scheduled = Source(name: "scheduled");
        // The start is an absolute time on the dspTime clock, here 0.3 s ahead, so four steps
        // leave 0.1 s played.
        scheduled.PlayScheduled(AudioSettings.dspTime + 0.3);
        host.Run(4, Dt);
        Assert.Equal(0.1f, scheduled.time, 4);
    }

    /// <summary>
    /// Play called between steps is credited with the whole next step, but Play called from Update
    /// must not be credited with the frame already running. The playhead therefore reads 0 after
    /// the first step and 0.1 after the second.
    /// </summary>
    [Fact]
    public void A_voice_started_during_a_frame_has_played_nothing_by_its_end()
    {
        var s = Source();
        var go = new GameObject("starter");
        go.AddComponent<PlayInUpdate>().target = s;
        host.Step(Dt);
        Assert.True(s.isPlaying);
        Assert.Equal(0f, s.time);
        host.Step(Dt);
        Assert.Equal(0.1f, s.time, 4);
    }

    private sealed class PlayInUpdate : Script
    {
        public AudioSource? target;
        /// <summary>
        /// Limited to the first frame, because a Play in each Update would restart the clip and the
        /// playhead could never reach 0.1 s.
        /// </summary>
        protected internal override void Update() { if (Time.frameCount == 1) target!.Play(); }
    }

    [Fact]
    public void Play_on_awake_starts_on_every_enable_and_disable_stops()
    {
        var auto = Source(playOnAwake: true);
        var manual = Source(playOnAwake: false, name: "manual");
        Assert.True(auto.isPlaying);
        Assert.False(manual.isPlaying);
        host.Run(3, Dt);
        auto.enabled = false;
        Assert.False(auto.isPlaying);
        // Enabling again starts the clip from 0, not from the 0.3 s reached before the disable.
        auto.enabled = true;
        Assert.True(auto.isPlaying);
        Assert.Equal(0f, auto.time);
    }

    [Fact]
    public void Play_on_an_inactive_source_is_refused_with_a_warning()
    {
        var s = Source();
        s.gameObject.SetActive(false);
        var log = new CaptureLogSink();
        // The capture covers just the Play call, so the warning found below was logged by it.
        using (Debug.CaptureOnThisThread(log)) s.Play();
        Assert.False(s.isPlaying);
        Assert.True(log.Contains(LogType.Warning, "not active"));
    }

    [Fact]
    public void One_shots_play_over_the_clip_end_on_their_own_and_stop_with_the_source()
    {
        var s = Source();
        var blip = AudioClip.Create("blip", 300, 1, 1000);
        s.volume = 0.8f;
        // A one-shot gets its own voice and does not make the source count as playing. Its gain is
        // the source volume times the scale passed here: 0.8 * 0.5 = 0.4. The blip has 300 frames
        // at 1000 Hz, so the voice is gone after three steps.
        s.PlayOneShot(blip, 0.5f);
        Assert.False(s.isPlaying);
        host.Step(Dt);
        var mixer = AudioMixer.Of(host);
        var v = Assert.Single(mixer.Voices);
        Assert.Equal(0.4f, v.gain, 5);
        host.Run(2, Dt);
        Assert.Empty(mixer.Voices);
        s.PlayOneShot(blip);
        s.Play();
        // Stop must end both the one-shot and the clip's own voice, which leaves the mixer empty
        // after the next step.
        s.Stop();
        host.Step(Dt);
        Assert.Empty(mixer.Voices);
    }

    /// <summary>
    /// The clip lasts 0.5 s, so its object is alive after 4 steps and gone after 6 at either time
    /// scale. At scale 0.5 those 6 steps are just 0.3 s of game time, so a lifetime counted in game
    /// time would fail the second case.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void PlayClipAtPoint_object_lives_as_long_as_the_clip(float timeScale)
    {
        host.Clock.TimeScale = timeScale;
        var half = AudioClip.Create("half", 500, 1, 1000);
        AudioSource.PlayClipAtPoint(half, new Vector3(3, 0, 0), 0.7f);
        var go = GameObject.Find("One shot audio");
        Assert.NotNull(go);
        var src = go!.GetComponent<AudioSource>()!;
        Assert.Equal((1f, 0.7f), (src.spatialBlend, src.volume));
        Assert.Equal(new Vector3(3, 0, 0), go.transform.position);
        host.Run(4, Dt);
        Assert.True(go.IsAlive);
        Assert.True(src.isPlaying);
        host.Run(2, Dt);
        Assert.False(go.IsAlive);
        Assert.Null(GameObject.Find("One shot audio"));
    }
}
