using Cityborne.Engine;

namespace Game.GlobalComponent;

/// <summary>Flies a scenery object round a closed loop of nodes.</summary>
public sealed class AeroplaneEnvMoveHandler : Script
{
    public const float NodeReach = 1f;

    public Transform[] MoveNodes = [];
    /// <summary>Travel speed, m/s.</summary>
    public float speed = 10f;
    /// <summary>Turn rate: the share of the turn made per second.</summary>
    public float Speed = 10f;
    [NotCopied] public int currentPoint;

    protected override void Update()
    {
        if (MoveNodes.Length == 0) return;
        if (currentPoint >= MoveNodes.Length) currentPoint = 0;
        var node = MoveNodes[currentPoint];
        if (node == null) return;
        var target = node.position;
        transform.position = Vec3.MoveTowards(transform.position, target, speed * Time.deltaTime);
        var toward = target - transform.position;
        if (toward.LengthSquared() > 1e-6f)
            transform.rotation = Quat.Slerp(transform.rotation, Quat.LookRotation(toward), Speed * Time.deltaTime);
        if (System.Numerics.Vector3.Distance(transform.position, target) <= NodeReach) currentPoint = (currentPoint + 1) % MoveNodes.Length;
    }
}

/// <summary>Authored references of the aeroplane scenery; nothing reads them.</summary>
public sealed class AeroplaneEnvHandler : Script
{
    public Transform[] Aeroplane = [], spawnpoints = [], MovePoints1 = [];
}
