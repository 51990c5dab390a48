using System.Globalization;
using System.Numerics;
using Cityborne.Engine;

namespace Game.MiniMap;

/// <summary>
/// Writes the pinch of two fingers (and the mouse wheel over it) on the full map into the zoom axis:
/// positive when the fingers close or the wheel turns toward the player, which zooms out.
/// </summary>
public sealed class ZoomPinch : Script, IPointerDownHandler, IPointerUpHandler
{
    public string AxisName = MiniMap.ZoomAxis;
    /// <summary>Axis units per wheel notch.</summary>
    public float WheelStep = 12f;
    [NotCopied] private bool touching;
    [NotCopied] private VirtualAxis? zoomAxis;
    [NotCopied] private float deltaMagnitudeDiff;

    public float Value => deltaMagnitudeDiff;

    protected override void OnEnable() => zoomAxis = VirtualInput.RegisterAxis(AxisName);
    protected override void OnDisable() { zoomAxis?.Remove(); zoomAxis = null; touching = false; }

    public void OnPointerDown(PointerEventData e) => touching = true;
    public void OnPointerUp(PointerEventData e) => touching = false;

    protected override void Update()
    {
        deltaMagnitudeDiff = 0f;
        if (touching && Input.touchCount == 2)
        {
            var a = Input.GetTouch(0);
            var b = Input.GetTouch(1);
            deltaMagnitudeDiff = PinchDelta(a.position, a.deltaPosition, b.position, b.deltaPosition);
        }
        else if (Input.mouseScrollDelta.Y != 0f && transform is RectTransform rt && rt.ContainsScreenPoint(new Vector2(Input.mousePosition.X, Input.mousePosition.Y)))
            deltaMagnitudeDiff = -Input.mouseScrollDelta.Y * WheelStep;
        zoomAxis?.Update(deltaMagnitudeDiff);
    }

    /// <summary>How much closer the two fingers came this frame, in pixels.</summary>
    public static float PinchDelta(Vector2 p0, Vector2 d0, Vector2 p1, Vector2 d1) =>
        Vector2.Distance(p0 - d0, p1 - d1) - Vector2.Distance(p0, p1);
}

/// <summary>Marks the world rectangle the map covers; nothing happens at run time.</summary>
public sealed class WorldSpaceForMiniMap : Script
{
    public Color GizmoColor = new(1f, 1f, 1f, 0.75f);
}

/// <summary>Marker of the map legend.</summary>
public sealed class MapLegendManager : Script { }

/// <summary>Authoring tool on a camera that frames the mapped world for the map picture.</summary>
public sealed class SnapShotForMiniMap : Script
{
    public const string NoWorldSpaceMessage = "Not find world space!";
    public static string folderPath = "/Prefabs/Managers/MiniMap/Resources/";
    public int ResWidth = 1024;
    public int ResHeight = 1024;

    /// <summary>
    /// Reads a render target back into a picture, and encodes a picture as PNG. Nothing sets them: the
    /// backend has no read-back of render targets, and the map picture is drawn from the layout instead
    /// (CityMapPicture), so this authoring tool refuses snapshots with a warning.
    /// </summary>
    public static Func<RenderTexture, Texture2D?>? ReadBack { get => H.ReadBack; set => H.ReadBack = value; }
    public static Func<Texture2D, byte[]>? EncodePng { get => H.EncodePng; set => H.EncodePng = value; }

    private sealed class Hooks { public Func<RenderTexture, Texture2D?>? ReadBack; public Func<Texture2D, byte[]>? EncodePng; }
    private static Hooks H => EngineHost.Current.GetService(static _ => new Hooks());


    public void CreateNewMinimapSnapshot(Vector2 size)
    {
        var world = FindObjectOfType<WorldSpaceForMiniMap>() ?? throw new InvalidOperationException(NoWorldSpaceMessage);
        float z = transform.position.Z;
        transform.SetParent(world.transform, false);
        transform.localPosition = new Vector3(0f, 0f, z);
        transform.localRotation = Quaternion.Identity;
        var cam = GetComponent<Camera>();
        if (cam != null && world.transform is RectTransform rt) cam.orthographicSize = rt.rect.width * 0.5f;
        ResWidth = (int)size.X;
        ResHeight = (int)size.Y;
    }

    public void TakeSnapshot()
    {
        var cam = GetComponent<Camera>();
        if (cam?.targetTexture == null || ReadBack == null || EncodePng == null)
        {
            Debug.LogWarning("SnapShotForMiniMap: this renderer cannot read a picture back");
            return;
        }
        var previous = RenderTexture.active;
        RenderTexture.active = cam.targetTexture;
        var picture = ReadBack(cam.targetTexture);
        RenderTexture.active = previous;
        if (picture != null) File.WriteAllBytes("Assets/newMap.png", EncodePng(picture));
    }

    public static string SnapshotName(int width, int height, out string name)
    {
        name = string.Format(CultureInfo.InvariantCulture, "MapSnapshot_{0}_{1}x{2}_{3}", SceneManager.GetActiveScene().name, width, height,
            DateTime.Now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture));
        return GetFullFolderPath() + name + ".png";
    }

    public static string GetFullFolderPath() => Application.dataPath + folderPath;
}
