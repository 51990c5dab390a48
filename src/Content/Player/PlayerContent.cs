using System.Numerics;
using Cityborne.Content.Audio;
using Cityborne.Content.People;
using Cityborne.Content.People.Animations;
using Cityborne.Content.People.Models;
using Cityborne.Engine;
using Game.Character.CharacterController;

namespace Cityborne.Content.Player;

/// <summary>Puts the hero into a scene: the people's hero model on the player body, with the game's step and splash sounds.</summary>
public static class PlayerContent
{
    public const string SpawnPointName = "PlayerSpawnPoint";
    /// <summary>Reach of the hero's proximity trigger: people greet him and cars offer a seat within it.</summary>
    public const float SensorRadius = 2.5f;

    /// <summary>The hero's proximity trigger, made once whoever asks first.</summary>
    public static void EquipSensor(Game.Character.CharacterController.Player hero)
    {
        if (hero.GetComponentInChildren<CharacterSensor>(true) != null) return;
        var go = new GameObject("CharacterSensor");
        // Triggers on this layer stay out of the camera's and the motor's rays.
        go.layer = Game.GlobalComponent.GameLayers.IgnoreRaycast;
        go.transform.SetParent(hero.transform, false);
        var sphere = go.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = SensorRadius;
        sphere.center = new Vector3(0f, 1f, 0f);
        go.AddComponent<CharacterSensor>();
    }

    /// <summary>The hero at the scene's spawn point (an object named "PlayerSpawnPoint"), else at the origin.</summary>
    public static Game.Character.CharacterController.Player SpawnAtSpawnPoint()
    {
        var point = GameObject.Find(SpawnPointName);
        return point != null ? Spawn(point.transform.position, point.transform.rotation) : Spawn(Vector3.Zero, Quaternion.Identity);
    }

    public static Game.Character.CharacterController.Player Spawn(Vector3 position, Quaternion rotation)
    {
        var player = PlayerBuilder.Build(position, rotation, Parts());
        player.gameObject.AddComponent<WaterEntrySplash>().clip = GameAudioContent.Of(EngineHost.Current).Get("Splash");
        return player;
    }

    /// <summary>A character template with the same sounds, for switching the player to it.</summary>
    public static GameObject BuildTemplate(string name)
    {
        var template = PlayerBuilder.BuildTemplate(name, Parts());
        template.AddComponent<WaterEntrySplash>().clip = GameAudioContent.Of(EngineHost.Current).Get("Splash");
        return template;
    }

    private static PlayerParts Parts()
    {
        var sounds = GameAudioContent.Of(EngineHost.Current);
        AudioClip[] Clips(string prefix, int count)
        {
            var list = new List<AudioClip>();
            for (int i = 1; i <= count; i++) if (sounds.Get(prefix + i) is { } c) list.Add(c);
            return list.ToArray();
        }
        var parts = new PlayerParts { footsteps = Clips("FootstepHard", 4), swimSplashes = Clips("FootstepWater", 3) };
        if (sounds.Get("FlyWind") is { } wind) parts.flySounds = [wind];
        parts.stats = HeroStats.Table();
        DressAsHero(parts);
        return parts;
    }

    /// <summary>The people's hero model, his controller and his ragdoll.</summary>
    public static void DressAsHero(PlayerParts parts)
    {
        var host = EngineHost.Current;
        if (!host.Templates.Contains(PeopleCatalog.Player)) PeopleContent.Register(host);
        var recipe = PeopleCatalog.Find(PeopleCatalog.Player)!;
        var model = EngineObject.Instantiate(host.Templates.Get(PeopleCatalog.Player)!);
        // The player's own animator plays the model; a second one would pose it twice.
        if (model.GetComponent<Animator>() is { } own) EngineObject.DestroyImmediate(own);
        parts.model = model;
        parts.controller = PeopleControllers.Player(PeopleContent.Clips(recipe));
        var ragdoll = EngineObject.Instantiate(host.Templates.Get(Ragdolls.TemplateName(recipe))!);
        ragdoll.name = PlayerBuilder.RagdollName;
        // Only a template for the player's ragdolls: left active it stood in the street as a second hero.
        ragdoll.SetActive(false);
        parts.ragdoll = ragdoll;
    }
}

/// <summary>Plays a splash where the hero enters water.</summary>
public sealed class WaterEntrySplash : Script
{
    public AudioClip? clip;
    [NotCopied] private bool wasInWater;

    protected override void FixedUpdate()
    {
        var sensor = GetComponent<AnimationController>()?.SurfaceSensor;
        bool inWater = sensor != null && sensor.InWater;
        if (inWater && !wasInWater && clip != null) AudioSource.PlayClipAtPoint(clip, transform.position);
        wasInWater = inWater;
    }
}
