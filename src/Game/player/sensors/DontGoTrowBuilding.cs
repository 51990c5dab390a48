using System.Numerics;
using Cityborne.Engine;

namespace Game.Character.CharacterController;

/// <summary>
/// A volume inside a building: a player who gets in is put down on open ground nearby. The tries
/// form a random walk; a spot counts only when the ray down meets ground first and the player's
/// capsule fits there, so he never lands inside or on top of another building. With no spot found
/// he stays where he is.
/// </summary>
public sealed class DontGoTrowBuilding : Script
{
    public const int MaxTries = 131;
    public const int GroundLayer = 8;
    public const float RayHeight = 10f;
    public const float PlaceAbove = 1f;
    public const int MinStep = 5, MaxStep = 9;

    /// <summary>The random source of the walk; tests fix it.</summary>
    public Func<float> Random01 = () => Cityborne.Engine.Random.value;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.tag != "Player") return;
        var body = other.attachedRigidbody;
        var t = body != null ? body.transform : other.transform;
        if (TryFindGround(t.position, other, out var spot))
        {
            if (body != null) { body.position = spot; body.velocity = Vector3.Zero; }
            else t.position = spot;
        }
    }

    /// <summary>The escape point: 1 m above the first open ground of the walk.</summary>
    public bool TryFindGround(Vector3 start, Collider? player, out Vector3 spot)
    {
        var point = start;
        float radius = player is CapsuleCollider c ? c.radius : 0.3f;
        float height = player is CapsuleCollider cc ? cc.height : 1.8f;
        for (int i = 0; i < MaxTries; i++)
        {
            float step = MinStep + MathF.Min(MaxStep - MinStep, MathF.Floor(Random01() * (MaxStep - MinStep + 1)));
            float angle = Random01() * MathF.PI * 2f;
            point += new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * step;
            var from = new Vector3(point.X, point.Y + RayHeight, point.Z);
            if (!Physics.Raycast(from, -Vector3.UnitY, out var hit, float.PositiveInfinity, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)) continue;
            if (hit.collider.gameObject.layer != GroundLayer) continue;
            var foot = hit.point + Vector3.UnitY * PlaceAbove;
            var bottom = foot + Vector3.UnitY * radius;
            var top = foot + Vector3.UnitY * MathF.Max(radius, height - radius);
            if (Physics.CheckCapsule(bottom, top, radius * 0.9f, Physics.DefaultRaycastLayers & ~(1 << GroundLayer), QueryTriggerInteraction.Ignore)) continue;
            spot = foot;
            return true;
        }
        spot = start;
        return false;
    }
}
