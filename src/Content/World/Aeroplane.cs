/*
 * Builds a closed four-corner route above the city and an airliner that starts on it. The corners
 * become node objects under a route root, and one array of their transforms is given to both the
 * move handler on the plane and the AeroplaneEnvHandler on the root. Build returns the move
 * handler; the mesh is made afresh on each call.
 */
using System.Numerics;
using Cityborne.Content.City;
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Cityborne.Content.World;

/// <summary>An airliner looping high over the city: scenery with no collider.</summary>
public static class Aeroplane
{
    public const float Height = 120f, Speed = 45f, TurnRate = 0.6f;
    private static readonly Color Hull = new(0.88f, 0.9f, 0.93f), Tail = new(0.75f, 0.2f, 0.18f);

    public static AeroplaneEnvMoveHandler Build(CityLayout city)
    {
        var root = new GameObject("Aeroplane route");
        var b = city.Bounds;
        // Taken off each side, so the route covers the middle 70% of the city: with a width of
        // 1000, x runs from MinX + 150 to MaxX - 150.
        float inset = 0.15f;
        float x0 = b.MinX + b.Width * inset, x1 = b.MaxX - b.Width * inset, z0 = b.MinZ + b.Depth * inset, z1 = b.MaxZ - b.Depth * inset;
        // Listed in order round the rectangle, so neighbouring nodes share a side; the third is
        // higher, at 140.
        var corners = new[] { new Vector3(x0, Height, z0), new Vector3(x1, Height, z0), new Vector3(x1, Height + 20f, z1), new Vector3(x0, Height, z1) };
        var nodes = new Transform[corners.Length];
        for (int i = 0; i < corners.Length; i++)
        {
            var n = new GameObject($"Node {i}");
            n.transform.SetParent(root.transform, false);
            n.transform.position = corners[i];
            nodes[i] = n.transform;
        }
        var plane = new GameObject("Aeroplane");
        // Starts at the last corner, turned towards the first, so the closing side is the one
        // ahead of it.
        plane.transform.position = corners[^1];
        plane.transform.rotation = Quat.LookRotation(corners[0] - corners[^1]);
        plane.AddComponent<MeshFilter>().sharedMesh = Mesh();
        plane.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.standard) { name = "Aeroplane", color = Color.white };
        var move = plane.AddComponent<AeroplaneEnvMoveHandler>();
        move.MoveNodes = nodes;
        // Two members differing only in case: speed takes the 45, Speed the turn rate of 0.6.
        move.speed = Speed;
        move.Speed = TurnRate;
        var refs = root.AddComponent<AeroplaneEnvHandler>();
        refs.Aeroplane = [plane.transform];
        refs.MovePoints1 = nodes;
        return move;
    }

    private static Mesh Mesh()
    {
        var mb = new MeshBuilder();
        // The colour is set before the box is added, and the nose points along +Z to match
        // LookRotation, which puts the tail at negative z.
        void B(Vector3 c, Vector3 s, Color col) { mb.color = col; CityBatch.AddBox(mb, c, s, 0f, true, true); }
        B(new Vector3(0f, 0f, 0f), new Vector3(4f, 4f, 36f), Hull);
        B(new Vector3(0f, -0.6f, 2f), new Vector3(34f, 0.5f, 6f), Hull);
        B(new Vector3(0f, 0.2f, -15f), new Vector3(12f, 0.4f, 3f), Hull);
        B(new Vector3(0f, 3.5f, -15.5f), new Vector3(0.5f, 6f, 4f), Tail);
        B(new Vector3(-7f, -2f, 4f), new Vector3(2f, 2f, 5f), Hull);
        B(new Vector3(7f, -2f, 4f), new Vector3(2f, 2f, 5f), Hull);
        return mb.ToMesh("Aeroplane");
    }
}
