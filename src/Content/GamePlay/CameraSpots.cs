using System.Numerics;
using Cityborne.Content.City;
using Cityborne.Engine;
using Game.Character.CharacterController;

namespace Cityborne.Content.GamePlay;

/// <summary>
/// Places in the city where the camera meets the scenery, for the camera script and the tests: a plain
/// facade to stand against, a building corner to stand beside with the camera behind it, and a tree
/// whose crown the camera rises into when it looks down.
/// </summary>
public static class CameraSpots
{
    /// <summary>What the camera must neither stand in nor look through: the city's solids, not the hero.</summary>
    public static int Solids => PlayerBuilder.GroundMask;

    /// <summary>A point on a tall facade off its door side, its outward normal, with open sidewalk in front; nearest to <paramref name="near"/>.</summary>
    public static (Vector3 wall, Vector3 normal) Facade(CityLayout city, Vector3 near) =>
        (from b in city.Buildings
         let f = b.Parts[0].Footprint
         where b.Parts[0].Top - b.Parts[0].Bottom > 8f && f.Width > 10f && f.Depth > 10f
         let door = Vector3.Transform(Vector3.UnitZ, Quat.Euler(0, city.Doors[b.Index].Yaw, 0))
         from side in Enumerable.Range(0, 4)
         let n = Normal(side)
         where Vector3.Dot(n, door) < 0.5f
         let edge = side < 2 ? (side == 0 ? f.MaxX : f.MinX) : (side == 2 ? f.MaxZ : f.MinZ)
         let mid = side < 2 ? new Vector3(edge, CityGenerator.SidewalkTop, f.Center.Y) : new Vector3(f.Center.X, CityGenerator.SidewalkTop, edge)
         where !Physics.CheckCapsule(mid + n * 1.2f + new Vector3(0, 1.2f, 0), mid + n * 1.2f + new Vector3(0, 2.5f, 0), 0.9f, Solids, QueryTriggerInteraction.Ignore)
         orderby Vector3.Distance(mid, near)
         select (mid, n)).First();

    /// <summary>
    /// A building, a point beside one of its corners and a facing such that the camera behind the hero at
    /// the rig's distance and pitch looks across the corner from open ground; nearest to <paramref name="near"/>.
    /// </summary>
    public static (int building, Vector3 at, Vector3 facing) Corner(CityLayout city, Vector3 near)
    {
        float pitch = GameCameraRig.Pitch * Mathf.Deg2Rad, height = GamePlayRig.CameraTargetHeight;
        return (from b in city.Buildings
                let f = b.Parts[0].Footprint
                from sx in new[] { -1, 1 }
                from sz in new[] { -1, 1 }
                let corner = new Vector3(sx > 0 ? f.MaxX : f.MinX, CityGenerator.SidewalkTop, sz > 0 ? f.MaxZ : f.MinZ)
                let nx = new Vector3(sx, 0, 0)
                let nz = new Vector3(0, 0, sz)
                let at = corner + nx * 1.0f - nz * 2.0f
                let back = Vector3.Normalize(nz - nx)
                let look = at + new Vector3(0, height, 0)
                let camera = look + back * GameCameraRig.Distance * MathF.Cos(pitch) + new Vector3(0, GameCameraRig.Distance * MathF.Sin(pitch), 0)
                where !Physics.CheckCapsule(at + new Vector3(0, 1f, 0), at + new Vector3(0, 2f, 0), 0.6f, Solids, QueryTriggerInteraction.Ignore)
                      && !Physics.CheckSphere(camera, 1f, Solids, QueryTriggerInteraction.Ignore)
                      && Physics.RaycastAll(look, camera - look, Vector3.Distance(camera, look), Solids, QueryTriggerInteraction.Ignore)
                          .All(h => h.collider.GetComponent<CityFadeSource>()?.BuildingOf(h.collider) == b.Index)
                orderby Vector3.Distance(at, near)
                select (b.Index, at, -back)).First();
    }

    /// <summary>Pitch (degrees, looking down) at which <see cref="Tree"/>'s camera stands in the crown.</summary>
    public const float SteepPitch = 35f;

    /// <summary>
    /// A tree, a point a few metres from it and a facing away from it such that the camera behind the hero
    /// passes under the crown at the rig's pitch but stands in it looking down at <see cref="SteepPitch"/>,
    /// with a clear view of him over or beside the trunk; nearest to <paramref name="near"/>.
    /// </summary>
    public static (GameObject tree, Vector3 at, Vector3 facing) Tree(Vector3 near)
    {
        var trees = EngineObject.FindObjectsOfType<MeshRenderer>(true).Where(r => r.gameObject.name == "Tree").Select(r => r.gameObject);
        Vector3 Camera(Vector3 look, Vector3 facing, float pitchDegrees)
        {
            float p = pitchDegrees * Mathf.Deg2Rad;
            return look - facing * GameCameraRig.Distance * MathF.Cos(p) + new Vector3(0, GameCameraRig.Distance * MathF.Sin(p), 0);
        }
        return (from t in trees
                let p = t.transform.position
                let crown = p + Vector3.Transform(CityColliders.CrownCentre, t.transform.rotation)
                from a in Enumerable.Range(0, 16)
                from gap in new[] { 2.5f, 3f, 3.5f }
                from turn in new[] { 0f, 15f, -15f }
                let dir = new Vector3(MathF.Sin(a * MathF.PI / 8f), 0, MathF.Cos(a * MathF.PI / 8f))
                let stand = p + dir * gap
                let facing = Vector3.Transform(dir, Quat.Euler(0, turn, 0))
                let look = stand + new Vector3(0, GamePlayRig.CameraTargetHeight, 0)
                let steep = Camera(look, facing, SteepPitch)
                where Vector3.Distance(steep, crown) < CityColliders.CrownRadius
                      && SegmentDistance(crown, look, Camera(look, facing, GameCameraRig.Pitch)) > CityColliders.CrownRadius + 0.3f
                      && !Physics.CheckCapsule(stand + new Vector3(0, 1f, 0), stand + new Vector3(0, 2f, 0), 0.7f, Solids, QueryTriggerInteraction.Ignore)
                      && !Physics.CheckSphere(steep, 0.8f, Solids, QueryTriggerInteraction.Ignore)
                      && !Physics.Linecast(look, steep, Solids, QueryTriggerInteraction.Ignore)
                orderby Vector3.Distance(stand, near)
                select (t, stand, facing)).First();
    }

    private static float SegmentDistance(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float t = Mathf.Clamp01(Vector3.Dot(p - a, ab) / ab.LengthSquared());
        return Vector3.Distance(p, a + ab * t);
    }

    /// <summary>Puts the hero at a point facing a direction, and the camera straight behind him again.</summary>
    public static void Teleport(GamePlayRig rig, Vector3 at, Vector3 facing)
    {
        var hero = rig.Player!.transform;
        hero.gameObject.SetActive(false);
        hero.SetPositionAndRotation(at, Quat.LookRotation(facing with { Y = 0f }, Vector3.UnitY));
        hero.gameObject.SetActive(true);
        Physics.SyncTransforms();
        rig.CameraManager?.GetCurrentCameraMode()?.Reset();
    }

    private static Vector3 Normal(int side) => side switch { 0 => Vector3.UnitX, 1 => -Vector3.UnitX, 2 => Vector3.UnitZ, _ => -Vector3.UnitZ };
}
