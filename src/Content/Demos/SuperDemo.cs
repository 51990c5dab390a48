/*
 * Builds a small test range of boxes in code, with light, camera and managers, then hands control
 * to a Director script that spawns the hero. Build reads the mode from the environment and stores
 * it on the Director, whose Start uses it to pick the spawn point. With an empty mode the follow
 * camera stays on and the player has control. With a mode set, Start turns that camera off and
 * registers virtual inputs, and LateUpdate then plays the move from a clock and a stage counter,
 * placing the camera itself.
 */
using Game.GlobalComponent;
using System.Numerics;
using Cityborne.Content.Player;
using Cityborne.Content.Props;
using Cityborne.Engine;
using Game.Character;
using Game.Character.CharacterController;
using Game.Character.Superpowers;

namespace Cityborne.Content.Demos;

/// <summary>
/// The hero's powers beside a building with a ledge and some crates. Right mouse shoots the rope
/// through the screen centre, F flies, Q kicks, 4 fires the beam; WASD, Shift, Space as on foot.
/// SUPER_DEMO=rope|climb|fly|glide|beam|drag plays one move by itself.
/// </summary>
public static class SuperDemo
{
    public const string ModeVariable = "SUPER_DEMO";
    /// <summary>
    /// Centre of the building's front face at ground level. The building is 16 deep and centred 8
    /// behind this point, so it spans z 25 to 41, and the ledge, the climb start and the rope aim
    /// are all placed from here.
    /// </summary>
    public static readonly Vector3 Facade = new(0f, 0f, 25f);
    public const float BuildingHeight = 18f;

    [DemoScene("SuperDemo")]
    public static void Build(Scene scene)
    {
        var host = EngineHost.Current;
        GameLayers.Apply(host);
        // Spawn looks this template up later; registering is skipped when an earlier scene has
        // already done it.
        if (!host.Templates.Contains("Player")) People.PeopleContent.Register(host);
        Material Lit(Color c) => new(Shader.standard) { color = c };
        // The position is the box's centre, so a box standing on the ground needs y at half its
        // height. Without a body it gets a collider and no Rigidbody, so it stays fixed.
        GameObject Box(string name, Vector3 at, Vector3 size, int layer, Color color, bool body = false)
        {
            var go = new GameObject(name) { layer = layer };
            go.transform.position = at;
            go.AddComponent<BoxCollider>().size = size;
            if (body) go.AddComponent<Rigidbody>().mass = 40f;
            ShapeVisuals.Dress(go, Lit(color));
            return go;
        }

        Box("Ground", new Vector3(0f, -0.5f, 20f), new Vector3(200f, 1f, 200f), GameLayers.Terrain, new Color(0.45f, 0.5f, 0.45f));
        Box("Building", new Vector3(0f, BuildingHeight / 2f, Facade.Z + 8f), new Vector3(16f, BuildingHeight, 16f), GameLayers.ComplexStaticObject, new Color(0.62f, 0.58f, 0.66f));
        // The top lies at 9.8 + 0.2 = 10, and the depth runs from z 23.8 to the facade at 25, so a
        // climber going straight up from the "climb" start meets it from below.
        Box("Ledge", new Vector3(0f, 9.8f, Facade.Z - 0.6f), new Vector3(16f, 0.4f, 1.2f), GameLayers.SimpleStaticObject, new Color(0.8f, 0.78f, 0.7f));
        Box("Tower", new Vector3(-22f, 15f, 40f), new Vector3(8f, 30f, 8f), GameLayers.ComplexStaticObject, new Color(0.55f, 0.6f, 0.7f));
        Box("Low wall", new Vector3(6f, 0.45f, 8f), new Vector3(4f, 0.9f, 0.6f), GameLayers.SimpleStaticObject, new Color(0.7f, 0.6f, 0.5f));
        for (int i = 0; i < 4; i++)
            Box("Crate" + i, new Vector3(-6f + i * 1.5f, 0.5f, 14f), Vector3.One, GameLayers.BigDynamic, new Color(0.7f, 0.5f, 0.25f), body: true);

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.transform.rotation = Quat.Euler(50f, -30f, 0f);
        RenderSettings.sun = sun;

        Audio.GameAudioObjects.CreatePointSoundManager();
        GamePlay.PowerBlast.Install();
        new GameObject("PlayerInteractionsManager").AddComponent<PlayerInteractionsManager>();
        new GameObject("PlayerManager").AddComponent<PlayerManager>();
        // The tag is what lets Camera.main find this camera; the Director dereferences that result
        // without a null check.
        var cam = new GameObject("Main Camera") { tag = GameTags.MainCamera }.AddComponent<Camera>();
        cam.farClipPlane = 400f;
        cam.gameObject.AddComponent<SimpleFollowCamera>();
        // An unset variable becomes an empty string, which means free play. The mode has to be in
        // place before Start runs, because the spawn point depends on it.
        new GameObject("SuperDirector").AddComponent<Director>().mode = Environment.GetEnvironmentVariable(ModeVariable) ?? "";
    }

