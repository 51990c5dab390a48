using System.Numerics;

namespace Cityborne.Engine;

/// <summary>Base of UI components: they need a <see cref="RectTransform"/> and belong to a canvas above them.</summary>
public abstract class UIBehaviour : Behaviour
{
    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"{GetType().Name} on '{name}' needs a RectTransform: create the object with typeof(RectTransform)");

    internal bool HasRect => transform is RectTransform;

    /// <summary>The nearest enabled canvas above (or on) this object.</summary>
    public Canvas? canvas
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
                foreach (var c in t.gameObject.AllComponents) if (c is Canvas cv && !cv.destroyed && cv.enabled) return cv;
            return null;
        }
    }

    public bool IsActive() => isActiveAndEnabled;
}

public enum RenderMode { ScreenSpaceOverlay }

/// <summary>
/// A screen overlay: its rectangle covers the screen (divided by the scale factor) and its children
/// draw in hierarchy order, later siblings on top. Root canvases draw by <see cref="sortingOrder"/>;
/// a nested canvas draws with its parent unless it overrides sorting.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public int sortingOrder;
    /// <summary>A nested canvas with this set draws and picks as a root of its own, by its sorting order.</summary>
    public bool overrideSorting;
    public float referencePixelsPerUnit = 100f;
    internal int registration;

    /// <summary>Screen pixels per canvas unit (from the scaler).</summary>
    public float scaleFactor { get; internal set; } = 1f;

    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c && c.enabled) return false;
            return true;
        }
    }

    public Canvas rootCanvas
    {
        get
        {
            Canvas r = this;
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c && c.enabled) r = c;
            return r;
        }
    }

    /// <summary>Draws and picks as a root: the top canvas, or a nested one that overrides sorting.</summary>
    internal bool IsSortingRoot => overrideSorting || isRootCanvas;

    internal override void EngineEnable() => UISystem.For(EngineHost.Current).Register(this);
    internal override void EngineDisable() => UISystem.For(EngineHost.Current).Unregister(this);

    /// <summary>Runs layout for every canvas now (after building UI, before reading sizes).</summary>
    public static void ForceUpdateCanvases() => UISystem.For(EngineHost.Current).UpdateLayout();

    /// <summary>Sizes a root canvas to the screen.</summary>
    internal void FitToScreen(int width, int height)
    {
        if (!HasRect) return;
        var scaler = GetComponent<CanvasScaler>();
        float s = scaler != null && scaler.enabled ? scaler.ComputeScale(width, height) : 1f;
        if (!(s > 0f) || !float.IsFinite(s)) s = 1f;
        scaleFactor = s;
        if (!isRootCanvas)
        {
            scaleFactor = rootCanvas.scaleFactor;
            return;
        }
        var rt = rectTransform;
        var scale = new Vector3(s, s, 1f);
        if (rt.localScale != scale) rt.localScale = scale;
        if (rt.pivot != new Vector2(0.5f, 0.5f)) rt.pivot = new Vector2(0.5f, 0.5f);
        var size = new Vector2(width / s, height / s);
        if (rt.anchorMin != rt.anchorMax) { rt.anchorMin = new Vector2(0.5f, 0.5f); rt.anchorMax = new Vector2(0.5f, 0.5f); }
        if (rt.sizeDelta != size) rt.sizeDelta = size;
        var centre = new Vector3(width * 0.5f, height * 0.5f, 0f);
        if (rt.position != centre) rt.position = centre;
        if (rt.rotation != Quaternion.Identity) rt.rotation = Quaternion.Identity;
    }
}

/// <summary>Scales a canvas from a reference resolution so layouts authored at 1920x1080 fit any window.</summary>
public sealed class CanvasScaler : UIBehaviour
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }
    public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    /// <summary>Used by <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;
    public Vector2 referenceResolution = new(1920f, 1080f);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>0 follows the width, 1 the height, between blends them logarithmically.</summary>
    public float matchWidthOrHeight;

    public float ComputeScale(int width, int height)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor;
        float sx = width / MathF.Max(1f, referenceResolution.X), sy = height / MathF.Max(1f, referenceResolution.Y);
        return screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(sx, sy),
            ScreenMatchMode.Shrink => MathF.Max(sx, sy),
            _ => MathF.Pow(2f, Mathf.Lerp(MathF.Log2(sx), MathF.Log2(sy), Mathf.Clamp01(matchWidthOrHeight))),
        };
    }
}

/// <summary>Fades and locks a subtree: alpha multiplies down, and it can stop picking or interaction.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    /// <summary>Alpha of the object after every group on its way up to the canvas.</summary>
    public static float EffectiveAlpha(Transform t) { Effective(t, out float a, out _, out _); return a; }

    /// <summary>Combines the groups from the object up to the first that ignores its parents.</summary>
    internal static void Effective(Transform t, out float alpha, out bool interactable, out bool blocks)
    {
        alpha = 1f; interactable = true; blocks = true;
        for (var x = t; x != null; x = x.parent)
        {
            bool stop = false;
            foreach (var c in x.gameObject.AllComponents)
            {
                if (c is not CanvasGroup g || g.destroyed || !g.enabled) continue;
                alpha *= g.alpha; interactable &= g.interactable; blocks &= g.blocksRaycasts;
                stop |= g.ignoreParentGroups;
            }
            if (stop) break;
        }
    }
}
