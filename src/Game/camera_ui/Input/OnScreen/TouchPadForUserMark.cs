using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.UI;

/// <summary>What the full-screen map pad needs of the minimap.</summary>
public interface IUserMarkMap
{
    /// <summary>Half the height of the map camera's view, in world units.</summary>
    float OrthographicSize { get; }
    /// <summary>Puts the player's own mark at a map offset.</summary>
    void LocateUserMark(Vector3 mapOffset);
    /// <summary>Opens the mark at a map offset, if one is there.</summary>
    void MarkOnClick(Vector3 mapOffset);
}

/// <summary>
/// The full-screen map's pad: a long press places the user mark, moving the finger more than 10
/// pixels cancels it, and every release clicks the map at the release point.
/// </summary>
public sealed class TouchPadForUserMark : Script, IPointerDownHandler, IPointerUpHandler
{
    public const float DraggingTolerance = 10f;
    /// <summary>The timer grows by this much per 1/60 s of real time.</summary>
    public const float TimerStep = 0.01f;
    public static readonly Vector2 resolutionIdeal = new(1920f, 1080f);

    /// <summary>
    /// Finds the map when the pad starts, for a pad built without its <see cref="miniMap"/>; the game's HUD
    /// hands its pad the map itself, so unset there is no map to find.
    /// </summary>
    public static Func<IUserMarkMap?> FindMap { get => findMap.Value; set => findMap.Value = value; }
    private static readonly HostHook<Func<IUserMarkMap?>> findMap = new(static () => null);


    public float TouchTime = 1f;
    public RectTransform? MainRect;
    public IUserMarkMap? miniMap;
    public bool touching { get; private set; }
    public float touchTimer { get; private set; }
    private Vector3 lastMarkPosition;
    private Vector2 lastPointerPosition;
    private PointerEventData? pointer;

    protected override void Start() => miniMap ??= FindMap();

    /// <summary>The map offset under a screen point.</summary>
    public Vector3 MapOffset(Vector2 p)
    {
        if (MainRect == null || miniMap == null) return Vector3.Zero;
        var pos = MainRect.position;
        var size = MainRect.rect.size;
        float ortho2 = 2f * miniMap.OrthographicSize;
        return new Vector3(
            (p.X - pos.X) * (ortho2 / size.X) / (Screen.width / resolutionIdeal.X),
            0f,
            (p.Y - pos.Y) * (ortho2 / size.Y) / (Screen.height / resolutionIdeal.Y));
    }

    public void OnPointerDown(PointerEventData e)
    {
        pointer = e;
        lastPointerPosition = e.position;
        lastMarkPosition = MapOffset(e.position);
        touching = true;
    }

    public void OnPointerUp(PointerEventData e)
    {
        miniMap?.MarkOnClick(MapOffset(e.position));
        Stop();
        pointer = null;
    }

    protected override void Update()
    {
        if (!touching) return;
        var p = pointer?.position ?? lastPointerPosition;
        if (Vector2.Distance(p, lastPointerPosition) > DraggingTolerance) { Stop(); return; }
        if (touchTimer < TouchTime)
        {
            // Counted in real time at the rate of 0.01 per 60 Hz frame, so the press lasts as long at any frame rate.
            touchTimer += TimerStep * Time.unscaledDeltaTime * 60f;
            return;
        }
        miniMap?.LocateUserMark(lastMarkPosition);
        Stop();
    }

    private void Stop()
    {
        touching = false;
        touchTimer = 0f;
    }
}
