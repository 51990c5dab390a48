using System.Numerics;
using Cityborne.Content.Audio;
using Cityborne.Engine;

namespace Cityborne.Content.Ui;

/// <summary>
/// The game's one palette: dark 80% panels, one warm yellow accent, the status colours, and the
/// translucent pieces of the on-screen controls. Menus, HUD and controls all read it.
/// </summary>
public static class UiTheme
{
    public static readonly Color Panel = new(0.07f, 0.08f, 0.1f, 0.8f);
    public static readonly Color PanelSolid = new(0.06f, 0.07f, 0.09f, 0.94f);
    public static readonly Color PanelLight = new(1f, 1f, 1f, 0.1f);
    public static readonly Color Scrim = new(0f, 0f, 0f, 0.55f);
    public static readonly Color Track = new(0f, 0f, 0f, 0.45f);
    public static readonly Color Accent = new(1f, 0.78f, 0.2f, 1f);
    public static readonly Color AccentDim = new(0.55f, 0.42f, 0.1f, 1f);
    public static readonly Color Text = new(0.96f, 0.96f, 0.95f, 1f);
    public static readonly Color TextMuted = new(0.7f, 0.72f, 0.76f, 1f);
    public static readonly Color TextDark = new(0.08f, 0.08f, 0.1f, 1f);
    public static readonly Color Health = new(0.9f, 0.22f, 0.2f, 1f);
    public static readonly Color Armour = new(0.25f, 0.52f, 0.98f, 1f);
    public static readonly Color Stamina = new(0.3f, 0.82f, 0.35f, 1f);
    public static readonly Color Energy = new(0.2f, 0.88f, 0.95f, 1f);
    public static readonly Color Danger = new(0.85f, 0.12f, 0.1f, 1f);

    // On-screen controls float over the world, so they are see-through.
    public static readonly Color ControlRing = new(1f, 1f, 1f, 0.22f);
    public static readonly Color ControlKnob = new(1f, 1f, 1f, 0.5f);
    public static readonly Color ControlFill = new(0.07f, 0.08f, 0.1f, 0.45f);
    public static readonly Color ControlAccent = Accent with { a = 0.75f };
    public static readonly Color ControlLabel = new(1f, 1f, 1f, 0.9f);

    public const float Radius = 16f;
    public const float ButtonRadius = 14f;
    public const float SmallRadius = 14f;
}

/// <summary>How a button looks: the main action in accent, others as dark panels.</summary>
public enum ButtonStyle { Primary, Secondary, Danger }

