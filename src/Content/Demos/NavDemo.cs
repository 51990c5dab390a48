/*
 * Bakes a navigation mesh from boxes at start-up and sets five agents walking on it. Build creates
 * each visible box together with a matching bake source, builds and adds the mesh data, draws its
 * triangulation, and only then creates the agents. Each agent's body carries a PathLine that
 * redraws its route in LateUpdate, while a single ClickToWalk holds the list of agents and gives
 * them destinations in Update.
 */
using System.Numerics;
using Cityborne.Engine;

namespace Cityborne.Content.Demos;

/// <summary>
/// Agents walking around blocks to points clicked on the ground, with the baked mesh and each
/// agent's path drawn. Headless, the agents pick random points on the mesh instead of clicks.
/// </summary>
public static class NavDemo
{
    [DemoScene("NavDemo")]
    public static void Build(Scene scene)
    {
        ContentLook.SetUpLook(60f, 160f);
        ContentLook.Sun();

        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.transform.position = new Vector3(0f, 48f, -46f);
        cam.transform.LookAt(new Vector3(0f, 0f, 2f));

        var sources = new List<NavMeshBuildSource>();
        var ground = new Material(Shader.standard) { color = new Color(0.74f, 0.71f, 0.66f) };
        Box(new Vector3(0, -0.1f, 0), new Vector3(70, 0.2f, 70), ground);
        // The bake sees only the sources and not the scene objects, so centre and size must equal
        // those of the visible box. The top surface lies at y = 0, the height ClickToWalk
        // intersects.
        sources.Add(NavMeshBuildSource.Box(new Vector3(0, -0.1f, 0), new Vector3(70, 0.2f, 70)));

        // The fixed seed gives the same blocks on each run.
        var rng = new System.Random(3);
        Color[] facades = [new(0.86f, 0.76f, 0.58f), new(0.70f, 0.36f, 0.29f), new(0.45f, 0.51f, 0.58f), new(0.32f, 0.58f, 0.58f)];
        for (int x = -2; x <= 2; x++)
            for (int z = -2; z <= 2; z++)
            {
                // Keeps the cells of a checkerboard except the middle one, which makes 12 blocks.
                // Diagonal neighbours are 13 apart on both axes and at most 10 wide, so a gap of 3
                // or more stays open to walk through.
                if ((x + z) % 2 != 0 || (x == 0 && z == 0)) continue;
                var size = new Vector3(7 + rng.Next(4), 3 + rng.Next(9), 7 + rng.Next(4));
                var centre = new Vector3(x * 13f, size.Y * 0.5f, z * 13f);
                Box(centre, size, new Material(Shader.standard) { color = facades[rng.Next(facades.Length)] });
                sources.Add(NavMeshBuildSource.Obstacle(centre, size, Quaternion.Identity));
            }

        var settings = NavMeshBuildSettings.Default;
        settings.cellSize = 0.4f;
        // The bounds are a little wider than the 70-unit ground and reach 15 up, above the tallest
        // block at 11, so no source is cut off.
        var data = NavMeshBuilder.Build(sources, settings, new Bounds(Vector3.Zero, new Vector3(72, 30, 72)));
        // Has to come before the triangulation is read and the agents are created, since both
        // depend on the mesh being there.
        NavMesh.AddNavMeshData(data);
        DrawMesh(NavMesh.CalculateTriangulation());

        var colours = new[] { new Color(0.9f, 0.2f, 0.2f), new Color(0.2f, 0.4f, 0.9f), new Color(0.95f, 0.75f, 0.15f), new Color(0.2f, 0.7f, 0.3f), new Color(0.6f, 0.3f, 0.8f) };
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < colours.Length; i++)
        {
            var body = GameObject.CreatePrimitive(PrimitiveType.Capsule);
            body.name = "Agent " + i;
            body.transform.position = new Vector3(-30f + i * 2f, 1f, -30f);
            body.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.standard) { color = colours[i] };
            var agent = body.AddComponent<NavMeshAgent>();
            agent.speed = 4f + i * 0.4f;
            // Matches the starting height of 1, keeping the capsule's centre above the mesh
            // instead of sinking it to ground level.
            agent.baseOffset = 1f;
            agents.Add(agent);
            var line = new GameObject("Path " + i).AddComponent<LineRenderer>();
            line.startWidth = line.endWidth = 0.25f;
            line.startColor = line.endColor = colours[i];
            line.sharedMaterial = new Material(Shader.unlit) { color = Color.white };
            // Sits on the body and not on the line's object, because PathLine looks for the
            // NavMeshAgent beside itself.
            body.AddComponent<PathLine>().line = line;
        }
        new GameObject("Director").AddComponent<ClickToWalk>().agents = agents;
    }

    private static void Box(Vector3 centre, Vector3 size, Material m)
    {
        var go = GameObject.CreatePrimitive(PrimitiveType.Cube);
        go.transform.position = centre;
        go.transform.localScale = size;
        go.GetComponent<MeshRenderer>()!.sharedMaterial = m;
    }

    private static void DrawMesh(NavMeshTriangulation tri)
    {
        // Raised by 0.05 so that the transparent overlay does not flicker against the ground at y
        // = 0.
        var mesh = new Mesh { vertices = tri.vertices.Select(v => v + new Vector3(0, 0.05f, 0)).ToArray(), triangles = tri.indices };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        var go = new GameObject("NavMesh debug");
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.transparent) { color = new Color(0.2f, 0.75f, 0.95f, 0.35f) };
    }

    /// <summary>Sends the agents to the clicked ground point, or to random points when nobody clicks.</summary>
    public sealed class ClickToWalk : Script
    {
        public List<NavMeshAgent> agents = new();
        private readonly System.Random rng = new(11);
        private int next;

        protected override void Update()
        {
            if (Input.GetMouseButtonDown(0) && Camera.main is { } cam)
            {
                var ray = cam.ScreenPointToRay(Input.mousePosition);
                // Only a ray that points down can meet the ground; the margin also keeps the
                // division below away from zero.
                if (ray.direction.Y < -1e-4f)
                {
                    // Solves for the distance at which the ray reaches y = 0: from a height of 48
                    // with direction Y = -0.8 that is 60 units.
                    var hit = ray.origin + ray.direction * (-ray.origin.Y / ray.direction.Y);
                    // Spreads the five agents in a row from -2.4 to 2.4 along x, so they do not
                    // all head for one point.
                    foreach (var a in agents) a.SetDestination(hit + new Vector3((agents.IndexOf(a) - 2) * 1.2f, 0, 0));
                }
            }
            // Idle agents wander, so the scene moves on its own.
            var agent = agents[next++ % agents.Count];
            // One agent is looked at per frame, in turn, so the list must not be empty. An agent
            // with more than 0.5 left to go keeps its destination, which lets a clicked walk
            // finish first.
            if (!agent.hasPath || agent.remainingDistance < 0.5f)
            {
                var p = new Vector3(rng.Next(-32, 33), 0, rng.Next(-32, 33));
                // The random point may fall inside a block, so it is moved to the nearest mesh
                // position within 4 units. If there is none, the agent waits for its next turn,
                // five frames later.
                if (NavMesh.SamplePosition(p, out var hit, 4f, NavMesh.AllAreas)) agent.SetDestination(hit.position);
            }
        }
    }

    /// <summary>Shows the agent's remaining path as a line just above the ground.</summary>
    public sealed class PathLine : Script
    {
        public LineRenderer? line;

        protected override void LateUpdate()
        {
            var agent = GetComponent<NavMeshAgent>();
            if (line == null || agent == null) return;
            var corners = agent.path.corners;
            // The count must be set before the positions are written; a path without corners sets
            // it to 0 and clears the line.
            line.positionCount = corners.Length;
            for (int i = 0; i < corners.Length; i++) line.SetPosition(i, corners[i] + new Vector3(0, 0.15f, 0));
        }
    }
}
