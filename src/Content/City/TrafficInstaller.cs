/*
 * Wires traffic into a generated city in two stages. Build registers the templates by name with
 * the engine host, fills an inactive TrafficManager and then activates it; Start runs later, once
 * there is a hero to make way for. Inside Build the order matters: people templates come before
 * the strollers linked to them, and the vehicle lists before the driver mix that reads them. The
 * host's template registry is the shared state, so names already registered are reused rather than
 * built again.
 */
using System.Numerics;
using Cityborne.Content.GamePlay;
using Cityborne.Content.Npc;
using Cityborne.Content.People;
using Cityborne.Content.People.Animations;
using Cityborne.Content.People.Models;
using Cityborne.Content.Vehicles;
using Cityborne.Engine;
using Game.Character;
using Game.Character.CharacterController;
using Game.Enemy;
using Game.GlobalComponent;
using Game.GlobalComponent.Quality;
using Game.Traffic;
using Game.Vehicle;
using PeopleFaction = Cityborne.Content.People.Models.Faction;

namespace Cityborne.Content.City;

/// <summary>
/// Puts the traffic into GamePlay: the sector grid laid on the city, the traffic manager with the city's
/// graphs, its civilian and police cars and drivers, the pedestrian mixes by district (office workers
/// downtown, dockers by the harbour, strollers elsewhere), and the strolling controller on the people.
/// </summary>
public static class TrafficInstaller
{
    public const string DriverName = "TrafficDriver", AutopilotName = "Autopilot", TransformerAutopilotName = "TransformerAutopilot";
    /// <summary>
    /// The build key is appended to form the template name, and the same join is used to register a
    /// stroller and to find it again, so the two must change together.
    /// </summary>
    public const string PedestrianPrefix = "PedestrianController_";
    /// <summary>The driver's look-ahead box: a little narrower than a car, tall enough for a van's boot.</summary>
    public static readonly Vector3 TriggerSize = new(1.6f, 1.6f, TrafficDriver.MinTriggerSize);

    /// <summary>The everyday cars of the traffic, taxis among them, vans and the ambulance too.</summary>
    public static readonly CarModel[] TrafficCars =
        [CarModels.Sedan, CarModels.Coupe, CarModels.Estate, CarModels.Van, CarModels.Pickup, CarModels.OffRoader, CarModels.Taxi, CarModels.Taxi, CarModels.Ambulance];

    /// <summary>Who walks where: model numbers of the civilians, with their weights.</summary>
    public static readonly (District district, (int model, float weight)[] mix)[] Mixes =
    [
        (District.Downtown, [(2, 30f), (4, 25f), (6, 25f), (7, 20f)]),
        (District.Harbour, [(2, 35f), (3, 35f), (4, 30f)]),
        (District.Midtown, [(0, 20f), (1, 20f), (3, 15f), (5, 25f), (7, 20f)]),
        (District.Chinatown, [(1, 30f), (4, 30f), (6, 40f)]),
        (District.Port, [(2, 40f), (3, 60f)]),
        (District.Industrial, [(2, 50f), (3, 50f)]),
        (District.Residential, [(0, 30f), (1, 25f), (5, 25f), (7, 20f)]),
    ];

