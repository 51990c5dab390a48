using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.Character;

/// <summary>An old on-screen health gauge kept beside the progress values; nothing draws it.</summary>
public sealed class HealthBar : Script
{
    public float PosX, PosY;
    public Texture2D? HealthBarFull, HealthBarEmpty;
    public float health;

    public static HealthBar? Instance => HostSingleton<HealthBar>.Get();

    protected override void Awake() => HostSingleton<HealthBar>.TryPublish(this);

    protected override void OnDestroy() => HostSingleton<HealthBar>.Clear(this);

    /// <summary>Stores the value; a negative one as 0.1.</summary>
    public void SetHealth(float newHealth) => health = newHealth < 0f ? 0.1f : newHealth;
}
