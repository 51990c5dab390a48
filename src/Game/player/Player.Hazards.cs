using System.Numerics;
using Cityborne.Engine;
using Game.Managers;
using Game.UI;

namespace Game.Character.CharacterController;

/// <summary>Flying above the ceiling, drowning and the flight's sound.</summary>
public partial class Player
{
    public const float FlightSoundHeightPitch = 0.75f;

    /// <summary>Clips of the rush of air while flying; one plays at a time.</summary>
    public AudioClip[] FlySounds = [];
    [NotCopied] public bool FlyingSound;
    [NotCopied] private string? shownDanger;

    public string? ShownDanger => shownDanger;

    private void ApplyOverHeight()
    {
        if (ToHighToFly) OnHit(DamageType.Instant, null, animController!.OverHighDamagePerTic * Time.deltaTime, Vector3.Zero, Vector3.Zero, 0f);
    }

    /// <summary>The HUD warns of a lasting danger while it lasts; the ceiling comes before the water.</summary>
    private void UpdateDangerNotice()
    {
        string? notice = ToHighToFly ? DangerIndicator.TooHigh : IsDrowning ? DangerIndicator.Drowning : null;
        if (notice == shownDanger) return;
        var indicator = DangerIndicator.Instance;
        // Only a notice this hero raised is taken down; a vehicle's may be up instead.
        if (shownDanger != null) indicator?.Deactivate();
        if (notice != null) indicator?.Activate(notice);
        shownDanger = notice;
    }

    /// <summary>Louder and higher with the pace and the height, so a climb toward the ceiling is heard.</summary>
    private void FlightSound()
    {
        var source = AudioSource;
        if (source == null || animController == null) return;
        float pace = MathF.Max(MathF.Abs(animController.GetForwardAmount()), MathF.Abs(animController.GetStrafeAmount()));
        float max = animController.MaxHigh;
        float h = max > 0f ? 1f - (max - transform.position.Y) / max : 0f;
        if (!source.isPlaying && FlySounds.Length > 0)
        {
            source.clip = FlySounds[Cityborne.Engine.Random.Range(0, FlySounds.Length)];
            source.Play();
            FlyingSound = true;
        }
        source.pitch = pace + FlightSoundHeightPitch * h * h;
        source.volume = (pace + h * h) * GameSoundVolume;
    }

    private void StopFlightSound()
    {
        if (!FlyingSound) return;
        FlyingSound = false;
        var source = AudioSource;
        if (source == null) return;
        source.Stop();
        source.pitch = 1f;
        source.volume = GameSoundVolume;
    }

    private static float GameSoundVolume => SoundManager.instance.GetAppliedValueByType(SoundManager.SoundType.GameSound);
}
