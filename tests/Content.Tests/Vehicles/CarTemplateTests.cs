/*
 * Checks the vehicle templates and the cars spawned from them without playing the game. One class
 * reads the fields that vehicle code needs and measures the seated hero against the roof. Another
 * drops every model onto flat ground and measures hull and tyres once it has settled. The last
 * walks the renderers of all templates to see that like parts share material objects. Most checks
 * gather their findings first, so a failure can name what is wrong.
 */
using System.Numerics;
using Cityborne.Content.GamePlay;
using Cityborne.Content.Vehicles;
using Cityborne.Engine;
using Game.Vehicle;

namespace Cityborne.Content.Tests.Vehicles;

/// <summary>Every car template has what the vehicle code reads, and its seated hero fits under the roof.</summary>
public class CarTemplateTests
{
    /// <summary>
    /// Models travel as names, which the test parses back to VehicleList, so each case shows up
    /// under its readable name.
    /// </summary>
    public static TheoryData<string> Models => new(CarModels.All.Select(m => m.Name.ToString()));

    [Theory]
    [MemberData(nameof(Models))]
    public void A_car_template_has_its_controller_points_height_and_a_seated_hero_under_its_roof(string model)
    {
        using var host = new EngineHost();
        TestContent.Register(host);
        var template = VehicleInstaller.Templates[Enum.Parse<VehicleList>(model)];
        var car = template.GetComponent<DrivableVehicle>()!;
        var p = car.VehiclePoints;
        var missing = new List<string>();
        // Collects instead of asserting, so one failure lists all the missing fields of a
        // template.
        void Need(bool ok, string field) { if (!ok) missing.Add($"{template.name}: {field}"); }
        Need(car.VehicleControllerPrefab != null, nameof(car.VehicleControllerPrefab));
        Need(car.VehicleSpecificPrefab is { MaxHeight: > 0f }, "VehicleSpecificPrefab.MaxHeight");
        Need(p.CenterOfMass != null, nameof(p.CenterOfMass));
        Need(p.TrafficDriverPosition != null, nameof(p.TrafficDriverPosition));
        Need(p.JumpOutPosition != null, nameof(p.JumpOutPosition));
        // The count is tested before the index, so a short list is reported as missing positions
        // rather than throwing.
        for (int i = 0; i < 5; i++) Need(i < p.EnterFromPositions.Count && p.EnterFromPositions[i] != null, $"EnterFromPositions[{i}]");
        Assert.Empty(missing);

        var data = car.VehicleSpecificPrefab!;
        // Inactive renderers are included because the seated figure may be hidden on a template.
        // Max throws on an empty sequence, so a figure with no renderer fails here.
        float top = data.PlayerOnlySkeleton!.GetComponentsInChildren<Renderer>(true).Max(r => r.bounds.max.Y);
        Assert.True(top < data.MaxHeight, $"{template.name}: the seated hero's head at {top:F2} m is above the roof at {data.MaxHeight:F2} m");
    }
}

