using System.Numerics;
using Cityborne.Content.Audio;
using Cityborne.Engine;

namespace Cityborne.Content.Hud;

/// <summary>The HUD's colours and the small builders its layout is made of (1920 x 1080 reference units).</summary>
public static class HudStyle
{
    public static readonly Color Panel = new(0.06f, 0.07f, 0.09f, 0.8f);
    public static readonly Color PanelLight = new(1f, 1f, 1f, 0.1f);
    public static readonly Color Accent = new(1f, 0.78f, 0.2f, 1f);
    public static readonly Color Health = new(0.9f, 0.22f, 0.2f, 1f);
    public static readonly Color Armour = new(0.25f, 0.52f, 0.98f, 1f);
    public static readonly Color Stamina = new(0.3f, 0.82f, 0.35f, 1f);
    public static readonly Color Energy = new(0.2f, 0.88f, 0.95f, 1f);
    public static readonly Color Danger = new(0.85f, 0.12f, 0.1f, 1f);
    public static readonly Color TextMain = new(1f, 1f, 1f, 1f);
    public static readonly Color TextDim = new(1f, 1f, 1f, 0.7f);
    public static readonly Color Track = new(0f, 0f, 0f, 0.45f);

    public const float Corner = 14f;

    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 pos, params Type[] components)
    {
        var go = new GameObject(name, [typeof(RectTransform), .. components]);
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = pivot;
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return rt;
    }

    public static RectTransform Stretch(Transform parent, string name, params Type[] components)
    {
        var go = new GameObject(name, [typeof(RectTransform), .. components]);
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.FillParent();
        return rt;
    }

    public static Image Box(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 pos, Color color, float corner = Corner)
    {
        var img = Rect(parent, name, anchor, pivot, size, pos, typeof(Image)).GetComponent<Image>()!;
        img.color = color;
        img.cornerRadius = corner;
        img.raycastTarget = false;
        return img;
    }

    public static Image Icon(Transform parent, string name, Sprite sprite, Vector2 anchor, Vector2 size, Vector2 pos, Color color)
    {
        var img = Rect(parent, name, anchor, new(0.5f, 0.5f), size, pos, typeof(Image)).GetComponent<Image>()!;
        img.sprite = sprite;
        img.color = color;
        img.raycastTarget = false;
        return img;
    }

    public static Text Label(Transform parent, string name, string text, int size, TextAnchor align, Color color, Vector2 anchor, Vector2 pivot, Vector2 box, Vector2 pos)
    {
        var t = Rect(parent, name, anchor, pivot, box, pos, typeof(Text)).GetComponent<Text>()!;
        t.text = text; t.fontSize = size; t.alignment = align; t.color = color; t.raycastTarget = false;
        t.fontStyle = FontStyle.Bold;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        return t;
    }

    public static Text FillLabel(Transform parent, string name, string text, int size, TextAnchor align, Color color)
    {
        var t = Stretch(parent, name, typeof(Text)).GetComponent<Text>()!;
        t.text = text; t.fontSize = size; t.alignment = align; t.color = color; t.raycastTarget = false;
        t.fontStyle = FontStyle.Bold;
        return t;
    }

    public static Button TextButton(Transform parent, string name, string label, Vector2 anchor, Vector2 size, Vector2 pos, Color fill, Color text)
    {
        var img = Box(parent, name, anchor, new(0.5f, 0.5f), size, pos, fill, 16f);
        img.raycastTarget = true;
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        FillLabel(img.transform, "Label", label, 34, TextAnchor.MiddleCenter, text);
        GameAudioObjects.AddClickSound(b);
        return b;
    }
}
