/*
 * Gathers the ammo containers found among its children once, on first use, and makes further ones
 * on demand as child objects. Lookups go through Init first, so callers need no set-up order, and
 * the ammunition kind of a container's item is the key.
 */
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.Weapons;

namespace Game.Shop;

/// <summary>Keeps one shared ammo container per ammunition kind of the player and hands them to his guns.</summary>
public sealed class AmmoManager : Script
{
    [NotCopied] private readonly List<JointAmmoContainer> ammoContainers = new();
    [NotCopied] private bool inited;

    public static AmmoManager? Instance
    {
        get
        {
            var v = HostSingleton<AmmoManager>.Get();
            if (v != null) return v;
            // Reached when no manager is published, for example before Awake has run; the result
            // is null if the search finds none either.
            v = FindObjectOfType<AmmoManager>();
            if (v != null) HostSingleton<AmmoManager>.TryPublish(v);
            return v;
        }
    }

    protected override void Awake() => HostSingleton<AmmoManager>.TryPublish(this);
    protected override void OnDestroy() => HostSingleton<AmmoManager>.Clear(this);

    public IReadOnlyList<JointAmmoContainer> Containers { get { Init(); return ammoContainers; } }

    public void Init()
    {
        if (inited) return;
        // Set before the loop, so a call that comes back here during UpdateAmmo returns instead of
        // adding the containers again.
        inited = true;
        foreach (var c in GetComponentsInChildren<JointAmmoContainer>())
        {
            ammoContainers.Add(c);
            c.UpdateAmmo();
        }
    }

    /// <summary>A container for the item's kind, starting with one stack, unless there is one.</summary>
    public JointAmmoContainer CreateContainer(GameItemAmmo item)
    {
        // Collecting first matters: a later Init would find the new child too and list it twice.
        Init();
        if (GetContainer(item.AmmoType) is { } existing) return existing;
        var go = new GameObject(item.AmmoType.ToString());
        go.transform.SetParent(transform, false);
        var c = go.AddComponent<JointAmmoContainer>();
        c.GameItemAmmo = item;
        c.AmmoCount = item.PerStackAmount;
        ammoContainers.Add(c);
        return c;
    }

    public JointAmmoContainer? GetContainer(AmmoTypes type)
    {
        Init();
        foreach (var c in ammoContainers) if (c.GameItemAmmo != null && c.GameItemAmmo.AmmoType == type) return c;
        return null;
    }
}
