namespace Game.Character.Input;

/// <summary>Slot types of the input table; the value is the slot's index.</summary>
public enum InputType
{
    Pan = 0,
    Zoom = 1,
    Rotate = 2,
    Move = 3,
    Reset = 4,
    Aim = 5,
    Fire = 6,
    Crouch = 7,
    Walk = 8,
    Sprint = 9,
    Jump = 10,
    Die = 11,
    WaypointPos = 12,
    ShootRope = 13,
    MeleeArm = 14,
    MeleeFoot = 15,
    Fly = 16,
    Action = 17,
    /// <summary>Never written; kept so the table has its full size.</summary>
    InputLast = 18,
    superPower1 = 19,
}

public enum InputPreset { ThirdPerson = 0, RTS = 1, RPG = 2, Orbit = 3, FPS = 4, Custom = 5 }

public enum InputGroup { CameraMove = 0, Character = 1, All = 2, None = 3 }

/// <summary>One slot of the input table.</summary>
public sealed class Input2
{
    /// <summary>A value was written since the last reset.</summary>
    public bool Valid;
    public InputType Type;
    public object? Value;
    /// <summary>Writes through a preset are accepted.</summary>
    public bool Enabled;
}