    /// <summary>Spawns the hero with every power owned and, with a mode set, plays that move.</summary>
    public sealed class Director : Script
    {
        public string mode = "";
        [NotCopied] private Game.Character.CharacterController.Player? hero;
        [NotCopied] private SimpleFollowCamera? follow;
        /// <summary>
        /// Seconds of scripted play, summed in LateUpdate and not reset between stages, so the
        /// thresholds there are absolute times.
        /// </summary>
        [NotCopied] private float t;
        /// <summary>
        /// Progress of the scripted button press: 0 is before it, 1 is held, 2 is released. Climb
        /// and glide press nothing and leave it at 0.
        /// </summary>
        [NotCopied] private int stage;
        [NotCopied] private VirtualButton? rope, fly, beam, sprint;
        [NotCopied] private VirtualAxis? vertical;

        protected override void Start()
        {
            // Climb starts 0.6 in front of the facade and 2.5 up, glide starts 60 up in open air,
            // and beam starts 8 short of the crates on their near side. Rope, drag, fly, free play
            // and unknown names share the last case.
            var start = mode switch
            {
                "climb" => new Vector3(0f, 2.5f, Facade.Z - 0.6f),
                "glide" => new Vector3(-40f, 60f, -30f),
                "beam" => new Vector3(0f, 0f, 6f),
                _ => new Vector3(2f, 0f, 2f),
            };
            hero = Spawn(start);
            GamePlay.PowerBlast.DressBeam(hero);
            var motor = hero.AnimController!;
            motor.useRope = motor.enableClimbWalls = motor.useSuperFly = motor.useRopeWhileFlying = true;
            follow = Camera.main!.GetComponent<SimpleFollowCamera>();
            follow!.target = hero.transform;
            hero.SetCamera(follow.transform);
            motor.cameraTransform = follow.transform;
            // Free play ends here with the virtual inputs still null. LateUpdate returns on the
            // same condition, which is why it can use them without checks.
            if (mode.Length == 0) return;
            // Two scripts moving one camera would undo each other's framing, and the rope shot
            // depends on where the camera points.
            follow.enabled = false;
            rope = VirtualInput.RegisterButton("ShootRope");
            fly = VirtualInput.RegisterButton("Fly");
            beam = VirtualInput.RegisterButton("superPower4");
            sprint = VirtualInput.RegisterButton("Sprint");
            vertical = VirtualInput.RegisterAxis("Vertical");
        }

        /// <summary>
        /// The model and its animator controller come from the "Player" template. If there is no
        /// template both are null, the hero is built without them, and a plain red shape makes him
        /// visible.
        /// </summary>
        private static Game.Character.CharacterController.Player Spawn(Vector3 at)
        {
            var template = EngineHost.Current.Templates.Get("Player");
            var model = template != null ? Instantiate(template) : null;
            var parts = new PlayerParts { model = model, controller = model?.GetComponent<Animator>()?.runtimeAnimatorController };
            var p = PlayerBuilder.Build(at, Quaternion.Identity, parts);
            if (model == null) ShapeVisuals.Dress(p.gameObject, new Material(Shader.standard) { color = new Color(0.8f, 0.2f, 0.2f) });
            return p;
        }

