using System.Numerics;
using Cityborne.Engine;

namespace Game.GlobalComponent;

/// <summary>
/// The square grid of city sectors around the viewer (the main camera): the viewer's sector and its
/// neighbours are active. What lives only near the player asks whether its position is in one.
/// </summary>
public sealed class SectorManager : Script
{
    public const string NotInitializedMessage = "SectorManager is not initialized";

    public float SectorUpdateTime = 2f;
    public float SectorSize = 100f;
    public int SectorLineCount = 10;
    /// <summary>The viewer the sectors follow; unset follows the main camera.</summary>
    public Transform? Viewer;
    [NotCopied] private int viewerSector;
    [NotCopied] private readonly List<int> activeSectors = new();
    [NotCopied] private Transform? dynamicWorldCenter;
    [NotCopied] private SlowUpdateProc? sectorUpdateProc;

    public static SectorManager Instance => HostSingleton<SectorManager>.Get() ?? throw new InvalidOperationException(NotInitializedMessage);
    public static SectorManager? InstanceOrNull => HostSingleton<SectorManager>.Get();

    /// <summary>True when the scene's manager counts the position active; a scene without one drops nothing.</summary>
    public static bool IsInActiveSectorOrNoManager(Vector3 position) => InstanceOrNull?.IsInActiveSector(position) ?? true;

    protected override void Awake()
    {
        HostSingleton<SectorManager>.TryPublish(this);
        sectorUpdateProc = new SlowUpdateProc(UpdateSectors, SectorUpdateTime);
    }

    protected override void OnDestroy() => HostSingleton<SectorManager>.Clear(this);

    protected override void Start() => UpdateSectors();

    protected override void FixedUpdate() => sectorUpdateProc?.ProceedOnFixedUpdate();

    public Vector3 DynamicWorldCenter
    {
        get
        {
            if (Viewer != null) return Viewer.position;
            if (dynamicWorldCenter == null) dynamicWorldCenter = Camera.main?.transform;
            return dynamicWorldCenter != null ? dynamicWorldCenter.position : transform.position;
        }
    }

    public Vector3 StartPoint()
    {
        float half = SectorSize * SectorLineCount * 0.5f;
        return transform.position - new Vector3(half, 0f, half);
    }

    /// <summary>Column + n × row from the grid's corner of least x and z; −1 outside.</summary>
    public int GetSector(Vector3 position)
    {
        var local = position - StartPoint();
        int col = (int)MathF.Floor(local.X / SectorSize), row = (int)MathF.Floor(local.Z / SectorSize);
        if (col < 0 || row < 0 || col >= SectorLineCount || row >= SectorLineCount) return -1;
        return col + SectorLineCount * row;
    }

    public bool IsInActiveSector(Vector3 position)
    {
        int s = GetSector(position);
        return s == viewerSector || activeSectors.Contains(s);
    }

    /// <summary>Sets the viewer's sector and its eight neighbours inside the grid active.</summary>
    public void UpdateSectors()
    {
        viewerSector = GetSector(DynamicWorldCenter);
        activeSectors.Clear();
        if (viewerSector < 0) return;
        int n = SectorLineCount, col = viewerSector % n, row = viewerSector / n;
        for (int dr = -1; dr <= 1; dr++)
            for (int dc = -1; dc <= 1; dc++)
            {
                int c = col + dc, r = row + dr;
                if (c >= 0 && r >= 0 && c < n && r < n) activeSectors.Add(c + n * r);
            }
    }
}