    /// <summary>
    /// Returns null, having created nothing, when the rig has no city; callers must allow for a
    /// game without traffic.
    /// </summary>
    public static TrafficManager? Build(GamePlayRig rig)
    {
        if (rig.City is not { } city) return null;
        var host = EngineHost.Current;
        // An existing sector manager is taken over and re-laid on the city; one is created only
        // when none is found.
        var sectors = HostSingleton<SectorManager>.GetOrFind(true) ?? new GameObject("SectorManager").AddComponent<SectorManager>();
        // TrafficScripts measures distance to sector edges from these same CitySectors values, so
        // the grid must be laid from them for its choice of junction to hold.
        sectors.transform.position = CitySectors.Centre;
        sectors.SectorSize = CitySectors.SectorSize;
        sectors.SectorLineCount = CitySectors.SectorLineCount;
        NpcTemplates.Register(host);
        // Runs after NpcTemplates.Register because it looks up the civilians' templates and skips
        // those it can't find, which would leave them without a pedestrian controller.
        RegisterPedestrians(host);

        var go = new GameObject("TrafficManager");
        // Held inactive while its fields are filled, so that the manager starts up with prefabs,
        // limits and graphs in place. Anything it needs at startup must be set before the
        // SetActive(true) below.
        go.SetActive(false);
        var traffic = go.AddComponent<TrafficManager>();
        traffic.RoadLineSize = CityGenerator.LaneWidth;
        traffic.TrafficDriverPrefab = Template(host, DriverName, Driver).GetComponent<TrafficDriver>();
        traffic.AutopilotPrefab = Template(host, AutopilotName, () => PoliceCars.Autopilot(AutopilotName, typeof(Autopilot))).GetComponent<Autopilot>();
        // Built by the same method as the ordinary autopilot but registered under its own name, so
        // the two are separate templates and can be tuned apart.
        traffic.RacerAutopilotPrefab = Template(host, PoliceCars.RacerAutopilotName, () => PoliceCars.Autopilot(PoliceCars.RacerAutopilotName, typeof(Autopilot))).GetComponent<Autopilot>();
        traffic.TransformerAutopilotPrefab = Template(host, TransformerAutopilotName, () => RobotCars.Autopilot(TransformerAutopilotName)).GetComponent<TransformerAutopilot>();
        var cars = VehicleInstaller.Templates;
        // Taxi is listed twice in TrafficCars, so this array has nine entries for eight different
        // cars. Every model's name must be a key in the vehicle templates.
        traffic.VehiclesPrefab = [.. TrafficCars.Select(m => cars[m.Name].GetComponent<DrivableVehicle>()!)];
        traffic.CopVehiclesPrefab = [cars[VehicleList.Police].GetComponent<DrivableVehicle>()!];
        traffic.TransformerVehiclesPrefab = [RobotCars.Template(host).GetComponent<DrivableVehicle>()!];
        traffic.TransformerSpawnCooldown = RobotCarScripts.SpawnCooldown(Environment.GetEnvironmentVariable("RIG_DEMO_SCRIPT"));
        // Reads VehiclesPrefab and CopVehiclesPrefab, so both must be assigned by now.
        traffic.VehicleDriversWeight = DriverMix(go, traffic);
        traffic.MaxCountVehicles = QualityManager.CountVehicles;
        traffic.MaxCountPedestrians = QualityManager.CountPedestrians;
        traffic.SerializedMapForVehicle = host.Resources.Load<TextAsset>(CityGraphAssets.VehicleGraphPath);
        traffic.SerializedMapForPedestrian = host.Resources.Load<TextAsset>(CityGraphAssets.PedestrianGraphPath);
        // The layout's own points, copied: reading the texts back cost the load a JSON parse of both graphs.
        traffic.useRoadPointsList = traffic.usePedestrainPointsList = true;
        traffic.roadPointsList = CityGraphs.Copy(city.RoadGraph);
        traffic.PedestrainPointsList = CityGraphs.Copy(city.SidewalkGraph);
        traffic.CiviliansWeightPoints = WeightPoints(host, city, go.transform);
        go.SetActive(true);
        return traffic;
    }

    /// <summary>Once the hero stands: the interim sidewalk walkers give way to the traffic's pedestrians.</summary>
    public static void Start(GamePlayRig rig)
    {
        foreach (var people in EngineObject.FindObjectsOfType<StreetPeople>()) people.Walkers = 0;
        // An unset variable matches neither name, so normal play moves nothing; as both tests read
        // the same variable, at most one of the two placements happens.
        if (Environment.GetEnvironmentVariable("RIG_DEMO_SCRIPT") == TrafficScripts.TrafficName) TrafficScripts.PlaceShortOfJunction(rig);
        if (Environment.GetEnvironmentVariable("RIG_DEMO_SCRIPT") == ChaseScripts.ChaseName) VehicleInstaller.ParkBesideSpawnSoon(rig);
    }

    /// <summary>
    /// Registers on first use and then fetches. When the name is already taken, make is ignored, so
    /// two different recipes must never share a name.
    /// </summary>
    private static GameObject Template(EngineHost host, string name, Func<GameObject> make)
    {
        if (!host.Templates.Contains(name)) host.Templates.Register(name, make);
        return host.Templates.Get(name)!;
    }

    /// <summary>The civilian driver template: its look-ahead trigger on the cars' layer, blocked by cars, people and stop boxes.</summary>
    public static GameObject Driver()
    {
        var go = GameObject.CreateTemplate(DriverName);
        go.layer = GameLayers.BigDynamic;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = TriggerSize;
        var d = go.AddComponent<TrafficDriver>();
        // The mask is inverted: a set bit means ignored, so just the four layers named here can
        // block the driver. TrafficPseudoObstacles carries the lights' stop boxes; without it cars
        // would not see a red light's box.
        d.ignore4RoadBlock = ~GameLayers.Mask(GameLayers.BigDynamic, GameLayers.SmallDynamic, GameLayers.Character, GameLayers.TrafficPseudoObstacles);
        return go;
    }

