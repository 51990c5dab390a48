/*
 * Builds a small test scene in code and plays it with no user input. Build lays out the boxes, the
 * camera and the camera manager; after that DemoWalker moves the hero from corner to corner each
 * frame and turns his heading into a stick value relative to the camera. The value travels through
 * one shared WalkerInput: the walker writes it and the camera manager holds the same object as its
 * ICameraInput. The manager is wired up while its object is inactive and switched on last, so its
 * references are set before it goes live.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character;

namespace Cityborne.Content.Demos;

/// <summary>
/// A hero walks a loop between a few blocks while the on-foot camera follows him: it swings toward his
/// running direction, closes in at walls and fades the glass pane that comes between them.
/// CAMERA_CROSSHATCH=1 puts the pencil cross-hatch filter on the camera (with a label on top that it
/// leaves alone, as it leaves all 2D UI).
/// </summary>
public static class CameraDemo
{
    /// <summary>
    /// Only the exact texts "1" and "true" count; an unset variable reads as null and gives false,
    /// and so does "TRUE".
    /// </summary>
    public static bool Crosshatch => Environment.GetEnvironmentVariable("CAMERA_CROSSHATCH") is "1" or "true";

    [DemoScene("CameraDemo")]
    public static void Build(Scene scene)
    {
        // Render settings are static, so the reset has to come before the fog and sun assignments
        // or it would undo them.
        RenderSettings.Reset();
        RenderSettings.fog = true;
        RenderSettings.fogStartDistance = 40f;
        RenderSettings.fogEndDistance = 160f;
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.intensity = 1.1f;
        sun.transform.rotation = Quat.Euler(45f, -35f, 0f);
        RenderSettings.sun = sun;

        // A centre of -0.05 with a thickness of 0.1 puts the top face at y = 0. The blocks stand
        // on it because each has its centre at half its height.
        Box("Ground", new Vector3(0, -0.05f, 0), new Vector3(80, 0.1f, 80), new Color(0.42f, 0.6f, 0.34f));
        Box("Block A", new Vector3(-6, 2.5f, 6), new Vector3(5, 5, 5), new Color(0.78f, 0.42f, 0.3f));
        Box("Block B", new Vector3(6, 1.5f, 6), new Vector3(4, 3, 4), new Color(0.35f, 0.5f, 0.7f));
        Box("Block C", new Vector3(6, 3.5f, -6), new Vector3(4, 7, 4), new Color(0.86f, 0.78f, 0.55f));
        Box("Block D", new Vector3(-6, 1f, -6), new Vector3(3, 2, 6), new Color(0.5f, 0.5f, 0.54f));
        // The pane spans x -1.5 to 1.5 at z = 2.5, across the walker's leg from (0, 9.5) to (0,
        // -2), so the hero passes through it on each lap.
        var glass = Box("Glass", new Vector3(0, 1.5f, 2.5f), new Vector3(3, 3, 0.1f), new Color(0.6f, 0.85f, 0.95f));
        glass.AddComponent<TransparentCollision>();

        var hero = Box("Hero", new Vector3(0, 0.9f, -9.5f), new Vector3(0.6f, 1.8f, 0.4f), new Color(0.85f, 0.2f, 0.22f));
        hero.tag = "Player";
        var target = new GameObject("CameraTarget");
        target.transform.SetParent(hero.transform, false);
        // The parent's scale applies to this offset: 0.45 * 1.8 = 0.81 above the hero's centre, or
        // 1.71 above the ground.
        target.transform.localPosition = new Vector3(0, 0.45f, 0); // chest height, in the hero's scaled space
        var walker = hero.AddComponent<DemoWalker>();

        var root = new GameObject(CameraInstance.RootName);
        // Camera.main finds the camera by this tag; without it DemoWalker would never update the
        // stick.
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.farClipPlane = 200f;
        camGo.transform.position = new Vector3(0, 3, -16);
        if (Crosshatch)
        {
            camGo.AddComponent<Game.PostEffect.PostEffectDrawingCrosshatch>();
            camGo.AddComponent<Label>().text = "Cross-hatch filter on";
        }

        Child<CameraCollision>(root, "CameraCollision");
        var onFoot = Child<ThirdPersonCameraModeBIG>(root, "ThirdPersonMode");
        var look = onFoot.gameObject.AddComponent<Game.Character.Configuration.ThirdPersonConfigBIG>();
        // A wider view than the close authored default, so the blocks show around the hero.
        look.SetFloat("Default", "Distance", 5.5f);
        look.SetFloat("Default", "DefaultYRotation", 14f);
        look.SetFloat("Default", "FollowCoef", 3f);

        var managerGo = new GameObject("CameraManager");
        // Keep the object inactive until the four fields below are assigned, so the manager cannot
        // start with missing references.
        managerGo.SetActive(false);
        managerGo.transform.SetParent(root.transform, false);
        var manager = managerGo.AddComponent<CameraManager>();
        manager.ViewCamera = cam;
        manager.CameraTarget = target.transform;
        manager.ActivateModeOnStart = onFoot;
        manager.CameraInput = walker.Input;
        managerGo.SetActive(true);
    }

    private static T Child<T>(GameObject root, string name) where T : Component
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        return go.AddComponent<T>();
    }

    private static GameObject Box(string name, Vector3 centre, Vector3 size, Color c)
    {
        var go = GameObject.CreatePrimitive(PrimitiveType.Cube);
        go.name = name;
        go.transform.position = centre;
        go.transform.localScale = size;
        go.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.standard) { color = c };
        // Adds a collider only when the primitive came without one, so a box does not end up with
        // two.
        if (go.GetComponent<Collider>() == null) go.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>A line of 2D text in the corner, every frame.</summary>
    private sealed class Label : Script
    {
        public string text = "";

        protected override void Update()
        {
            var list = DrawList2D.For(EngineHost.Current);
            list.FillRect(new Rect(12, 12, 250, 34), new Color(0.1f, 0.3f, 0.8f), 6f);
            list.Text(text, new Rect(22, 18, 230, 24), 20, Color.white);
        }
    }

    /// <summary>Walks a loop of corners and reports his stick as a player would push it.</summary>
    private sealed class DemoWalker : Script
    {
        private static readonly Vector3[] Corners = [new(0, 0.9f, -9.5f), new(9.5f, 0.9f, -9.5f), new(9.5f, 0.9f, 9.5f), new(0, 0.9f, 9.5f), new(0, 0.9f, -2f), new(-9.5f, 0.9f, -2f), new(-9.5f, 0.9f, -9.5f)];
        public readonly WalkerInput Input = new();
        /// <summary>
        /// Starts at 1 because Build places the hero on corner 0.
        /// </summary>
        private int next = 1;

        protected override void Update()
        {
            var to = Corners[next] - transform.position;
            to.Y = 0;
            float step = 3.5f * Time.deltaTime;
            // Snapping when the rest is no longer than one step stops him overshooting and
            // circling the corner. It also catches a distance of zero, so Normalize below gets a
            // usable vector. The stick keeps its last value for that frame.
            if (to.Length() <= step) { transform.position = Corners[next]; next = (next + 1) % Corners.Length; return; }
            var dir = Vector3.Normalize(to);
            transform.position += dir * step;
            transform.rotation = Quat.Slerp(transform.rotation, Quat.LookRotation(dir), 8f * Time.deltaTime);
            var cam = Camera.main?.transform;
            if (cam == null) return;
            var f = Game.Character.Utils.Math.VectorXZ(cam.forward);
            var r = Game.Character.Utils.Math.VectorXZ(cam.right);
            // Splits the world heading into camera right (X) and camera forward (Y). With a level
            // camera looking along +Z, walking toward +X gives (1, 0) and walking away from the
            // camera gives (0, 1).
            Input.Stick = new Vector2(Vector3.Dot(dir, r), Vector3.Dot(dir, f));
        }
    }

    /// <summary>
    /// Move passes on what DemoWalker last stored; the other answers are constant, so the hero's
    /// walking is the only input that changes. GameUpdate is empty because the walker writes Stick
    /// in its own Update.
    /// </summary>
    private sealed class WalkerInput : ICameraInput
    {
        public Vector2 Stick;
        public void GameUpdate() { }
        public Vector2? Rotate => Vector2.Zero;
        public Vector2 LookAxes => Vector2.Zero;
        public Vector2? Move => Stick;
        public bool? Reset => false;
        public bool? Aim => false;
        public bool? Crouch => false;
        public bool? Walk => null;
        public bool? Sprint => null;
        public Vector3? WaypointPos => null;
    }
}
