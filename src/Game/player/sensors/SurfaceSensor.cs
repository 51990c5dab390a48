/*
 * Extends the water count with one downward ray per check and turns its hits into flags and
 * heights. Each CheckSurface first lets the base class settle InWater from the trigger count, then
 * clears and rebuilds the two "above" flags from the hits. The heights are not cleared: with no
 * hit they keep their last value, so read them together with the flags.
 */
using System.Numerics;
using Cityborne.Engine;

namespace Game.Character.CharacterController;

/// <summary>Adds a short downward ray: the ground height and whether the body is above ground or water.</summary>
public class SurfaceSensor : WaterSensor
{
    public const int MaxHits = 10;

    public bool PSS_DebugLog;
    public int SurfaceLayerMask = Physics.DefaultRaycastLayers;
    public Vector3 TransformPositionOffset;
    public float CheckingRayLenght = 3f;

    [NotCopied] protected readonly List<RaycastHit> surfaceRaycastHits = new(MaxHits);
    [NotCopied] private readonly RaycastHit[] currentHits = new RaycastHit[MaxHits];
    [NotCopied] protected float groundHeight = defaultSurfaceHeight;

    public float CurrGroundSurfaceHeight => groundHeight;
    public SurfaceStatePack CurrSurfaceStatePack => currSurfaceStatePack;

    public bool AboveGround
    {
        get => currSurfaceStatePack.AboveGround;
        set => currSurfaceStatePack.AboveGround = value;
    }

    protected override void Awake()
    {
        base.Awake();
        groundHeight = waterHeight;
    }

    public override void CheckSurface()
    {
        // Must run first, since the loop and the last line both depend on an up-to-date InWater.
        base.CheckSurface();
        int n = Physics.RaycastNonAlloc(transform.position + TransformPositionOffset, -Vector3.UnitY, currentHits,
            CheckingRayLenght, SurfaceLayerMask, QueryTriggerInteraction.Collide);
        currSurfaceStatePack.AboveGround = false;
        currSurfaceStatePack.AboveWater = false;
        surfaceRaycastHits.Clear();
        bool firstGround = true, firstWater = true;
        for (int i = 0; i < n; i++)
        {
            var hit = currentHits[i];
            surfaceRaycastHits.Add(hit);
            if (hit.collider.gameObject.layer == WaterLayerNumber)
            {
                currSurfaceStatePack.AboveWater = true;
                // In water the height taken from the entered volume stands; the ray supplies it
                // only from outside.
                if (!InWater)
                {
                    waterHeight = firstWater ? hit.point.Y : MathF.Max(waterHeight, hit.point.Y);
                    firstWater = false;
                }
            }
            else if (!hit.collider.isTrigger)
            {
                // Other triggers (sensor volumes, doorways) are not ground to stand on.
                currSurfaceStatePack.AboveGround = true;
                // The first hit replaces the old height, later ones can only raise it: hits at 2
                // and 5 give 5 in either order.
                groundHeight = firstGround ? hit.point.Y : MathF.Max(groundHeight, hit.point.Y);
                firstGround = false;
            }
        }
        if (InWater) currSurfaceStatePack.AboveWater = false;
    }
}
