using System.Numerics;
using Game.Character.Input;

namespace Game.Character.CharacterController;

/// <summary>
/// The player's controls read from the input hub's slots, for <see cref="Player.ReadControls"/>. A slot
/// not written this frame reads as released, so a hub that has not stepped yet leaves the hero still.
/// </summary>
public static class PlayerHubControls
{
    public static Func<PlayerControlsFrame> From(InputManager2 hub) => () => Read(hub);

    public static PlayerControlsFrame Read(InputManager2 hub) => new()
    {
        move = hub.GetInput(InputType.Move, Vector2.Zero),
        crouch = hub.GetInput(InputType.Crouch, false),
        sprint = hub.GetInput(InputType.Sprint, false),
        reset = hub.GetInput(InputType.Reset, false),
        jump = hub.GetInput(InputType.Jump, false),
        shootRope = hub.GetInput(InputType.ShootRope, false),
        fly = hub.GetInput(InputType.Fly, false),
        walk = hub.GetInput(InputType.Walk, false),
        fire = hub.GetInput(InputType.Fire, false),
        aim = hub.GetInput(InputType.Aim, false),
    };
}
