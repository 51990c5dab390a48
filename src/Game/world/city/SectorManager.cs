using System.Numerics;
using Cityborne.Engine;

namespace Game.GlobalComponent;

/// <summary>Told the sector indices switched on or off.</summary>
public delegate void SectorStatusChange(int[] sectors);

/// <summary>
/// The square grid of city sectors around the viewer (the main camera): the viewer's sector and its
/// neighbours are active, and at speed the block one sector ahead too. What lives only near the player
/// asks whether its position is in one; listeners hear of sectors switched on and off.
/// </summary>
public sealed class SectorManager : Script
{
    public const string NotInitializedMessage = "SectorManager is not initialized";
    /// <summary>Slower than this (m/s) counts as standing still.</summary>
    public const float VelocityEpsilon = 0.1f;
    /// <summary>Faster than this (m/s) the block ahead is active too and spawning keeps twice as far off.</summary>
    public const float ExtraSectorsAtVelocity = 15f;

    public float SectorUpdateTime = 2f;
    public float SectorUpdateTimeSpeedFactor = 0.2f;
    public float SectorSize = 100f;
    public int SectorLineCount = 10;
    public bool IsDebug;
    /// <summary>The viewer the sectors follow; unset follows the main camera.</summary>
    public Transform? Viewer;
    [NotCopied] private SectorStatusChange? activateSectors, deactivateSectors;
    [NotCopied] private SlowUpdateProc? sectorUpdateProc;
    [NotCopied] private Transform? dynamicWorldCenter;
    [NotCopied] private int viewerSector;
    [NotCopied] private int[] activeSectors = [];
    [NotCopied] private bool started;
    [NotCopied] public int[]? debugActiveSectors, debugDeactiveSectors;
    [NotCopied] private Vector3 dynamicCenterVelocity, dynamicWorldCenterOld;

    public static SectorManager Instance => HostSingleton<SectorManager>.Get() ?? throw new InvalidOperationException(NotInitializedMessage);
    public static SectorManager? InstanceOrNull => HostSingleton<SectorManager>.Get();

    /// <summary>True when the scene's manager counts the position active; a scene without one drops nothing.</summary>
    public static bool IsInActiveSectorOrNoManager(Vector3 position) => InstanceOrNull?.IsInActiveSector(position) ?? true;

    protected override void Awake()
    {
        if (!HostSingleton<SectorManager>.TryPublish(this)) return;
        sectorUpdateProc = new SlowUpdateProc(SectorStatusUpdate, 1f);
        if (IsDebug)
        {
            activateSectors += s => debugActiveSectors = s;
            deactivateSectors = s => debugDeactiveSectors = s;
        }
    }

    protected override void OnDestroy() => HostSingleton<SectorManager>.Clear(this);

    // The viewer and the grid's numbers are set after the component is added, so the first set waits for Start.
    protected override void Start() => StartSectors();

    private void StartSectors()
    {
        if (started || sectorUpdateProc == null) return;
        started = true;
        dynamicWorldCenterOld = DynamicWorldCenter;
        viewerSector = ViewerSector(dynamicWorldCenterOld);
        activeSectors = GetAroundSectors(viewerSector);
    }

    protected override void FixedUpdate()
    {
        StartSectors();
        sectorUpdateProc?.ProceedOnFixedUpdate();
    }

    public Vector3 DynamicWorldCenter
    {
        get
        {
            if (Viewer != null) return Viewer.position;
            if (dynamicWorldCenter == null) dynamicWorldCenter = Camera.main?.transform;
            return dynamicWorldCenter != null ? dynamicWorldCenter.position : transform.position;
        }
    }

    public bool IsExtraSectors() => dynamicCenterVelocity.Length() > ExtraSectorsAtVelocity;
    public float DynamicSectorSize => IsExtraSectors() ? SectorSize * 2f : SectorSize;
    public float SectorCount => SectorLineCount * SectorLineCount;
    /// <summary>The sector the viewer was in at the last update.</summary>
    public int ViewerSectorNow => viewerSector;

    public void AddOnActivateListener(SectorStatusChange listener) => activateSectors += listener;
    public void AddOnDeactivateListener(SectorStatusChange listener) => deactivateSectors += listener;

    public Vector3 StartPoint()
    {
        float half = SectorSize * SectorLineCount * 0.5f;
        return transform.position - new Vector3(half, 0f, half);
    }

    public Vector3 EndPoint()
    {
        float half = SectorSize * SectorLineCount * 0.5f;
        return transform.position + new Vector3(half, 0f, half);
    }

    /// <summary>Column + n × row from the grid's corner of least x and z; −1 outside (the far edge is outside).</summary>
    public int GetSector(Vector3 position)
    {
        Vector3 s = StartPoint(), e = EndPoint();
        if (position.Z > e.Z || position.X < s.X || position.Z < s.Z || position.X > e.X) return -1;
        return SectorByCoords((int)((position.X - s.X) / SectorSize), (int)((position.Z - s.Z) / SectorSize));
    }