        protected override void LateUpdate()
        {
            // Time does not advance in free play or before the hero exists, so a scripted move
            // starts its count from the first frame that has both.
            if (hero == null || mode.Length == 0) return;
            t += Time.deltaTime;
            var cam = Camera.main!.transform;
            var motor = hero.AnimController!;
            var p = hero.transform.position;
            switch (mode)
            {
                case "rope":
                case "drag":
                    if (stage == 0)
                    {
                        // Over the shoulder toward the anchor, so the screen centre aims at it.
                        var aim = mode == "rope" ? new Vector3(0f, 9f, Facade.Z) : new Vector3(-3f, 0.5f, 14f);
                        cam.position = p + new Vector3(0.6f, 1.8f, -2.5f);
                        cam.LookAt(aim);
                        // The camera was aimed just above in this same frame. From the press until
                        // the release nothing here moves it, so the aim holds while the rope is
                        // fired; the side view takes over at stage 2.
                        if (t > 0.6f) { rope!.Pressed(); stage = 1; }
                    }
                    else
                    {
                        // Held a few frames so a physics step sees it.
                        if (stage == 1 && t > 0.75f) { rope!.Released(); stage = 2; }
                        if (stage == 2) Side(cam, p, 9f);
                    }
                    break;
                case "climb":
                    // Forward is pushed from 0.3 seconds on, or earlier if he is already on the
                    // wall. The short wait lets him settle at the spawn point first.
                    vertical!.Update(motor.IsWallClimbing || t > 0.3f ? 1f : 0f);
                    Side(cam, p, 8f);
                    break;
                case "fly":
                    // The else keeps press and release in different frames even after a long one:
                    // if t jumps from 0.3 to 0.9, this frame presses and the next releases.
                    if (stage == 0 && t > 0.4f) { fly!.Pressed(); stage = 1; }
                    else if (stage == 1 && t > 0.5f) { fly!.Released(); stage = 2; }
                    if (stage == 2 && t > 1f) vertical!.Update(1f);
                    // Looking up past him, so he climbs away from the ground where the camera looks.
                    cam.position = p + new Vector3(-7f, 0.5f, -4f);
                    // The target is 2.5 higher than the camera over about 12.2 of ground distance,
                    // a view of roughly 12 degrees upward.
                    cam.LookAt(p + new Vector3(0f, 3f, 6f));
                    break;
                case "glide":
                    cam.position = p + new Vector3(-6f, 2.5f, -5f);
                    cam.LookAt(p + Vector3.UnitY);
                    break;
                case "beam":
                    if (stage == 0 && t > 0.5f) { beam!.Pressed(); stage = 1; }
                    else if (stage == 1 && t > 0.6f) { beam!.Released(); stage = 2; }
                    cam.position = p + new Vector3(7f, 2.5f, -1.5f);
                    cam.LookAt(p + new Vector3(0f, 1.2f, 4.5f));
                    // The side view's centre is not where he shoots: the crosshair is held on the nearest crate.
                    if (GameObject.Find("Crate3") is { } crate)
                        motor.ropeAimPosition = Camera.main!.WorldToScreenPoint(crate.transform.position);
                    break;
            }
        }

        /// <summary>
        /// Views the hero from the side and a little behind, looking at a point 1 above his feet. A
        /// distance of 9 gives the offset (9, 2, -5.4).
        /// </summary>
        private static void Side(Transform cam, Vector3 p, float distance)
        {
            cam.position = p + new Vector3(distance, 2f, -distance * 0.6f);
            cam.LookAt(p + Vector3.UnitY);
        }
    }
}
