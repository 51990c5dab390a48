using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.UI;

namespace Game.Character;

/// <summary>The set-up record of a player template: its parts, camera, powers and transformation panels.</summary>
public sealed class PlayerSetuperHelper : Script
{
    public Player? PlayerScript;
    public AnimationController? AnimationController;
    public PlayerInitializer? Initializer;
    public Type2 CameraModeType = Type2.ThirdPerson;
    public string CollisionConfigName = "Default";
    public bool Rope, SuperFly, SuperKick;
    /// <summary>The vehicle panels that show a transformation button for this character; empty when it cannot transform.</summary>
    public List<ControlsType> TransformationControlsPanels = new();

    public bool CanTransform => TransformationControlsPanels.Count > 0;
}

/// <summary>Starts the player's parts in their fixed order: motor, (weapons,) player, water sensor.</summary>
public sealed class PlayerInitializer : Script
{
    public AnimationController? PlayerAm;
    public Player? PlayerStatus;
    public WaterSensor? WaterSensor;

    public void Initialaize()
    {
        PlayerAm ??= GetComponent<AnimationController>();
        PlayerStatus ??= GetComponent<Player>();
        WaterSensor ??= GetComponentInChildren<WaterSensor>();
        Run(PlayerAm, PlayerStatus, WaterSensor);
    }

    /// <summary>The same order for a player without an initializer.</summary>
    public static void Run(AnimationController? motor, Player? player, WaterSensor? waterSensor)
    {
        motor?.Initialization();
        // The weapon controller starts here, between the motor and the player, once weapons exist.
        player?.Initialization(true);
        waterSensor?.Init();
    }

    public static void Run(Player player) =>
        Run(player.GetComponent<AnimationController>(), player, player.GetComponentInChildren<WaterSensor>());
}

/// <summary>Marks a collider that stands for the player character (quest vehicle points read it).</summary>
public sealed class CharacterSource : Script { }