/// <summary>Every model stands on its tyres on flat ground, parked and with its wheels out but no controller (how traffic drives).</summary>
public class CarRestTests
{
    public static TheoryData<string, bool> Cases()
    {
        var d = new TheoryData<string, bool>();
        // Two rows per model: parked as spawned, and with its wheels out.
        foreach (var m in CarModels.All) { d.Add(m.Name.ToString(), false); d.Add(m.Name.ToString(), true); }
        return d;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_car_rests_on_its_tyres_with_its_hull_clear_of_the_ground(string model, bool wheelsOut)
    {
        using var host = new EngineHost { RethrowExceptions = true };
        using var prefs = PlayerPrefs.UseStoreOnThisThread(new MemoryPreferencesStore());
        TestContent.Register(host);
        Game.GlobalComponent.GameLayers.Apply(host);
        new GameObject("PoolManager").AddComponent<Game.GlobalComponent.PoolManager>();
        var ground = new GameObject("Ground") { layer = Game.GlobalComponent.GameLayers.Terrain };
        // The ground's top lies at height 0, so the heights measured below are distances from the
        // ground. The car starts 0.3 m up and has to come to rest by itself.
        ground.transform.position = new System.Numerics.Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new System.Numerics.Vector3(100f, 1f, 100f);
        var car = VehicleInstaller.Spawn(Enum.Parse<VehicleList>(model), new System.Numerics.Vector3(0f, 0.3f, 0f), 0f);
        host.Run(5, 0.02f);
        // Done without calling Drive, so the wheels carry the car while no controller acts on it.
        if (wheelsOut) { car.ChangeSubstrate(false); car.ConstraintsSetup(true); }
        // Three seconds for the drop and any bounce to die away before measuring.
        host.Run(150, 0.02f);

        var hull = car.boxSource!;
        float hullBottom = hull.bounds.min.Y;
        Assert.True(hullBottom > 0.25f, $"{model}: the hull's floor is {hullBottom:F2} m over the ground");
        var tyres = car.GetComponentsInChildren<Renderer>().Where(r => r.name == "Tyre").ToArray();
        // The exact count matters: with no tyres found, the loop below would pass without checking
        // anything.
        Assert.Equal(4, tyres.Length);
        // A spinning tyre's box is wider than the tyre: its centre less its radius is where it meets the ground.
        foreach (var t in tyres)
        {
            // The scale is the tyre's diameter: at 0.70 m across with its centre at 0.36 m, the
            // bottom is at 0.01 m and passes. The absolute value rejects tyres sunk into the
            // ground as well as hovering ones.
            float bottom = t.transform.position.Y - t.transform.lossyScale.X * 0.5f;
            Assert.True(MathF.Abs(bottom) < 0.03f, $"{model}: a tyre's bottom is at {bottom:F2} m, not on the ground");
        }
    }
}

/// <summary>Parts of one colour on every vehicle share one material, so the city's tyres, glass and lamps draw as one group each.</summary>
public class VehiclePartMaterialTests
{
    [Fact]
    public void Tyres_glass_and_lamps_of_every_vehicle_share_one_material_each_while_paint_stays_per_model()
    {
        using var host = new EngineHost();
        TestContent.Register(host);
        var byPart = new Dictionary<string, HashSet<Material>>();
        var paints = new HashSet<Material>();
        foreach (var template in VehicleInstaller.Templates.Values)
            foreach (var r in template.GetComponentsInChildren<Renderer>(true))
            {
                if (r.sharedMaterial is not { } m) continue;
                // Parts are recognised by renderer name; the four window names fall into one
                // group, and any other name is left out.
                string? part = r.name switch
                {
                    "Tyre" => "tyre",
                    "Windscreen" or "RearWindow" or "WindowLeft" or "WindowRight" => "glass",
                    "HeadLamp" => "head lamp",
                    "TailLamp" => "tail lamp",
                    _ => null,
                };
                // Finds the part's set or creates it on first use. It compares by reference, so
                // two separate materials that look alike count as two.
                if (part != null) (byPart.TryGetValue(part, out var set) ? set : byPart[part] = new(ReferenceEqualityComparer.Instance)).Add(m);
                if (m.name.StartsWith("Body", StringComparison.Ordinal)) paints.Add(m);
            }
        foreach (var part in new[] { "tyre", "glass", "head lamp", "tail lamp" })
        {
            // Presence is checked first, so a part no vehicle has gives this message instead of a
            // failed lookup.
            Assert.True(byPart.ContainsKey(part), $"no vehicle has a {part}");
            Assert.True(byPart[part].Count == 1, $"{byPart[part].Count} materials for the {part}s");
        }
        Assert.True(paints.Count > 1, "every model is painted alike");
    }

    [Fact]
    public void No_two_vehicle_parts_or_loose_crates_hold_alike_lit_materials_apart()
    {
        using var host = new EngineHost();
        TestContent.Register(host);
        // Two crates of different sizes are added because size alone must not lead to a second
        // material.
        var crates = new[] { LooseProps.Crate("Crate A", Vector3.Zero, Quaternion.Identity, 0.9f), LooseProps.Crate("Crate B", Vector3.One, Quaternion.Identity, 0.6f) };
        // Keeps untextured materials of the standard shader and reduces them to distinct objects.
        // One material used by ten vehicles then counts once, while two objects with the same name
        // and colour form a group of two and are reported as "name x2".
        var materials = VehicleInstaller.Templates.Values.Concat(crates)
            .SelectMany(go => go.GetComponentsInChildren<Renderer>(true))
            .Select(r => r.sharedMaterial).OfType<Material>()
            .Where(m => m.shader == Shader.standard && m.mainTexture == null)
            .Distinct(ReferenceEqualityComparer.Instance).Cast<Material>();
        var apart = materials.GroupBy(m => (m.name, m.color)).Where(g => g.Count() > 1).Select(g => $"{g.Key.name} x{g.Count()}");
        Assert.Empty(apart);
    }
}
