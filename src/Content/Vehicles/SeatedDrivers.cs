using System.Numerics;
using Cityborne.Content.Audio;
using Cityborne.Content.Npc;
using Cityborne.Content.People;
using Cityborne.Content.People.Animations;
using Cityborne.Content.People.Models;
using Cityborne.Engine;
using Game.Enemy;
using Game.GlobalComponent;
using Game.MiniMap;
using Game.Vehicle;

namespace Cityborne.Content.Vehicles;

/// <summary>
/// The seated drivers: a dummy driver template per civilian and police model (the seated model, the NPC who
/// gets out, the hit target under his hips), the seated and slumped skeletons of every car model, and the
/// police car's flashing bar, map marks and siren.
/// </summary>
public static class SeatedDrivers
{
    public const string TemplatePrefix = "DummyDriver_";
    /// <summary>The build whose proportions the car models' driver skeletons take.</summary>
    public const string SkeletonBuild = "Average";
    /// <summary>Where the hips sit above the hero's seat point (his figure is shorter than a person's).</summary>
    public const float HipsAboveSeat = -0.15f;
    public static readonly Vector3 StatusOffset = new(0f, 0.3f, 0f);
    public static readonly Vector3 StatusSize = new(0.45f, 0.7f, 0.35f);

    private sealed class Set
    {
        public readonly Dictionary<string, DummyDriver> ByModel = new();
        public GameObject? Status;
        public bool Equipped;
    }

    private static Set Current => EngineHost.Current.GetService(static _ => new Set());

    /// <summary>The civilian drivers' models, in the order the traffic mixes them.</summary>
    public static IReadOnlyList<string> Civilians => PeopleCatalog.All.Where(r => r.faction == Faction.Civilian).Select(r => r.name).ToArray();
    public static IReadOnlyList<string> Officers => PeopleCatalog.All.Where(r => r.faction == Faction.Police).Select(r => r.name).ToArray();

    /// <summary>Gives every car and motorcycle model its driver skeletons and the police car its siren; once per game.</summary>
    public static void Equip(IReadOnlyDictionary<VehicleList, GameObject> templates)
    {
        var set = Current;
        if (set.Equipped) return;
        set.Equipped = true;
        foreach (var t in templates.Values)
            if (t.GetComponent<DrivableVehicle>()?.VehicleSpecificPrefab is { } data) Skeletons(data, ClipNames.SitInCar, ClipNames.DeadInCar);
        foreach (var t in Motorcycles.Templates.Values)
            if (t.GetComponent<DrivableVehicle>()?.VehicleSpecificPrefab is { } data) Skeletons(data, ClipNames.SitOnBike, ClipNames.SitOnBike);
        if (templates.TryGetValue(VehicleList.Police, out var police)) Siren(police);
    }

    /// <summary>The dummy driver template of a people model (made on first use).</summary>
    public static DummyDriver Driver(string model)
    {
        var set = Current;
        if (set.ByModel.TryGetValue(model, out var known)) return known;
        var host = EngineHost.Current;
        NpcTemplates.Register(host);
        var recipe = PeopleCatalog.Find(model) ?? throw new ArgumentException("no people model " + model, nameof(model));
        var t = GameObject.CreateTemplate(TemplatePrefix + model);
        var driver = t.AddComponent<DummyDriver>();
        driver.DriverModel = SeatedModel(recipe);
        driver.DriverNPC = host.Templates.Get(NpcTemplates.TemplateName(recipe));
        driver.DriverVehStatusPrefab = set.Status ??= StatusTemplate();
        set.ByModel[model] = driver;
        return driver;
    }

    /// <summary>Seats a driver of the model in the vehicle, as the traffic does.</summary>
    public static DummyDriver Seat(DrivableVehicle vehicle, string model)
    {
        var d = PoolManager.Instance.GetFromPool(Driver(model));
        d.transform.SetParent(vehicle.transform, false);
        d.transform.localPosition = Vector3.Zero;
        d.transform.localRotation = Quaternion.Identity;
        d.InitDriver(vehicle);
        return d;
    }

    /// <summary>The people model without an animator: the dummy driver poses it once by copying a skeleton.</summary>
    private static GameObject SeatedModel(PersonRecipe recipe)
    {
        var m = PersonBuilder.Build(recipe, null);
        m.name = recipe.name + "_Seated";
        if (m.GetComponent<Animator>() is { } a) EngineObject.DestroyImmediate(a);
        return m;
    }

    private static GameObject StatusTemplate()
    {
        var t = GameObject.CreateTemplate("NpcDriverStatus");
        t.layer = GameLayers.Character;
        var box = t.AddComponent<BoxCollider>();
        box.center = StatusOffset;
        box.size = StatusSize;
        // Inside the car's own body a solid box would fight the hull.
        box.isTrigger = true;
        var status = t.AddComponent<DriverStatus>();
        status.MainCollider = box;
        return t;
    }