    /// <summary>The stroller for every civilian build, linked on the civilians' templates as their pedestrian controller.</summary>
    private static void RegisterPedestrians(EngineHost host)
    {
        foreach (var build in PeopleCatalog.All.Where(r => r.faction == PeopleFaction.Civilian).GroupBy(r => r.build))
        {
            // One stroller serves the whole build, with its animation clips taken from the first
            // recipe in the group.
            var recipe = build.First();
            string name = PedestrianPrefix + build.Key;
            if (!host.Templates.Contains(name)) host.Templates.Register(name, () => Stroller(recipe, name));
        }
        foreach (var recipe in PeopleCatalog.All.Where(r => r.faction == PeopleFaction.Civilian))
        {
            var npc = host.Templates.GetComponent<BaseNPC>(NpcTemplates.TemplateName(recipe));
            // Templates that already have a pedestrian link are passed over, so running this again
            // adds no second one.
            if (npc == null || npc.Controllers.Any(c => c.ControllerType == NPCControllerType.Pedestrian)) continue;
            var stroller = host.Templates.GetComponent<BaseControllerNPC>(PedestrianPrefix + recipe.build);
            npc.Controllers = [.. npc.Controllers, new NPCControllerLink(NPCControllerType.Pedestrian, stroller)];
        }
    }

    private static GameObject Stroller(PersonRecipe recipe, string name)
    {
        var go = GameObject.CreateTemplate(name);
        var c = go.AddComponent<PedestrianHumanoidController>();
        c.StoppingDistance = 1f;
        c.RotateSpeed = 2f;
        var holder = go.AddComponent<Animator>();
        holder.runtimeAnimatorController = PeopleControllers.Pedestrian(PeopleContent.Clips(recipe));
        // The animator is there to carry the controller asset for AnimatorWithController;
        // disabled, it does not play on the stroller itself.
        holder.enabled = false;
        c.AnimatorWithController = holder;
        c.ObstacleSensor = go.AddComponent<DummyNPCSensor>();
        return go;
    }

    /// <summary>Who sits at the wheel: any civilian in the everyday cars, an officer in the police car.</summary>
    public static VehicleDriversWeight DriverMix(GameObject host, TrafficManager traffic)
    {
        var weight = host.AddComponent<VehicleDriversWeight>();
        PrefabDistribution Mix(IEnumerable<string> models)
        {
            var mix = new PrefabDistribution();
            // Every model gets the same weight of 1, so no driver is favoured however many are
            // listed.
            foreach (var m in models) mix.Chances.Add(new Chance { Prefab = SeatedDrivers.Driver(m).gameObject, Percent = 1f });
            return mix;
        }
        var civilians = Mix(SeatedDrivers.Civilians);
        var officers = Mix(SeatedDrivers.Officers);
        // Distinct drops the repeated taxi, giving each vehicle one entry. All everyday cars share
        // the one civilian mix, so changing it for one changes it for all.
        weight.VehicleDistributions =
        [
            .. traffic.VehiclesPrefab.Select(v => v.gameObject).Distinct().Select(v => new VehicleDriversWeight.VehicleDistribution { Vehicle = v, Distribution = civilians }),
            .. traffic.CopVehiclesPrefab.Select(v => new VehicleDriversWeight.VehicleDistribution { Vehicle = v.gameObject, Distribution = officers }),
        ];
        weight.DefaultDriver = SeatedDrivers.Driver(SeatedDrivers.Civilians[0]);
        return weight;
    }

    /// <summary>One weight point in the middle of each district's blocks.</summary>
    private static GameObject WeightPoints(EngineHost host, CityLayout city, Transform parent)
    {
        var root = new GameObject("CiviliansWeightPoints");
        root.transform.SetParent(parent, false);
        // The model numbers in Mixes are positions in this filtered array, in catalogue order.
        // Inserting or reordering civilians changes who walks where, and since the numbers go up
        // to 7, at least eight civilians are needed.
        var civilians = PeopleCatalog.All.Where(r => r.faction == PeopleFaction.Civilian).ToArray();
        foreach (var (district, mix) in Mixes)
        {
            var blocks = city.Blocks.Where(b => b.District == district && b.Kind != BlockKind.River).ToList();
            // Average throws on an empty sequence, so a district without usable blocks gets no
            // point.
            if (blocks.Count == 0) continue;
            // Plain mean of the block centres, whatever their size, with the plan's Y becoming
            // world Z: blocks centred at (100, 40) and (200, 80) give (150, 0, 60).
            var centre = new Vector3(blocks.Average(b => b.Area.Center.X), 0f, blocks.Average(b => b.Area.Center.Y));
            var point = new GameObject(district + " people");
            point.transform.SetParent(root.transform, false);
            point.transform.position = centre;
            var w = point.AddComponent<CivilianWeightObject>();
            // A model without a template is left out and the other weights stay as they are:
            // Downtown without model 2 would add up to 70 instead of 100.
            foreach (var (model, weight) in mix)
                if (host.Templates.Get(NpcTemplates.TemplateName(civilians[model])) is { } t)
                    w.Distribution.Chances.Add(new Chance { Prefab = t, Percent = weight });
        }
        return root;
    }
}