    /// <summary>The viewer's sector: outside the grid the nearest edge sector, so flying out to sea keeps the city on.</summary>
    private int ViewerSector(Vector3 position)
    {
        var s = StartPoint();
        int n = SectorLineCount;
        int x = Math.Clamp((int)MathF.Floor((position.X - s.X) / SectorSize), 0, n - 1);
        int z = Math.Clamp((int)MathF.Floor((position.Z - s.Z) / SectorSize), 0, n - 1);
        return float.IsFinite(position.X) && float.IsFinite(position.Z) ? SectorByCoords(x, z) : viewerSector;
    }

    public int SectorByCoords(int x, int z) => x >= 0 && x < SectorLineCount && z >= 0 && z < SectorLineCount ? x + SectorLineCount * z : -1;

    public void GetSectorCoords(int sector, out int x, out int z)
    {
        x = sector % SectorLineCount;
        z = sector / SectorLineCount;
    }

    public bool IsInActiveSector(Vector3 position)
    {
        int s = GetSector(position);
        if (s < 0) return false;
        if (s == viewerSector) return true;
        foreach (int a in activeSectors)
            if (a == s) return true;
        return false;
    }

    public int[] GetAllActiveSectors()
    {
        var all = new int[activeSectors.Length + 1];
        activeSectors.CopyTo(all, 0);
        all[^1] = viewerSector;
        return all;
    }

    /// <summary>Appends the active sectors and then the viewer's to the list; the caller clears it.</summary>
    public void GetAllActiveSectorsNonAlloc(List<int> list)
    {
        list.AddRange(activeSectors);
        list.Add(viewerSector);
    }

    /// <summary>The sector's neighbours inside the grid (column offset outer, row offset inner), then the sector itself.</summary>
    public int[] GetAroundSectors(int centerSector)
    {
        int n = SectorLineCount;
        if (centerSector < 0 || centerSector > n * n - 1) return [];
        int col = centerSector % n, row = centerSector / n;
        var around = new List<int>(9);
        for (int dx = -1; dx <= 1; dx++)
            for (int dz = -1; dz <= 1; dz++)
            {
                if (dx == 0 && dz == 0) continue;
                int s = SectorByCoords(col + dx, row + dz);
                if (s >= 0) around.Add(s);
            }
        around.Add(centerSector);
        return [.. around];
    }

    public float DistanceInSectors(int sector1, int sector2)
    {
        GetSectorCoords(sector1, out int x1, out int z1);
        GetSectorCoords(sector2, out int x2, out int z2);
        return MathF.Sqrt((x2 - x1) * (x2 - x1) + (z2 - z1) * (z2 - z1));
    }

    public Vector3 GetSectorCenter(int sector)
    {
        GetSectorCoords(sector, out int x, out int z);
        return StartPoint() + new Vector3(SectorSize * (x + 0.5f), 0f, SectorSize * (z + 0.5f));
    }

    /// <summary>Measures the viewer's speed, sets the next period and, only when the viewer changed sector, switches sectors.</summary>
    public void SectorStatusUpdate()
    {
        StartSectors();
        var now = DynamicWorldCenter;
        float dt = sectorUpdateProc?.DeltaTime ?? 0f;
        var v = dt > 0f ? new Vector3((dynamicWorldCenterOld.X - now.X) / dt, 0f, (dynamicWorldCenterOld.Z - now.Z) / dt) : Vector3.Zero;
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Z) || v.Length() < VelocityEpsilon) v = Vector3.Zero;
        // The period shrinks with speed, so no real travel covers a sector between two updates: that is a
        // teleport, and a look-ahead from it would hold sectors far from where the viewer stands.
        if (v.Length() * dt > SectorSize) v = Vector3.Zero;
        dynamicCenterVelocity = v;
        float speed = v.Length();
        if (sectorUpdateProc != null) sectorUpdateProc.UpdateTime = SectorUpdateTime / (speed * SectorUpdateTimeSpeedFactor + 1f);
        int center = ViewerSector(now);
        if (center != viewerSector)
        {
            var newActive = GetAroundSectors(center);
            if (speed > ExtraSectorsAtVelocity)
            {
                // The velocity points back along the way travelled: the block ahead is against it.
                var dir = Vector3.Normalize(v);
                GetSectorCoords(center, out int a, out int b);
                if (MathF.Abs(dir.X) > 0.3f) a -= Math.Sign(dir.X);
                if (MathF.Abs(dir.Z) > 0.3f) b -= Math.Sign(dir.Z);
                newActive = [.. newActive.Union(GetAroundSectors(SectorByCoords(a, b)))];
            }
            int[] on = [.. newActive.Except(activeSectors)], off = [.. activeSectors.Except(newActive)];
            activateSectors?.Invoke(on);
            deactivateSectors?.Invoke(off);
            activeSectors = newActive;
            viewerSector = center;
        }
        dynamicWorldCenterOld = now;
    }
}
