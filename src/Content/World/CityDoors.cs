using System.Numerics;
using Cityborne.Content.City;
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Cityborne.Content.World;

/// <summary>
/// Every building's door opens for the hero: every third one a garage door that rolls up, the others
/// entrance doors that swing in. Each sits in its sector, so it sleeps with it.
/// </summary>
public static class CityDoors
{
    public const float Width = 1.8f, Height = 2.4f, Thick = 0.1f;
    /// <summary>In front of the building's painted doorway, which shows dark behind an open door.</summary>
    public const float Out = 0.22f;
    public static readonly Vector3 TriggerSize = new(3.2f, 2.6f, 3.2f);
    private static readonly Color Steel = new(0.55f, 0.57f, 0.6f), Wood = new(0.42f, 0.26f, 0.16f);

    public static List<DoorOpenerOnlyPlayer> Build(CityLayout city)
    {
        var sectors = NearSectors();
        var controller = Controller();
        var material = new Material(Shader.standard) { name = "Door", color = Color.white };
        Mesh garage = Leaf(Steel, true), entrance = Leaf(Wood, false);
        var made = new List<DoorOpenerOnlyPlayer>(city.Doors.Count);
        foreach (var d in city.Doors)
        {
            bool isGarage = IsGarage(d);
            var go = new GameObject(isGarage ? $"Garage door {d.Building}" : $"Door {d.Building}") { layer = GameLayers.Default };
            if (SectorAt(sectors, d.Position) is { } sector) go.transform.SetParent(sector, false);
            go.transform.SetPositionAndRotation(d.Position, Quat.Euler(0f, d.Yaw, 0f));
            var trigger = go.AddComponent<BoxCollider>();
            trigger.isTrigger = true;
            trigger.size = TriggerSize;
            trigger.center = new Vector3(0f, TriggerSize.Y * 0.5f, TriggerSize.Z * 0.5f);
            var leaf = new GameObject("Leaf");
            leaf.transform.SetParent(go.transform, false);
            // The hinge (entrance) or the bottom edge (garage) is the leaf's origin.
            leaf.transform.localPosition = isGarage ? new Vector3(0f, 0f, Out) : new Vector3(-Width * 0.5f, 0f, Out);
            leaf.AddComponent<MeshFilter>().sharedMesh = isGarage ? garage : entrance;
            leaf.AddComponent<MeshRenderer>().sharedMaterial = material;
            var animator = go.AddComponent<Animator>();
            animator.runtimeAnimatorController = controller;
            animator.enabled = false;
            var door = go.AddComponent<DoorOpenerOnlyPlayer>();
            var motion = go.AddComponent<DoorLeafMotion>();
            motion.leaf = leaf.transform;
            motion.garage = isGarage;
            made.Add(door);
        }
        return made;
    }

    /// <summary>Every third building's door is a garage door.</summary>
    public static bool IsGarage(Door d) => d.Building % 3 == 0;

    /// <summary>The sectors' near groups by name: what is put in one sleeps and wakes with it.</summary>
    public static Dictionary<string, Transform> NearSectors()
    {
        var sectors = new Dictionary<string, Transform>();
        foreach (var t in EngineObject.FindObjectsOfType<Transform>(true))
            if (t.name.StartsWith("Sector ", StringComparison.Ordinal) && t.name.EndsWith(CityGroup.Near.ToString(), StringComparison.Ordinal)) sectors[t.name] = t;
        return sectors;
    }

    public static Transform? SectorAt(Dictionary<string, Transform> sectors, Vector3 at) =>
        sectors.GetValueOrDefault($"Sector {CitySectors.Clamped(at.X, at.Z)} {CityGroup.Near}");

    private static AnimatorController Controller()
    {
        var c = new AnimatorController("Door");
        c.AddParameter(DoorAnimator.OpenName, AnimatorControllerParameterType.Bool);
        c.AddParameter(DoorAnimator.CloseName, AnimatorControllerParameterType.Bool);
        return c;
    }

    private static Mesh Leaf(Color colour, bool garage)
    {
        var mb = new MeshBuilder();
        void B(Vector3 c, Vector3 s, Color col) { mb.color = col; CityBatch.AddBox(mb, c, s, 0f, true, true); }
        if (garage)
        {
            B(new Vector3(0f, Height * 0.5f, 0f), new Vector3(Width, Height, Thick), colour);
            for (int i = 1; i < 6; i++) B(new Vector3(0f, i * Height / 6f, Thick * 0.5f), new Vector3(Width, 0.04f, 0.02f), ContentLook.Shade(colour, 0.75f));
        }
        else
        {
            B(new Vector3(Width * 0.5f, Height * 0.5f, 0f), new Vector3(Width, Height, Thick), colour);
            B(new Vector3(Width * 0.85f, 1.05f, Thick * 0.6f), new Vector3(0.12f, 0.05f, 0.06f), new Color(0.85f, 0.75f, 0.4f));
        }
        return mb.ToMesh(garage ? "Garage door" : "Entrance door");
    }
}

/// <summary>
/// The door's animation: follows the animator's "Open" and "Close" flags, tells the door when it stands
/// fully open or closed, and sounds as it starts to move.
/// </summary>
public sealed class DoorLeafMotion : Script
{
    public const float Seconds = 0.9f, SwingDegrees = 100f;
    public Transform? leaf;
    public bool garage;
    [NotCopied] private float opened, target;
    [NotCopied] private DoorOpenerOnlyPlayer? door;
    [NotCopied] private Animator? animator;

    protected override void Start()
    {
        door = GetComponent<DoorOpenerOnlyPlayer>();
        animator = GetComponent<Animator>();
        door?.SetFullClose(true);
    }

    protected override void Update()
    {
        if (door == null || animator == null || !animator.enabled || leaf == null) return;
        float before = target;
        if (animator.GetBool(DoorAnimator.OpenName)) target = 1f;
        if (animator.GetBool(DoorAnimator.CloseName)) target = 0f;
        if (target != before) door.TurnSoundOn();
        if (opened == target) return;
        opened = Mathf.MoveTowards(opened, target, Time.deltaTime / Seconds);
        float eased = opened * opened * (3f - 2f * opened);
        if (garage)
        {
            // Rolls up into the lintel, tipping back as it goes.
            leaf.localPosition = new Vector3(0f, eased * CityDoors.Height * 0.95f, CityDoors.Out);
            leaf.localRotation = Quat.Euler(-eased * 80f, 0f, 0f);
        }
        else leaf.localRotation = Quat.Euler(0f, -eased * SwingDegrees, 0f);
        door.SetFullOpen(opened >= 1f);
        door.SetFullClose(opened <= 0f);
    }
}