/// <summary>
/// Builders for canvases, panels, labels, buttons and sliders in the game's look, laid out in
/// 1920x1080 canvas units. Every screen builds its UI from these so they all look alike.
/// </summary>
public static class UiKit
{
    /// <summary>A screen-space canvas scaled from 1920x1080, half width, half height.</summary>
    public static RectTransform Canvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name, typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        go.GetComponent<Canvas>()!.sortingOrder = sortingOrder;
        go.GetComponent<CanvasScaler>()!.matchWidthOrHeight = 0.5f;
        return (RectTransform)go.transform;
    }

    /// <summary>An empty rectangle: anchors, size and anchored position in canvas units.</summary>
    public static RectTransform Rect(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 position)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent.transform, false);
        rt.anchorMin = anchorMin; rt.anchorMax = anchorMax; rt.sizeDelta = size; rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>A rectangle centred on an anchor point.</summary>
    public static RectTransform Rect(Component parent, string name, Vector2 anchor, Vector2 size, Vector2 position) =>
        Rect(parent, name, anchor, anchor, size, position);

    /// <summary>A rectangle filling its parent.</summary>
    public static RectTransform Fill(Component parent, string name)
    {
        var rt = Rect(parent, name, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        return rt;
    }

    /// <summary>A rectangle at one anchor with its own pivot, carrying the given components.</summary>
    public static RectTransform Node(Component parent, string name, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position, params Type[] components)
    {
        var go = new GameObject(name, [typeof(RectTransform), .. components]);
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent.transform, false);
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = pivot;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>A rectangle filling its parent, carrying the given components.</summary>
    public static RectTransform Stretch(Component parent, string name, params Type[] components)
    {
        var go = new GameObject(name, [typeof(RectTransform), .. components]);
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent.transform, false);
        rt.FillParent();
        return rt;
    }

    /// <summary>A rounded panel that lets pointers through (HUD pieces).</summary>
    public static Image Box(Component parent, string name, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position, Color color, float radius = UiTheme.SmallRadius)
    {
        var img = Node(parent, name, anchor, pivot, size, position, typeof(Image)).GetComponent<Image>()!;
        img.color = color;
        img.cornerRadius = radius;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A centred sprite that lets pointers through.</summary>
    public static Image Icon(Component parent, string name, Sprite sprite, Vector2 anchor, Vector2 size, Vector2 position, Color color)
    {
        var img = Node(parent, name, anchor, new(0.5f, 0.5f), size, position, typeof(Image)).GetComponent<Image>()!;
        img.sprite = sprite;
        img.color = color;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A disc of the shared circle sprite.</summary>
    public static Image Disc(Component parent, string name, Vector2 anchor, float diameter, Vector2 position, Color color, bool raycast = false)
    {
        var img = Node(parent, name, anchor, new(0.5f, 0.5f), new Vector2(diameter), position, typeof(Image)).GetComponent<Image>()!;
        img.sprite = SharedCircle;
        img.color = color;
        img.raycastTarget = raycast;
        return img;
    }

    /// <summary>A bold label in a box of its own (HUD and controls text), overflowing sideways.</summary>
    public static Text BoldLabel(Component parent, string name, string text, int size, TextAnchor align, Color color, Vector2 anchor, Vector2 pivot, Vector2 box, Vector2 position)
    {
        var t = Node(parent, name, anchor, pivot, box, position, typeof(Text)).GetComponent<Text>()!;
        Style(t, text, size, align, color);
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        return t;
    }

    /// <summary>A bold label filling its parent.</summary>
    public static Text BoldLabel(Component parent, string name, string text, int size, TextAnchor align, Color color)
    {
        var t = Stretch(parent, name, typeof(Text)).GetComponent<Text>()!;
        Style(t, text, size, align, color);
        return t;
    }

    private static void Style(Text t, string text, int size, TextAnchor align, Color color)
    {
        t.text = text; t.fontSize = size; t.alignment = align; t.color = color; t.raycastTarget = false;
        t.fontStyle = FontStyle.Bold;
    }

    /// <summary>A flat clickable box with a bold centred label (HUD buttons).</summary>
    public static Button BoxButton(Component parent, string name, string label, Vector2 anchor, Vector2 size, Vector2 position, Color fill, Color text)
    {
        var img = Box(parent, name, anchor, new(0.5f, 0.5f), size, position, fill, UiTheme.Radius);
        img.raycastTarget = true;
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        BoldLabel(img, "Label", label, 34, TextAnchor.MiddleCenter, text);
        GameAudioObjects.AddClickSound(b);
        return b;
    }

    /// <summary>A flat rounded panel.</summary>
    public static Image Panel(RectTransform rt, Color? color = null, float radius = UiTheme.Radius)
    {
        var img = rt.gameObject.GetComponent<Image>() ?? rt.gameObject.AddComponent<Image>();
        img.color = color ?? UiTheme.Panel;
        img.cornerRadius = radius;
        return img;
    }

    public static Image Panel(Component parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Color? color = null, float radius = UiTheme.Radius) =>
        Panel(Rect(parent, name, anchor, size, position), color, radius);

    /// <summary>A text filling its parent (or the given rectangle); it never catches pointers.</summary>
    public static Text Label(Component parent, string text, int size, TextAnchor align = TextAnchor.MiddleCenter, Color? color = null, string name = "Label")
    {
        var go = new GameObject(name, typeof(RectTransform), typeof(Text));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent.transform, false);
        rt.FillParent();
        var t = go.GetComponent<Text>()!;
        t.text = text; t.fontSize = size; t.alignment = align; t.color = color ?? UiTheme.Text; t.raycastTarget = false;
        return t;
    }

    public static Text Label(Component parent, string name, string text, int size, Vector2 anchor, Vector2 boxSize, Vector2 position, TextAnchor align = TextAnchor.MiddleCenter, Color? color = null)
    {
        var box = Rect(parent, name, anchor, boxSize, position);
        var t = Label(box, text, size, align, color, "Text");
        return t;
    }

    /// <summary>A big rounded button with a centred label; selected and hovered states light up in the accent.</summary>
    public static Button Button(Component parent, string name, string label, Vector2 anchor, Vector2 size, Vector2 position, ButtonStyle style = ButtonStyle.Secondary, int fontSize = 40)
    {
        var rt = Rect(parent, name, anchor, size, position);
        return MakeButton(rt, label, style, fontSize);
    }

    /// <summary>Turns a rectangle into a button (for rows laid out by a layout group).</summary>
    public static Button MakeButton(RectTransform rt, string label, ButtonStyle style = ButtonStyle.Secondary, int fontSize = 40)
    {
        var img = Panel(rt, Color.white, UiTheme.ButtonRadius);
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        b.colors = Colors(style);
        var text = Label(rt, label, fontSize, TextAnchor.MiddleCenter, style == ButtonStyle.Primary ? UiTheme.TextDark : UiTheme.Text);
        text.fontStyle = FontStyle.Bold;
        GameAudioObjects.AddClickSound(b);
        return b;
    }

    public static ColorBlock Colors(ButtonStyle style)
    {
        var c = ColorBlock.defaultColorBlock;
        c.fadeDuration = 0.08f;
        switch (style)
        {
            case ButtonStyle.Primary:
                c.normalColor = UiTheme.Accent;
                c.highlightedColor = new Color(1f, 0.86f, 0.42f, 1f);
                c.selectedColor = new Color(1f, 0.86f, 0.42f, 1f);
                c.pressedColor = new Color(0.85f, 0.62f, 0.1f, 1f);
                break;
            case ButtonStyle.Danger:
                c.normalColor = new Color(0.45f, 0.1f, 0.1f, 0.9f);
                c.highlightedColor = new Color(0.7f, 0.16f, 0.14f, 0.95f);
                c.selectedColor = new Color(0.7f, 0.16f, 0.14f, 0.95f);
                c.pressedColor = UiTheme.Health;
                break;
            default:
                c.normalColor = new Color(0.11f, 0.12f, 0.15f, 0.88f);
                c.highlightedColor = new Color(0.24f, 0.25f, 0.3f, 0.95f);
                c.selectedColor = new Color(0.3f, 0.26f, 0.12f, 0.95f);
                c.pressedColor = UiTheme.AccentDim;
                break;
        }
        c.disabledColor = new Color(0.16f, 0.16f, 0.18f, 0.6f);
        return c;
    }

    /// <summary>A horizontal slider with a dark track, an accent fill and a round handle.</summary>
    public static Slider Slider(Component parent, string name, Vector2 anchor, Vector2 size, Vector2 position, float min, float max, float value)
    {
        var rt = Rect(parent, name, anchor, size, position);
        var track = Panel(Rect(rt, "Background", new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 14), Vector2.Zero), new Color(1, 1, 1, 0.14f), 7f);
        track.raycastTarget = true;
        var fillArea = Rect(rt, "Fill Area", new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 14), Vector2.Zero);
        var fill = Fill(fillArea, "Fill");
        Panel(fill, UiTheme.Accent, 7f).raycastTarget = false;
        var handleArea = Rect(rt, "Handle Slide Area", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var handle = Rect(handleArea, "Handle", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(40, 40), Vector2.Zero);
        var knob = Panel(handle, Color.white, 20f);
        knob.raycastTarget = false;
        var s = rt.gameObject.AddComponent<Slider>();
        s.fillRect = fill; s.handleRect = handle;
        s.targetGraphic = knob;
        var c = ColorBlock.defaultColorBlock;
        c.selectedColor = UiTheme.Accent; c.highlightedColor = new Color(1f, 0.92f, 0.7f, 1f);
        s.colors = c;
        s.minValue = min; s.maxValue = max; s.value = value;
        return s;
    }

    /// <summary>Lays children out top to bottom, centred, at their own sizes.</summary>
    public static VerticalLayoutGroup Column(RectTransform rt, float spacing, RectOffset? padding = null)
    {
        var g = rt.gameObject.AddComponent<VerticalLayoutGroup>();
        g.spacing = spacing;
        g.padding = padding ?? new RectOffset(0, 0, 0, 0);
        g.childAlignment = TextAnchor.UpperCenter;
        g.childControlWidth = false; g.childControlHeight = false;
        g.childForceExpandWidth = false; g.childForceExpandHeight = false;
        return g;
    }

    /// <summary>A child of a layout group with a fixed size.</summary>
    public static RectTransform Row(RectTransform parent, string name, Vector2 size)
    {
        var rt = Rect(parent, name, new Vector2(0, 1), new Vector2(0, 1), size, Vector2.Zero);
        var le = rt.gameObject.AddComponent<LayoutElement>();
        le.preferredWidth = size.X; le.preferredHeight = size.Y;
        return rt;
    }

    private static Sprite? sharedCircle;

    /// <summary>One soft-edged disc shared by every round piece, so circles need no asset.</summary>
    public static Sprite SharedCircle => sharedCircle ??= Circle(128);

    /// <summary>A soft-edged white disc.</summary>
    public static Sprite Circle(int size)
    {
        var tex = new Texture2D(size, size, "circle");
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                tex.SetPixel(x, y, new Color(1, 1, 1, Mathf.Clamp01(r - d)));
            }
        tex.Apply();
        return Sprite.FromTexture(tex);
    }

    /// <summary>A vertical gradient from bottom to top (texture rows run bottom-up).</summary>
    public static Sprite Gradient(Color bottom, Color top, int height = 64)
    {
        var tex = new Texture2D(2, height, "gradient");
        for (int y = 0; y < height; y++)
        {
            var c = Color.Lerp(bottom, top, y / (float)(height - 1));
            tex.SetPixel(0, y, c); tex.SetPixel(1, y, c);
        }
        tex.Apply();
        return Sprite.FromTexture(tex);
    }
}
