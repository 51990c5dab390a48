/*
 * Groups three independent flags in a value type, so a sensor's property hands out a copy, and
 * changing that copy leaves the sensor's own state as it was.
 */
namespace Game.Character.CharacterController;

/// <summary>What lies below and around a body.</summary>
public struct SurfaceStatePack
{
    public bool AboveGround;
    public bool AboveWater;
    public bool InWater;

    public SurfaceStatePack(bool aboveGround, bool aboveWater, bool inWater)
    {
        AboveGround = aboveGround;
        AboveWater = aboveWater;
        InWater = inWater;
    }

    public void SetTypePack(bool aboveGround, bool aboveWater, bool inWater)
    {
        AboveGround = aboveGround;
        AboveWater = aboveWater;
        InWater = inWater;
    }
}
