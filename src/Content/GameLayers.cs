/*
 * Holds the layer numbers and tag strings as constants, and registers the layer names with the
 * engine through Apply. The constants work without that call; looking a layer up by name depends
 * on it.
 */
using Cityborne.Engine;

namespace Cityborne.Content;

/// <summary>The game's layer table: names and numbers every subsystem shares.</summary>
public static class GameLayers
{
    /// <summary>
    /// These are layer indexes, not masks: Terrain is 8, and its mask would be 1 &lt;&lt; 8 = 256.
    /// </summary>
    public const int Default = 0, IgnoreRaycast = 2, Water = 4, UI = 5, Terrain = 8, SimpleStaticObject = 9,
        ComplexStaticObject = 10, BigDynamic = 11, SmallDynamic = 12, Character = 13, TrafficPseudoObstacles = 14,
        AmbiantSound = 15, CollisionSensor = 16, MiniMap = 21;

    /// <summary>
    /// A layer added above needs a row here too, or Apply leaves it unnamed.
    /// </summary>
    private static readonly (int layer, string name)[] table =
    [
        (Default, "Default"), (1, "TransparentFX"), (IgnoreRaycast, "IgnoreRaycast"), (Water, "Water"), (UI, "UI"),
        (Terrain, "Terrain"), (SimpleStaticObject, "SimpleStaticObject"), (ComplexStaticObject, "ComplexStaticObject"),
        (BigDynamic, "BigDynamic"), (SmallDynamic, "SmallDynamic"), (Character, "Character"),
        (TrafficPseudoObstacles, "TrafficPseudoObstacles"), (AmbiantSound, "AmbiantSound"),
        (CollisionSensor, "CollisionSensor"), (MiniMap, "MiniMap"),
    ];

    public static void Apply()
    {
        // Clearing first drops names left by an earlier setup, so repeated calls end in the same
        // table.
        Layers.ResetToDefaults();
        foreach (var (layer, name) in table) Layers.SetName(layer, name);
    }
}

/// <summary>Tags read by the game's code.</summary>
public static class GameTags
{
    public const string Untagged = "Untagged", Player = "Player", Robot = "Robot", Racer = "Racer", PlayerRacer = "PlayerRacer",
        Untweakable = "Untweakable", CameraTransparent = "CameraTransparent", MainCamera = "MainCamera";
}
