using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.Shop;

namespace Cityborne.Content.Npc;

/// <summary>What dead people leave: a spinning coin for money, a red box for health, a blue one for armour.</summary>
public static class StreetPickups
{
    public const float Life = 30f;

    public static PickUpManager Install()
    {
        var existing = PickUpManager.Instance;
        if (existing != null) return existing;
        var m = new GameObject("PickUpManager").AddComponent<PickUpManager>();
        m.MoneyPickup = Template("MoneyPickup", Coin(), new Vector3(0.35f, 0.03f, 0.35f), new Color(1f, 0.8f, 0.15f, 1f), standUp: true);
        m.HealthPackPickup = Template("HealthPickup", MeshBuilder.GetPrimitive(PrimitiveType.Cube), new Vector3(0.35f), new Color(0.85f, 0.15f, 0.15f, 1f), standUp: false);
        m.BodyArmorPickup = Template("ArmorPickup", MeshBuilder.GetPrimitive(PrimitiveType.Cube), new Vector3(0.35f), new Color(0.2f, 0.45f, 0.9f, 1f), standUp: false);
        m.EnergyPickup = m.MoneyPickup;
        return m;
    }

    /// <summary>A coin is a couple of dozen pixels across: sixteen sides look as round as the stock cylinder's 24, for two thirds of its triangles.</summary>
    private static Mesh Coin()
    {
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, 0.5f, 2f, 16);
        return b.ToMesh("Coin");
    }

    private static GameObject Template(string name, Mesh mesh, Vector3 size, Color colour, bool standUp)
    {
        var t = GameObject.CreateTemplate(name, typeof(MeshFilter), typeof(MeshRenderer), typeof(PickupSpin));
        t.GetComponent<MeshFilter>()!.sharedMesh = mesh;
        t.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.standard) { color = colour, name = name };
        t.transform.localScale = size;
        t.GetComponent<PickupSpin>()!.standUp = standUp;
        return t;
    }
}

/// <summary>A dropped pickup hovers and turns where it fell, and leaves after a while.</summary>
public sealed class PickupSpin : Script
{
    public bool standUp;
    [NotCopied] private float age, yaw, baseY;

    protected override void OnEnable()
    {
        age = 0f;
        var p = transform.position;
        baseY = (Physics.Raycast(p + Vector3.UnitY, -Vector3.UnitY, out var hit, 4f, NpcTemplates.GroundMask, QueryTriggerInteraction.Ignore) ? hit.point.Y : p.Y) + 0.4f;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        age += dt;
        yaw += 180f * dt;
        var p = transform.position;
        transform.position = new Vector3(p.X, baseY + 0.08f * MathF.Sin(age * 3f), p.Z);
        transform.rotation = standUp ? Quat.Euler(90f, yaw, 0f) : Quat.Euler(0f, yaw, 0f);
        if (age < StreetPickups.Life) return;
        if (PoolManager.InstanceOrNull is not { } pool || !pool.ReturnToPool(gameObject)) gameObject.SetActive(false);
    }
}
