/*
 * Holds the layer numbers and tags that the game's code refers to, and installs the layers in an
 * engine host. Apply first writes the names from one table, then walks a second table of which
 * layers touch and switches each pair on or off in the physics world. A new layer therefore needs
 * a constant, a name entry and a touch row, and it must also be added to the rows of the layers it
 * should meet.
 */
using Cityborne.Engine;

namespace Game.GlobalComponent;

/// <summary>The game's layer table: names and numbers every subsystem shares.</summary>
public static class GameLayers
{
    /// <summary>
    /// These are bit positions as well as identifiers, since Mask shifts by them, so they must stay
    /// within 0 to 31.
    /// </summary>
    public const int Default = 0, IgnoreRaycast = 2, Water = 4, UI = 5, Terrain = 8, SimpleStaticObject = 9,
        ComplexStaticObject = 10, BigDynamic = 11, SmallDynamic = 12, Character = 13, TrafficPseudoObstacles = 14,
        AmbiantSound = 15, CollisionSensor = 16, Foliage = 17, MiniMap = 21;

    /// <summary>The mask of the given layer numbers.</summary>
    public static int Mask(params int[] layers)
    {
        // Mask(Terrain, Character) gives 1 << 8 | 1 << 13 = 256 + 8192 = 8448; no arguments give
        // 0, and a repeated layer changes nothing.
        int m = 0;
        foreach (var l in layers) m |= 1 << l;
        return m;
    }

    private static readonly (int layer, string name)[] table =
    [
        (Default, "Default"), (1, "TransparentFX"), (IgnoreRaycast, "IgnoreRaycast"), (Water, "Water"), (UI, "UI"),
        (Terrain, "Terrain"), (SimpleStaticObject, "SimpleStaticObject"), (ComplexStaticObject, "ComplexStaticObject"),
        (BigDynamic, "BigDynamic"), (SmallDynamic, "SmallDynamic"), (Character, "Character"),
        (TrafficPseudoObstacles, "TrafficPseudoObstacles"), (AmbiantSound, "AmbiantSound"),
        (CollisionSensor, "CollisionSensor"), (Foliage, "Foliage"), (MiniMap, "MiniMap"),
    ];

    /// <summary>Which named layers each named layer touches (contacts or trigger overlaps); the rest never meet.</summary>
    private static readonly Dictionary<int, int[]> touches = new()
    {
        [Default] = [Default, IgnoreRaycast, Terrain, SimpleStaticObject, ComplexStaticObject, BigDynamic, SmallDynamic, Character, CollisionSensor],
        [IgnoreRaycast] = [Default, IgnoreRaycast, Terrain, SimpleStaticObject, ComplexStaticObject, BigDynamic, SmallDynamic, Character, CollisionSensor],
        [Water] = [BigDynamic, SmallDynamic, Character, CollisionSensor],
        [Terrain] = [Default, IgnoreRaycast, BigDynamic, SmallDynamic, Character, CollisionSensor],
        [SimpleStaticObject] = [Default, IgnoreRaycast, BigDynamic, SmallDynamic, Character, CollisionSensor],
        [ComplexStaticObject] = [Default, IgnoreRaycast, BigDynamic, SmallDynamic, Character, CollisionSensor],
        [BigDynamic] = [Default, IgnoreRaycast, Water, Terrain, SimpleStaticObject, ComplexStaticObject, BigDynamic, SmallDynamic, Character, TrafficPseudoObstacles, CollisionSensor],
        [SmallDynamic] = [Default, IgnoreRaycast, Water, Terrain, SimpleStaticObject, ComplexStaticObject, BigDynamic, SmallDynamic, Character, CollisionSensor],
        [Character] = [Default, IgnoreRaycast, Water, Terrain, SimpleStaticObject, ComplexStaticObject, BigDynamic, SmallDynamic, Character, AmbiantSound, CollisionSensor],
        [TrafficPseudoObstacles] = [BigDynamic],
        [AmbiantSound] = [Character],
        [CollisionSensor] = [Default, IgnoreRaycast, Water, Terrain, SimpleStaticObject, ComplexStaticObject, BigDynamic, SmallDynamic, Character],
        // Tree crowns: bodies pass through them; only the camera's rays look for them, to fade them.
        [Foliage] = [],
        [MiniMap] = [],
    };

    /// <summary>Names the host's layers and sets which of them meet in its physics.</summary>
    public static void Apply(EngineHost host)
    {
        // Clears earlier names first, so a host that was already named keeps none that the table
        // lacks.
        host.LayerNames.ResetToDefaults();
        foreach (var (layer, name) in table) host.LayerNames.SetName(layer, name);
        var world = PhysicsWorld.Of(host);
        // A pair meets only if each row lists the other, so an entry made on one side alone has no
        // effect. Water and BigDynamic list each other and meet; CollisionSensor does not list
        // itself, so two sensors ignore each other. Each mixed pair is visited twice with the same
        // result.
        foreach (var (a, list) in touches)
            foreach (var b in touches.Keys)
                world.IgnoreLayerCollision(a, b, !list.Contains(b) || !touches[b].Contains(a));
    }
}

/// <summary>Tags read by the game's code.</summary>
public static class GameTags
{
    /// <summary>
    /// Matched as plain text: ambient zones, for one, find the hero by the Player tag, so a changed
    /// value must also change on the tagged objects.
    /// </summary>
    public const string Untagged = "Untagged", Player = "Player", Robot = "Robot", Racer = "Racer", PlayerRacer = "PlayerRacer",
        Untweakable = "Untweakable", CameraTransparent = "CameraTransparent", MainCamera = "MainCamera";
}