    /// <summary>The seated and the slumped driver, with the hips on the model's driver seat.</summary>
    private static void Skeletons(VehicleSpecific data, string seatedClip, string deadClip)
    {
        if (data.Skeleton != null) return;
        var seat = data.PlayerOnlySkeleton?.Find(DummyDriver.MetarigName)?.localPosition ?? new Vector3(-0.4f, 0.6f, 0f);
        var recipe = PeopleCatalog.All.First(r => r.faction == Faction.Civilian && r.build == SkeletonBuild);
        var clips = PeopleContent.Clips(recipe);
        data.Skeleton = Skeleton(data.transform, "NpcSeated", recipe, clips[seatedClip], 0f, seat);
        var dead = clips[deadClip];
        data.SkeletonDead = Skeleton(data.transform, "NpcDead", recipe, dead, dead.length, seat);
        data.DriverStatusPosition = Vector3.Zero;
    }

    private static Transform Skeleton(Transform parent, string name, PersonRecipe recipe, AnimationClip pose, float time, Vector3 seat)
    {
        var root = GameObject.CreateTemplate(name);
        root.transform.SetParent(parent, false);
        PersonBuilder.Skeleton(root.transform, recipe.body);
        Sample(root.transform, pose, time);
        var hips = DummyDriver.FindHips(root.transform)!;
        root.transform.localPosition = seat + Vector3.UnitY * HipsAboveSeat - (hips.position - root.transform.position);
        return root.transform;
    }

    /// <summary>Writes a clip's keyed bone channels at a time onto the hierarchy.</summary>
    public static void Sample(Transform root, AnimationClip clip, float time)
    {
        foreach (var path in clip.bonePaths)
        {
            var bone = root.Find(path);
            if (bone == null) continue;
            if (clip.GetCurve(path, "localRotation.x") is { } rx && clip.GetCurve(path, "localRotation.y") is { } ry
                && clip.GetCurve(path, "localRotation.z") is { } rz && clip.GetCurve(path, "localRotation.w") is { } rw)
                bone.localRotation = Quaternion.Normalize(new Quaternion(rx.Evaluate(time), ry.Evaluate(time), rz.Evaluate(time), rw.Evaluate(time)));
            if (clip.GetCurve(path, "localPosition.x") is { } px && clip.GetCurve(path, "localPosition.y") is { } py && clip.GetCurve(path, "localPosition.z") is { } pz)
                bone.localPosition = new Vector3(px.Evaluate(time), py.Evaluate(time), pz.Evaluate(time));
        }
    }

    // ---- the police car's siren -----------------------------------------------------------------

    public static readonly Color SirenBlue = new(0.2f, 0.4f, 1f), SirenRed = new(1f, 0.15f, 0.1f);

    /// <summary>Lit lamps over the bar's dim ones, red and blue map marks, the bank's siren on its own source.</summary>
    private static void Siren(GameObject police)
    {
        if (police.GetComponent<PoliceSiren>() != null) return;
        var siren = police.AddComponent<PoliceSiren>();
        var bar = police.transform.Find("Look");
        float top = 0f;
        foreach (var name in new[] { "LightBlue", "LightRed" })
            if (bar?.Find(name) is { } lamp)
            {
                top = MathF.Max(top, lamp.localPosition.Y);
                lamp.GetComponent<MeshRenderer>()!.sharedMaterial = CarBody.Lit(name == "LightBlue" ? SirenBlue * 0.35f : SirenRed * 0.35f, name + "Off");
            }
        var lamps = CarBody.Child(police, "SirenLamps", Vector3.Zero);
        var blue = bar?.Find("LightBlue");
        var red = bar?.Find("LightRed");
        siren.BlueLight = Lamp(lamps, "BlueLight", blue, SirenBlue);
        siren.RedLight = Lamp(lamps, "RedLight", red, SirenRed);
        siren.BlueMark = Mark(police, "BlueMark", SirenBlue);
        siren.RedMark = Mark(police, "RedMark", SirenRed);
        var source = CarBody.Child(police, "Siren", new Vector3(0f, top, 0f)).AddComponent<AudioSource>();
        source.loop = true;
        source.playOnAwake = false;
        source.spatialBlend = 1f;
        source.volume = 0.7f;
        siren.SirenAudioSource = source;
        siren.SirenSound = GameAudioContent.Load("Siren");
    }

    private static GameObject Lamp(GameObject parent, string name, Transform? over, Color c)
    {
        var at = over != null ? over.localPosition + Vector3.UnitY * 0.01f : Vector3.UnitY * 1.6f;
        var size = over != null ? over.localScale * 1.04f : new Vector3(0.55f, 0.14f, 0.25f);
        var lamp = CarBody.Box(parent, name, at, size, CarBody.Glow(c, name));
        lamp.SetActive(false);
        return lamp;
    }

    private static GameObject Mark(GameObject parent, string name, Color c)
    {
        var go = CarBody.Child(parent, name, Vector3.Zero);
        var mark = go.AddComponent<MarkForMiniMap>();
        mark.IconImage = Hud.HudAtlas.For(EngineHost.Current)[Hud.HudAtlas.Glyph.Disc];
        mark.Color = c;
        mark.IconScale = 14f;
        go.SetActive(false);
        return go;
    }
}
