/*
 * Maps the move state to a camera configuration, acting on changes only. The near-walls flag is
 * compared first, with the value last acted on, then the move state, whose configuration wins when
 * both change in one call. Sprinting also starts a shake, which ends with the sprint.
 */
using Cityborne.Engine;
using Game.Character.CameraEffects;

namespace Game.Character.CharacterController;

public partial class Player
{
    public const string SprintCameraConfig = "Sprint";
    [NotCopied] private bool nearWalls;

    /// <summary>
    /// The camera follows the move state: its configuration mode, with the flight's near-walls view in
    /// between, and the sprint shake while sprinting.
    /// </summary>
    private void UpdateCameraState(MoveState old)
    {
        if (animController == null) return;
        if (animController.FlyNearWalls && !nearWalls)
        {
            SetCameraConfig("SuperFlyNearWalls");
            nearWalls = true;
        }
        else if (!animController.FlyNearWalls && nearWalls)
        {
            // Dropping from Fly to Default at a wall sets SuperFly here, and the switch below
            // replaces it with Default in the same call.
            SetCameraConfig(state == MoveState.FlySprint ? "SuperFlySprint" : "SuperFly");
            nearWalls = false;
        }
        if (state == old) return;
        switch (state)
        {
            case MoveState.Default: SetCameraConfig("Default"); break;
            case MoveState.Crouch: SetCameraConfig("Crouch"); break;
            case MoveState.Sprint:
                SetCameraConfig(SprintCameraConfig);
                if (CameraManager.Instance != null)
                {
                    var shake = EffectManager.Instance.Create<SprintShake>();
                    shake.Loop = true;
                    shake.Play();
                }
                break;
            case MoveState.Fly: SetCameraConfig("SuperFly"); break;
            case MoveState.FlySprint: SetCameraConfig("SuperFlySprint"); break;
            case MoveState.Aim or MoveState.FlyAim:
                // Chosen when the state changes; a new RangedAttackState during the same aim does
                // not switch it.
                SetCameraConfig(attackState.RangedAttackState != RangedAttackState.None ? "Aim" : "MeleeAim");
                break;
        }
        // The shake loops, so it has to be stopped on leaving Sprint.
        if (old == MoveState.Sprint) EffectManager.Existing?.GetComponent<SprintShake>()?.Stop();
    }

    private static void SetCameraConfig(string name) => CameraManager.Instance?.GetCurrentCameraMode()?.SetCameraConfigMode(name);
}
