/*
 * Keeps a pedestrian on a sidewalk segment between two road points and sends it on at the end.
 * Init or InitPedestrianPath sets the from point, to point and lane, and RecalcMovePoint turns
 * these into the MovePoint the base controller receives. FixedUpdate then drives SlowUpdate
 * through slowUpdateProc, which changes the segment and recalculates.
 */
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.GlobalComponent;
using Game.Traffic;
using EngineRandom = Cityborne.Engine.Random;

namespace Game.Enemy;

/// <summary>
/// The calm stroller of the sidewalks: walks to the end of its sidewalk lane, picks the next segment there,
/// and turns back once held up for more than four seconds.
/// </summary>
public class PedestrianHumanoidController : SimpleHumanoidController
{
    public const float StayTimeout = 4f, SlowPeriod = 0.5f;

    [NotCopied] private SlowUpdateProc? slowUpdateProc;
    [NotCopied] public RoadPoint? currentFromPoint, currentToPoint;
    [NotCopied] public int currentLine;
    [NotCopied] public float stayingTime;

    protected override void Awake() => slowUpdateProc = new SlowUpdateProc(SlowUpdate, SlowPeriod);

    public override void Init(BaseNPC controlledNPC)
    {
        base.Init(controlledNPC);
        // A path already given by InitPedestrianPath is kept; DeInit has to clear the points, or
        // the next Init would stop here with the old segment.
        if (currentFromPoint != null) return;
        var traffic = TrafficManager.InstanceOrNull;
        currentFromPoint = traffic?.FindClosestPedestrianPoint(controlledNPC.transform.position);
        if (currentFromPoint == null || currentFromPoint.RoadLinks.Length == 0) { currentFromPoint = null; return; }
        currentLine = EngineRandom.Range(1, Math.Max(1, currentFromPoint.LineCount) + 1);
        currentToPoint = TrafficManager.BestDestinationPoint(currentFromPoint);
        RecalcMovePoint();
    }

    public void InitPedestrianPath(RoadPoint fromPoint, RoadPoint toPoint, int line)
    {
        currentFromPoint = fromPoint;
        currentToPoint = toPoint;
        currentLine = line;
        RecalcMovePoint();
    }

    public void RecalcMovePoint()
    {
        if (currentFromPoint == null || currentToPoint == null || TrafficManager.InstanceOrNull is not { } traffic) return;
        traffic.CalcTargetSidewalkPoint(currentFromPoint, currentToPoint, currentLine, out _, out var end);
        MovePoint = end;
        stayingTime = 0f;
    }

    public override void DeInit()
    {
        currentFromPoint = currentToPoint = null;
        base.DeInit();
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        slowUpdateProc?.ProceedOnFixedUpdate();
    }

    private void SlowUpdate()
    {
        if (!IsInited || currentFromPoint == null || currentToPoint == null) return;
        // Standing still with no obstacle reported counts as having arrived.
        if (!IsMoving && (ObstacleSensor == null || ObstacleSensor.CanMove))
        {
            RoadLanes.GetNextRoute(ref currentFromPoint!, ref currentToPoint!, ref currentLine);
            RecalcMovePoint();
        }
        // RecalcMovePoint zeroes the timer, so a turn back starts a fresh wait. If each pass adds
        // 0.5 s, eight held-up passes give 4.0, which is not over the limit; the ninth gives 4.5
        // and the tenth turns round.
        if (stayingTime > StayTimeout)
        {
            (currentFromPoint, currentToPoint) = (currentToPoint, currentFromPoint);
            RecalcMovePoint();
        }
        if (IsMoving) stayingTime = 0f;
        else stayingTime += slowUpdateProc!.DeltaTime;
    }
}
