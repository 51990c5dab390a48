/*
 * Checks the volume settings and the point sounds that obey them. SoundManager stores the volumes
 * and broadcasts changes, and PointSoundManager plays pooled sources whose loudness is the setting
 * times its own volume. Tests set a volume, play, pause or advance the host, and then compare
 * source volumes, pool counts or captured logs.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.Managers;

namespace Cityborne.Game.Tests.foundation.audio;

public class SoundManagerTests
{
    [Fact]
    public void Empty_profile_gives_full_volumes_and_a_pause_silences_only_game_world_listeners()
    {
        using var f = new AudioFixture();
        var m = SoundManager.instance;
        Assert.Equal(1f, m.GetSoundValue());
        Assert.Equal(1f, m.GetMusicValue());
        // The two lists tell the broadcasts apart: one event keeps giving the real volume for
        // menus, while the other gives 0 during a pause.
        var menu = new List<float>(); var world = new List<float>();
        m.SoundChanged += menu.Add;
        m.GameSoundChanged += world.Add;
        m.SetSoundValue(0.6f);
        GameplayUtils.PauseGame();
        GameplayUtils.ResumeGame();
        Assert.Equal([0.6f, 0.6f, 0.6f], menu);
        Assert.Equal([0.6f, 0f, 0.6f], world);
        // The stored value stays the real one.
        Assert.Equal(0.6f, BaseProfileSound());
        // Muting leaves the stored volume at 1 and changes only the value that is applied.
        m.MusicMuted = true;
        Assert.Equal(1f, m.GetMusicValue());
        Assert.Equal(0f, m.GetAppliedValueByType(SoundManager.SoundType.Music));
    }

    private static float BaseProfileSound() => BaseProfile.SoundVolume;

    [Fact]
    public void Playing_point_sounds_follow_volume_changes_linearly_across_a_pause()
    {
        using var f = new AudioFixture();
        SoundManager.instance.SetSoundValue(0.6f);
        // The entry sets no volume of its own, so the expected 0.3 also relies on its default
        // factor being 1.
        var psm = f.PointSounds(0.5f, new PointSoundManager.AudioClipConfig { name = "a", clip = AudioFixture.Clip(seconds: 5f), type = TypeOfSound.Explosion });
        psm.PlaySoundAtPoint(Vector3.Zero, TypeOfSound.Explosion);
        var source = f.InUse().Single();
        Assert.Equal(0.3f, source.volume, 5);
        GameplayUtils.PauseGame();
        Assert.Equal(0f, source.volume);
        GameplayUtils.ResumeGame();
        Assert.Equal(0.3f, source.volume, 5);   // 0.6 × 0.5, not 0.6² × 0.5
        Assert.Equal(0.3f, psm.currentVolume, 5);
        SoundManager.instance.SetSoundValue(0.2f);
        Assert.Equal(0.1f, source.volume, 5);
    }

    [Fact]
    public void A_point_sound_goes_back_to_the_pool_when_its_clip_has_played()
    {
        using var f = new AudioFixture();
        var psm = f.PointSounds(1f);
        var clip = AudioFixture.Clip(seconds: 0.5f);
        psm.PlaySoundAtPoint(new Vector3(1, 2, 3), clip, 1f);
        psm.PlaySoundAtPoint(Vector3.Zero, clip, 1f);
        Assert.Equal(2, psm.PlayingCount);
        // At 0.3 s the 0.5 s clips are still playing; the next run brings the time to 0.7 s, when
        // both sources must be back in the pool.
        f.Run(0.3f);
        Assert.Equal(2, psm.PlayingCount);
        f.Run(0.4f);
        Assert.Equal(0, psm.PlayingCount);
        Assert.Equal(0, f.Pool.ItemInUseCount);
        // A null clip is ignored without taking an object from the pool.
        psm.PlaySoundAtPoint(Vector3.Zero, (AudioClip?)null, 1f);
        Assert.Equal(0, f.Pool.ItemInUseCount);
    }

    [Fact]
    public void Kinds_and_names_choose_entries_and_report_misses()
    {
        using var f = new AudioFixture();
        var logs = f.Profile.Logs;
        var early = AudioFixture.Clip("early"); var late = AudioFixture.Clip("late");
        var psm = f.PointSounds(1f,
            new PointSoundManager.AudioClipConfig { name = "QwestFailed", clip = early },
            new PointSoundManager.AudioClipConfig { name = "QwestFailed", clip = late });
        // Two entries share the name, and the later one wins.
        psm.PlaySoundAtPoint(Vector3.Zero, "QwestFailed");
        Assert.Equal("late", f.InUse().Single().clip!.name);
        // Neither call finds an entry. Each logs its error and takes nothing, so the count below
        // is still the 1 from the first sound.
        psm.PlaySoundAtPoint(Vector3.Zero, TypeOfSound.None);
        psm.PlaySoundAtPoint(Vector3.Zero, "Missing");
        Assert.True(logs.Contains(LogType.Error, PointSoundManager.WrongTypeMessage), string.Join(" | ", logs.Entries.Select(e => e.Message)));
        Assert.True(logs.Contains(LogType.Error, PointSoundManager.WrongNameMessage));
        Assert.Equal(1, f.Pool.ItemInUseCount);
    }

    [Fact]
    public void A_destroyed_controller_no_longer_sets_its_source()
    {
        using var f = new AudioFixture();
        var go = new GameObject("Speaker", typeof(AudioSource));
        var c = go.AddComponent<BaseSoundController>();
        SoundManager.instance.SetSoundValue(0.8f);
        var source = go.GetComponent<AudioSource>()!;
        Assert.Equal(0.8f, source.volume);
        // Only the controller goes; its object and source live on. The source keeping 0.8 shows
        // that the controller stopped listening to volume changes.
        EngineObject.DestroyImmediate(c);
        SoundManager.instance.SetSoundValue(0.4f);
        Assert.Equal(0.8f, source.volume);
    }
}
