using System.Numerics;
using Cityborne.Engine;

namespace Game.Character.CharacterController;

/// <summary>One step of the player's controls, read from the named axes and buttons.</summary>
public struct PlayerControlsFrame
{
    public Vector2 move;
    public bool crouch, sprint, reset, jump, shootRope, fly, walk, fire, aim;
}

/// <summary>
/// Reads the player's controls through the named virtual axes and buttons, which the on-screen
/// controls and the keyboard/mouse bindings write. The input hub's slots take this place once they exist.
/// </summary>
public static class PlayerInputReader
{
    public const string Horizontal = "Horizontal", Vertical = "Vertical", Crouch = "Crouch", Walk = "Walk", Jump = "Jump",
        Sprint = "Sprint", ShootRope = "ShootRope", Fly = "Fly", Reset = "Reset", Fire = "Fire", Aim = "Aim";

    private sealed class Installed;

    /// <summary>Desktop bindings for the names the default set lacks; once per host.</summary>
    public static void EnsureBindings()
    {
        var host = EngineHost.Current;
        bool first = false;
        host.GetService(_ => { first = true; return new Installed(); });
        if (!first) return;
        var im = InputManager.For(host);
        void Bind(string name, KeyCode key)
        {
            foreach (var a in im.Axes) if (a.name == name) return;
            im.Add(InputAxis.Button(name, key));
        }
        Bind(Crouch, KeyCode.C);
        Bind(Walk, KeyCode.LeftAlt);
        Bind(Jump, KeyCode.Space);
        Bind(Sprint, KeyCode.LeftShift);
        Bind(ShootRope, KeyCode.Q);
        Bind(Fly, KeyCode.F);
        Bind(Reset, KeyCode.R);
        Bind(Fire, KeyCode.Mouse0);
        Bind(Aim, KeyCode.Mouse1);
    }

    public static PlayerControlsFrame Read()
    {
        EnsureBindings();
        return new PlayerControlsFrame
        {
            move = new Vector2(Cityborne.Engine.Input.GetAxis(Horizontal), Cityborne.Engine.Input.GetAxis(Vertical)),
            crouch = Button(Crouch),
            sprint = Button(Sprint),
            reset = Button(Reset),
            jump = Button(Jump),
            shootRope = Button(ShootRope),
            fly = Button(Fly),
            walk = Button(Walk),
            fire = Button(Fire),
            aim = Button(Aim),
        };
    }

    private static bool Button(string name) => Cityborne.Engine.Input.GetButton(name);
}
