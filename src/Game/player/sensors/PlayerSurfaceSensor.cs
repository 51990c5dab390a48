using Cityborne.Engine;

namespace Game.Character.CharacterController;

/// <summary>The player's surface sensor: keeps the drowning check running while the player is seated.</summary>
public class PlayerSurfaceSensor : SurfaceSensor
{
    public Player? player;

    /// <summary>Set while the player sits in a vehicle (his own step is off then).</summary>
    [NotCopied] public bool PlayerInVehicle;

    /// <summary>The water height the underwater camera effect was last given.</summary>
    public float UnderwaterDepth { get; private set; } = defaultSurfaceHeight;

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (player != null && PlayerInVehicle) player.CheckDrowning();
        if (!AboveWater && !InWater) return;
        UnderwaterDepth = waterHeight;
        Game.GlobalComponent.UnderwaterEffect.Instance?.SetDepth(waterHeight);
    }
}
