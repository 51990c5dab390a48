using System.Numerics;
using Cityborne.Engine;

namespace Game.Character.CharacterController;

/// <summary>
/// Two forward rays, at the head and at the waist, that tell the climber whether a wall is in
/// front and whether its top edge is within reach. A wall lost for a few checks is still reported,
/// so the climber does not drop off at a gap.
/// </summary>
public sealed class ClimbingSensors : Script
{
    public const float ForgetAfter = 0.5f;

    public float RaycastLength = 1f;
    public bool DrawDebug;
    public Transform? TopPoint, BottomPoint;
    public Transform? playerTransform;
    public int HookLayerMask = Physics.DefaultRaycastLayers;
    public int maxNoWallTick = 10;
    public float disableTime = 1f;

    [NotCopied] private bool prevHasWall;
    [NotCopied] private int timer;
    [NotCopied] private bool disabled;
    [NotCopied] private float lastCheckTime;

    public bool Disabled => disabled;

    /// <summary>The face the waist ray met at the last check; zero when it met none.</summary>
    public Vector3 WallNormal { get; private set; }

    public void CheckWall(out bool hasWall, out bool shouldClimbToTop)
    {
        float now = Time.time;
        if (now - lastCheckTime > ForgetAfter) prevHasWall = false;
        if (disabled || TopPoint == null || BottomPoint == null)
        {
            hasWall = shouldClimbToTop = false;
            prevHasWall = false;
            WallNormal = Vector3.Zero;
            return;
        }
        var forward = (playerTransform ?? transform).forward;
        bool top = Physics.Raycast(TopPoint.position, forward, RaycastLength, HookLayerMask, QueryTriggerInteraction.Ignore);
        bool bottom = Physics.Raycast(BottomPoint.position, forward, out var hit, RaycastLength, HookLayerMask, QueryTriggerInteraction.Ignore);
        WallNormal = bottom ? hit.normal : Vector3.Zero;
        shouldClimbToTop = bottom && !top;
        hasWall = bottom && top;
        if (!hasWall && prevHasWall)
        {
            if (timer < maxNoWallTick)
            {
                timer++;
                hasWall = true;
            }
            else timer = 0;
        }
        prevHasWall = hasWall;
        lastCheckTime = now;
    }

    public void DisableSensorsForJumpOffTheWall()
    {
        disabled = true;
        Invoke(nameof(EnableSensors), disableTime);
    }

    /// <summary>Called by name after the jump-off delay.</summary>
    public void EnableSensors() => disabled = false;
}
