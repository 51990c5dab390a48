/*
 * Checks that an ambient zone follows the player's distance and scales its sound with the stored
 * volume. Both tests get a tagged player and a zone from Zone, place the player, and let the
 * fixture run frames before reading the zone and its first point. Fading needs those frames, while
 * a pause or resume is expected to reach the audio source at once.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.Managers;

namespace Cityborne.Game.Tests.foundation.audio;

public class AmbientSoundPointTests
{
    private static (AmbientSoundPoint zone, Transform player) Zone(AudioFixture f)
    {
        var player = new GameObject("Player") { tag = "Player" }.transform;
        // The settings go on the template before Instantiate, so the copy already has its radius,
        // prefab and points when it wakes.
        var template = GameObject.CreateTemplate("Zone", typeof(AmbientSoundPoint));
        var z = template.GetComponent<AmbientSoundPoint>()!;
        z.SwitchingDistance = 10f;
        z.AmbiantPointPrefab = f.SoundTemplate;
        z.AmbientPoints = [new AmbientSoundPoint.AmbientPoint { AmbientSound = AudioFixture.Clip("bed", 4f), MinVolume = 0.2f, MaxVolume = 1f }];
        var zone = EngineObject.Instantiate(template).GetComponent<AmbientSoundPoint>()!;
        return (zone, player);
    }

    [Fact]
    public void A_sphere_zone_starts_inside_fades_down_near_its_edge_and_stops_outside()
    {
        using var f = new AudioFixture();
        var (zone, player) = Zone(f);
        player.position = new Vector3(9.9f, 0, 0);
        f.Run(1.2f);
        Assert.True(zone.IsPlaing);
        Assert.True(zone.muting);                      // beyond 9 m: fading down
        var point = zone.AmbientPoints[0];
        // The source's object is named after the zone plus the point's index, hence _0 for the
        // first entry.
        Assert.Equal(zone.name + "_0", point.AudioSource!.gameObject.name);
        Assert.True(point.AudioSource.isPlaying);
        player.position = new Vector3(3f, 0, 0);
        f.Run(4f);
        Assert.False(zone.muting);
        Assert.True(point.CurrentVolume > 0.5f, $"faded up to {point.CurrentVolume}");
        // 10.5 lies past the switching distance of 10, so the zone must stop rather than just
        // mute.
        player.position = new Vector3(10.5f, 0, 0);
        f.Run(0.6f);
        Assert.False(zone.IsPlaing);
        Assert.False(point.AudioSource.isPlaying);
    }

    [Fact]
    public void Zone_level_follows_the_sound_volume_linearly_across_a_pause()
    {
        using var f = new AudioFixture();
        SoundManager.instance.SetSoundValue(0.5f);
        var (zone, player) = Zone(f);
        player.position = Vector3.Zero;
        f.Run(1.2f);
        var p = zone.AmbientPoints[0];
        float level = p.CurrentVolume;
        Assert.Equal(0.5f * level, p.AudioSource!.volume, 4);
        GameplayUtils.PauseGame();
        Assert.Equal(0f, p.AudioSource.volume);
        GameplayUtils.ResumeGame();
        Assert.Equal(0.5f * level, p.AudioSource.volume, 4);   // not 0.25 × level
    }
}
