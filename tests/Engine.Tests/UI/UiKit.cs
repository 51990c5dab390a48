/*
 * Gives the UI tests a host with a known screen size, short builders for canvases and elements,
 * and a script that records pointer events. A test creates the host first, builds elements under a
 * canvas, steps frames and disposes the host, which puts the earlier screen size back.
 */
using System.Numerics;

namespace Cityborne.Engine.Tests.UI;

/// <summary>Screen size is process-wide, so every test that lays out UI runs in this collection.</summary>
[CollectionDefinition("UI screen", DisableParallelization = true)]
public sealed class UiScreenCollection { }

/// <summary>A host with the UI installed at a chosen screen size (restored on dispose).</summary>
public sealed class UiHost : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so these hold the size from before the
    /// host changes it.
    /// </summary>
    private readonly int oldW = Screen.width, oldH = Screen.height;
    public readonly EngineHost host;

    public UiHost(int width = 1920, int height = 1080)
    {
        host = new EngineHost { RethrowExceptions = true };
        Screen.width = width; Screen.height = height;
        UIRuntime.Install(host);
    }

    /// <summary>
    /// The match value only matters when the screen's aspect differs from the scaler's reference;
    /// otherwise both ratios are equal and any blend gives the same scale.
    /// </summary>
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0, float match = 0.5f)
    {
        var go = new GameObject(name, typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        go.GetComponent<CanvasScaler>()!.matchWidthOrHeight = match;
        var c = go.GetComponent<Canvas>()!;
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>
    /// Sizes and positions are in the parent's units. Naming RectTransform among the components is
    /// what makes the cast of go.transform hold, and parenting with false avoids converting a world
    /// placement before the layout values are set.
    /// </summary>
    public static RectTransform Rect(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Vector2 pos, params Type[] components)
    {
        var go = new GameObject(name, [typeof(RectTransform), .. components]);
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent.transform, false);
        rt.anchorMin = anchorMin; rt.anchorMax = anchorMax; rt.pivot = pivot; rt.sizeDelta = size; rt.anchoredPosition = pos;
        return rt;
    }

    /// <summary>A centred box of the given size and offset (reference units) with an image on it.</summary>
    public static Image Box(Component parent, string name, Vector2 size, Vector2 pos = default, params Type[] extra)
    {
        var rt = Rect(parent, name, new(0.5f), new(0.5f), new(0.5f), size, pos, [typeof(Image), .. extra]);
        return rt.GetComponent<Image>()!;
    }

    /// <summary>
    /// Uses a fixed frame time of 1/60 second, so results do not depend on how fast the test runs.
    /// </summary>
    public void Step(int frames = 1) => host.Run(frames, 1f / 60f);

    public void Dispose()
    {
        // The host is shut down while its own screen size still applies, and only then is the old
        // size restored.
        host.Dispose();
        Screen.width = oldW; Screen.height = oldH;
    }
}

/// <summary>Records every pointer event it receives as "kind:pointerId".</summary>
public sealed class PointerRecorder : Script, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
    IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<string> log = new();
    /// <summary>
    /// Sum of the movement over all drag events received, so a test can check the total without
    /// knowing how many frames it was spread over.
    /// </summary>
    public Vector2 dragSum;
    public void OnPointerDown(PointerEventData e) => log.Add($"down:{e.pointerId}");
    public void OnPointerUp(PointerEventData e) => log.Add($"up:{e.pointerId}");
    public void OnPointerClick(PointerEventData e) => log.Add($"click:{e.pointerId}");
    public void OnPointerEnter(PointerEventData e) => log.Add($"enter:{e.pointerId}");
    public void OnPointerExit(PointerEventData e) => log.Add($"exit:{e.pointerId}");
    public void OnBeginDrag(PointerEventData e) => log.Add($"begin:{e.pointerId}");
    public void OnDrag(PointerEventData e) { log.Add($"drag:{e.pointerId}"); dragSum += e.delta; }
    public void OnEndDrag(PointerEventData e) => log.Add($"end:{e.pointerId}");
    /// <summary>
    /// Includes the colon in the match so that a kind cannot match a longer one that starts the
    /// same way; the order of arrival is kept.
    /// </summary>
    public List<string> Only(string kind) => log.Where(l => l.StartsWith(kind + ":")).ToList();
}
