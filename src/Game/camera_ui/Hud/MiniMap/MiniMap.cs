using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.UI;

namespace Game.MiniMap;

/// <summary>
/// The map: a second, orthographic camera looking down on a layer of its own, which holds the city's map
/// picture and one flat sprite per map mark. The small map follows its target with north up while the
/// player icon and the view cone turn; the full-screen map pans and zooms. Game modes can take the
/// signal away, which blanks the map and switches the HUD marks off.
/// </summary>
public sealed class MiniMap : Script, Game.UI.IUserMarkMap
{
    public const float AdditionalBorderSize = 1000f;
    public const string HorizontalScrollAxis = "Horizontal_Map";
    public const string VerticalScrollAxis = "Vertical_Map";
    public const string ZoomAxis = "MapZoom";


    public GameObject? Target;
    public GameObject? GameCamera;
    public Camera? MiniMapCamera;
    public RectTransform? WorldSpace;
    public RectTransform? PlayerIcon;
    public RectTransform? VisibleAreaImage;
    public GameObject? m_NoSignalPanel;
    public GameObject? UserMark;
    public GameObject? PlayerMark;
    public Material? mapMaterial;
    /// <summary>Where the map picture's plane lies and how far it reaches (the picture of a 10 x 10 plane).</summary>
    public Vector3 MapPlanePosition = new(-48f, -36f, -292f);
    public Vector3 MapPlaneScale = new(190f, 1f, 190f);

    public float MiniMapOrthographicSize = 120f;
    public float FullMapOrthographicSize = 550f;
    public float ScrollSpeed = 2f;
    public float ZoomSpeed = 10f;
    public float MinOrthographicSize = 250f;

    [NotCopied] private bool isFullScreen;
    [NotCopied] private bool m_hasSignal = true;
    [NotCopied] private GameObject? mapPlane;

    public event Action<bool>? OnChangeSignal;

    /// <summary>The published map, else the first one in the scene.</summary>
    public static MiniMap? Instance => HostSingleton<MiniMap>.GetOrFind();

    public static bool HasInstance => HostSingleton<MiniMap>.Get() != null;

    public static int MiniMapLayerNumber => GameLayers.MiniMap;

    public bool IsFullScreen => isFullScreen;
    public GameObject? MapPlane => mapPlane;

    public bool HasSignal
    {
        get => m_hasSignal;
        set
        {
            if (value == m_hasSignal) return;
            m_hasSignal = value;
            // The camera stops drawing while its object is off; the no-signal panel covers the last picture.
            if (MiniMapCamera != null) MiniMapCamera.gameObject.SetActive(value);
            if (m_NoSignalPanel != null) m_NoSignalPanel.SetActive(!value);
            OnChangeSignal?.Invoke(value);
        }
    }

    protected override void Awake()
    {
        _ = MiniMapLayerNumber;
        HostSingleton<MiniMap>.TryPublish(this);
        if (MiniMapCamera != null) MiniMapCamera.orthographicSize = MiniMapOrthographicSize;
        if (PlayerMark != null) PlayerMark.SetActive(false);
        BuildMapPlane();
    }

    protected override void OnDestroy() => HostSingleton<MiniMap>.Clear(this);

    private void BuildMapPlane()
    {
        int layer = MiniMapLayerNumber;
        if (MiniMapCamera != null && layer >= 0) MiniMapCamera.cullingMask = 1 << layer;
        mapPlane = GameObject.CreatePrimitive(PrimitiveType.Plane);
        mapPlane.name = "MapPlane";
        mapPlane.transform.rotation = Quat.Euler(0f, 180f, 0f);
        mapPlane.transform.position = MapPlanePosition;
        mapPlane.transform.localScale = MapPlaneScale;
        if (layer >= 0) mapPlane.layer = layer;
        var r = mapPlane.GetComponent<MeshRenderer>();
        if (r != null && mapMaterial != null) r.sharedMaterial = mapMaterial;
    }

    public void SetTarget(GameObject? target) => Target = target;

    public void ResetTarget() => Target = HudLinks.Current.PlayerObject?.Invoke();

    protected override void Update()
    {
        if (Target == null || !m_hasSignal) return;
        if (isFullScreen) { FullMapControll(); return; }
        var t = Target.transform.position;
        transform.position = new Vector3(t.X, 0f, t.Z);
        if (PlayerIcon != null) PlayerIcon.localEulerAngles = new Vector3(0f, 0f, -Target.transform.eulerAngles.Y);
        if (VisibleAreaImage != null && GameCamera != null) VisibleAreaImage.localEulerAngles = new Vector3(0f, 0f, -GameCamera.transform.eulerAngles.Y);
    }

