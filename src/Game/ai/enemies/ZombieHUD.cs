using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.Character.Demo;

/// <summary>Counts the zombies and worms killed; its text shows the counts, laid out by whoever builds it.</summary>
public sealed class ZombieHUD : Script
{
    public Texture2D? HUD;
    public Vector2 Position, Size, Pos2;
    public float Size2;
    public Text? Text;
    [NotCopied] public int zombies, worms;

    /// <summary>The last one created.</summary>
    public static ZombieHUD? Instance => HostSingleton<ZombieHUD>.Get();

    protected override void Awake()
    {
        HostSingleton<ZombieHUD>.Publish(this);
        Text ??= GetComponent<Text>();
    }

    protected override void OnDestroy() => HostSingleton<ZombieHUD>.Clear(this);

    public void ZombieKilled() => zombies++;

    public void WormKilled() => worms++;
}
