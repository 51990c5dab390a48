using Cityborne.Engine;
using Game.Character;
using Game.Character.Configuration;
using CameraMath = Game.Character.Utils.Math;

namespace Cityborne.Content.GamePlay;

/// <summary>
/// Looking up on foot to aim the rope or the beam, the on-foot camera takes its aim configuration, over
/// the hero's shoulder: the screen centre they aim at is then clear of him and his cape. Looking level
/// again, or any other configuration the player code picks (sprint, crouch, a real aim), ends it.
/// </summary>
public sealed class LookUpAim : Script
{
    public const string AimConfig = "Aim";

    public ThirdPersonCameraModeBIG? Mode;
    /// <summary>Degrees above level from which the view goes over the shoulder, and the margin it comes back by.</summary>
    public float StartAbove = 8f, Hysteresis = 4f;

    /// <summary>True while this component holds the camera in the aim configuration.</summary>
    public bool Aiming { get; private set; }

    protected override void Update()
    {
        var config = Mode != null && Mode.isActiveAndEnabled ? Mode.Configuration() : null;
        if (config == null) { Aiming = false; return; }
        string current = config.GetCurrentMode();
        float up = -CameraMath.PitchToDegrees(Mode!.RotY);
        if (Aiming && current != AimConfig) Aiming = false; // the player code switched it
        if (!Aiming && current == Config.DefaultMode && up > StartAbove)
        {
            Mode.SetCameraConfigMode(AimConfig);
            Aiming = true;
        }
        else if (Aiming && up < StartAbove - Hysteresis)
        {
            Mode.SetCameraConfigMode(Config.DefaultMode);
            Aiming = false;
        }
    }
}