    /// <summary>Half the mapped width plus the border: the view's size plus its distance from the centre never exceed it.</summary>
    public float ViewLimit => (WorldSpace != null ? WorldSpace.rect.width * 0.5f : 0f) + AdditionalBorderSize;

    private Vector3 WorldCentre => WorldSpace != null ? WorldSpace.position : Vector3.Zero;

    public void FullMapControll() =>
        FullMapStep(Input.GetAxis(HorizontalScrollAxis), Input.GetAxis(VerticalScrollAxis), Input.GetAxis(ZoomAxis) * ZoomSpeed);

    /// <summary>One full-map step from pan inputs and a zoom change (positive zooms out).</summary>
    public void FullMapStep(float h, float v, float z)
    {
        if (MiniMapCamera == null) return;
        float s = MiniMapCamera.orthographicSize;
        float limit = ViewLimit;
        float n = Math.Clamp(s + z, MinOrthographicSize, MathF.Max(MinOrthographicSize, limit));
        var pos = transform.position;
        var proposed = new Vector3(pos.X - h * ScrollSpeed * s, 0f, pos.Z - v * ScrollSpeed * s);
        var centre = WorldCentre;
        var flatCentre = new Vector3(centre.X, 0f, centre.Z);
        if (Vector3.Distance(proposed, flatCentre) > limit - n)
        {
            if (z > 0f && n < limit)
            {
                var flat = new Vector3(pos.X, 0f, pos.Z);
                var toCentre = flatCentre - flat;
                float len = toCentre.Length();
                if (len > 0f) transform.position = flat + toCentre / len * MathF.Min(z, len);
            }
        }
        else transform.position = proposed;
        MiniMapCamera.orthographicSize = n;
    }

    public void ChangeMapSize(bool fullScreen)
    {
        isFullScreen = fullScreen;
        if (MiniMapCamera != null) MiniMapCamera.orthographicSize = fullScreen ? FullMapOrthographicSize : MiniMapOrthographicSize;
        if (fullScreen && PlayerMark != null && Target != null)
        {
            PlayerMark.transform.position = Target.transform.position;
            PlayerMark.GetComponent<MarkForMiniMap>()?.RotateIcon(Target.transform.eulerAngles);
        }
        if (PlayerMark != null) PlayerMark.SetActive(fullScreen);
    }

    /// <summary>Long press on the full map: puts the user's own mark where the ray down meets the map.</summary>
    public float OrthographicSize => MiniMapCamera != null ? MiniMapCamera.orthographicSize : FullMapOrthographicSize;

    public void LocateUserMark(Vector3 offset)
    {
        if (UserMark == null || !MapRaycast(offset, out var hit, out _)) return;
        UserMark.transform.position = hit;
        UserMark.SetActive(true);
    }

    /// <summary>Release on the full map: a tapped mark's button gets the click.</summary>
    public void MarkOnClick(Vector3 offset)
    {
        if (MapRaycast(offset, out _, out var button) && button != null) button.OnMarkClick();
    }

    /// <summary>
    /// A ray straight down from the map camera moved by <paramref name="offset"/>: the tap icons lie above the
    /// map picture, so a mark's icon under the ray is met first, else the picture's plane.
    /// </summary>
    public bool MapRaycast(Vector3 offset, out Vector3 hit, out MarkButton? button)
    {
        hit = default; button = null;
        if (MiniMapCamera == null) return false;
        var from = MiniMapCamera.transform.position + offset;
        float reach = MiniMapCamera.farClipPlane;
        float best = float.MaxValue;
        foreach (var b in MarkButton.All)
        {
            var icon = b.IconTransform;
            if (icon == null || !icon.gameObject.activeInHierarchy) continue;
            var p = icon.position;
            float half = icon.lossyScale.X * 0.5f;
            float dx = p.X - from.X, dz = p.Z - from.Z;
            float depth = from.Y - p.Y;
            if (MathF.Abs(dx) > half || MathF.Abs(dz) > half || depth < 0f || depth > reach || depth >= best) continue;
            best = depth; button = b; hit = new Vector3(from.X, p.Y, from.Z);
        }
        if (button != null) return true;
        if (mapPlane == null) return false;
        var pt = mapPlane.transform;
        float planeDepth = from.Y - pt.position.Y;
        float halfX = 5f * MathF.Abs(pt.lossyScale.X), halfZ = 5f * MathF.Abs(pt.lossyScale.Z);
        if (planeDepth < 0f || planeDepth > reach || MathF.Abs(from.X - pt.position.X) > halfX || MathF.Abs(from.Z - pt.position.Z) > halfZ) return false;
        hit = new Vector3(from.X, pt.position.Y, from.Z);
        return true;
    }
}
