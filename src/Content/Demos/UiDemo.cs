/*
 * Builds a HUD in code and wires it to a cube, with the controls and the cube meeting through
 * named virtual inputs. The stick and the jump button write "Horizontal", "Vertical" and "Jump",
 * and CubeDriver reads those names through Input, so it needs no reference to either control. The
 * slider and the cooldown image are handed to CubeDriver directly: it reads its speed from one and
 * animates the other. The banner is separate, and its SlidingPanel is flipped by a button click or
 * by Tab.
 */
using System.Numerics;
using Cityborne.Engine;

namespace Cityborne.Content.Demos;

/// <summary>
/// The UI toolkit at work: an on-screen stick and a jump button that move a cube (WASD, arrows, Space
/// and the left stick drive the same names), a slider, a scroll list, a radial cooldown and a panel
/// that slides in and out (Tab or its button).
/// </summary>
public static class UiDemo
{
    private static readonly Color Panel = Ui.UiTheme.Panel;
    private static readonly Color Accent = Ui.UiTheme.Accent;

    [DemoScene("UIDemo")]
    public static void Build(Scene scene)
    {
        var cube = GameObject.CreatePrimitive(PrimitiveType.Cube);
        cube.name = "Cube";
        cube.AddComponent<CubeDriver>();

        var canvas = new GameObject("HUD", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler)).transform;
        canvas.GetComponent<CanvasScaler>()!.matchWidthOrHeight = 0.5f;

        // Bottom-left stick, bottom-right jump button: semi-transparent circles.
        var stickBase = Element(canvas, "Stick", new(0, 0), new(0, 0), new(260, 260), new(180, 180), Circle(128), new Color(1, 1, 1, 0.25f));
        var knob = Element(stickBase, "Knob", new(0.5f, 0.5f), new(0.5f, 0.5f), new(110, 110), Vector2.Zero, Circle(64), new Color(1, 1, 1, 0.6f));
        // The handlers sit on the base, so the knob must not catch the pointer in front of it.
        knob.GetComponent<Image>()!.raycastTarget = false;
        stickBase.gameObject.AddComponent<OnScreenStick>().knob = knob;

        var jump = Element(canvas, "Jump", new(1, 0), new(1, 0), new(170, 170), new(-180, 180), Circle(128), new Color(1, 1, 1, 0.3f));
        jump.gameObject.AddComponent<OnScreenButton>().buttonName = "Jump";
        Label(jump, "JUMP", 34, TextAnchor.MiddleCenter);

        // Cooldown: a radial fill over the jump button, refilled after each jump.
        var cool = Element(jump, "Cooldown", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, null, new Color(0, 0, 0, 0.55f));
        var coolImage = cool.GetComponent<Image>()!;
        coolImage.type = Image.Type.Filled; coolImage.fillMethod = Image.FillMethod.Radial360; coolImage.fillOrigin = (int)Image.Origin360.Top;
        // Zero fill hides the overlay until the first jump, and with raycasts off, presses still
        // reach the button underneath.
        coolImage.fillAmount = 0f; coolImage.raycastTarget = false;
        cube.GetComponent<CubeDriver>()!.cooldown = coolImage;

        // Top-left settings panel with a speed slider.
        var settings = Element(canvas, "Settings", new(0, 1), new(0, 1), new(520, 150), new(290, -105), null, Panel);
        settings.GetComponent<Image>()!.cornerRadius = 16;
        Label(settings, "Speed", 30, TextAnchor.UpperLeft).anchoredPosition = new(0, -10);
        var slider = Element(settings, "Slider", new(0.5f, 0), new(0.5f, 0), new(440, 28), new(0, 40), null, new Color(1, 1, 1, 0.15f)).gameObject.AddComponent<Slider>();
        var fill = Element(slider, "Fill", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, null, Accent);
        fill.GetComponent<Image>()!.raycastTarget = false;
        slider.fillRect = fill;
        // The range is set before the value so that 4 is judged against 1 to 10. The minimum of 1
        // keeps the cube able to move at any setting.
        slider.minValue = 1; slider.maxValue = 10; slider.value = 4;
        cube.GetComponent<CubeDriver>()!.speed = slider;

        // Right side: a scrolling list of rows.
        var view = Element(canvas, "List", new(1, 0.5f), new(1, 0.5f), new(420, 520), new(-250, 80), null, Panel);
        view.GetComponent<Image>()!.cornerRadius = 16;
        // Clips the rows that lie outside the view; without it the whole list would be drawn down
        // the screen.
        view.gameObject.AddComponent<RectMask2D>();
        // No colour means no Image, so this is a bare container, stretched to the view's width and
        // hung from its top edge.
        var content = Element(view, "Content", new(0, 1), new(1, 1), new(0, 0), Vector2.Zero, null, null);
        // With the pivot at the top, the fitter's height grows downward and the first row stays at
        // the top of the view.
        content.pivot = new(0.5f, 1);
        var column = content.gameObject.AddComponent<VerticalLayoutGroup>();
        // The column sets the row widths, so the 100 given to a row below is a placeholder. At 64
        // high, 20 rows with 19 gaps of 10 and 32 of padding make 1502, against a view of 520, so
        // the list has to scroll.
        column.padding = new RectOffset(16, 16, 16, 16); column.spacing = 10; column.childControlWidth = true; column.childForceExpandHeight = false;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content; scroll.horizontal = false;
        for (int i = 1; i <= 20; i++)
        {
            var row = Element(content, $"Row {i}", new(0, 1), new(0, 1), new(100, 64), Vector2.Zero, null, new Color(1, 1, 1, i % 2 == 0 ? 0.08f : 0.14f));
            row.GetComponent<Image>()!.cornerRadius = 10;
            var b = row.gameObject.AddComponent<Button>();
            // A for loop has one variable shared by all its closures. Without this copy every row
            // would log 21, the value left after the loop.
            int n = i;
            b.onClick.AddListener(() => Debug.Log($"UIDemo: row {n} clicked"));
            Label(row, $"<color=#FFC833>{i:00}</color>  Item number {i}", 28, TextAnchor.MiddleLeft).offsetMin = new(16, 0);
        }

        // A panel that slides in from the top with a tween.
        var banner = Element(canvas, "Banner", new(0.5f, 1), new(0.5f, 1), new(700, 120), new(0, 80), null, Panel);
        banner.GetComponent<Image>()!.cornerRadius = 20;
        Label(banner, "Mission: reach the rooftop", 38, TextAnchor.MiddleCenter);
        var toggle = Element(canvas, "BannerButton", new(0.5f, 0), new(0.5f, 0), new(300, 80), new(0, 70), null, Accent);
        toggle.GetComponent<Image>()!.cornerRadius = 14;
        Label(toggle, "Show banner (Tab)", 28, TextAnchor.MiddleCenter).GetComponent<Text>()!.color = new Color(0.08f, 0.08f, 0.1f, 1f);
        var slide = banner.gameObject.AddComponent<SlidingPanel>();
        var button = toggle.gameObject.AddComponent<Button>();
        // The call is bound by method name; nameof keeps it right if Flip is renamed.
        button.onClick.AddPersistentCall(slide, nameof(SlidingPanel.Flip));
        // Gives keyboard and gamepad navigation a starting point. An EventSystem must already
        // exist when this runs.
        EventSystem.current.firstSelectedGameObject = toggle.gameObject;
        _ = scene;
    }

    /// <summary>
    /// Equal anchors make size the real size; spread anchors make it an addition to the stretched
    /// area, so zero fills it exactly. A null colour leaves out the Image, and the sprite is then
    /// ignored.
    /// </summary>
    private static RectTransform Element(Component parent, string name, Vector2 amin, Vector2 amax, Vector2 size, Vector2 pos, Sprite? sprite, Color? color)
    {
        var go = color.HasValue ? new GameObject(name, typeof(RectTransform), typeof(Image)) : new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent.transform, false);
        rt.anchorMin = amin; rt.anchorMax = amax; rt.sizeDelta = size; rt.anchoredPosition = pos;
        if (go.GetComponent<Image>() is { } img) { img.sprite = sprite; img.color = color!.Value; }
        return rt;
    }

    /// <summary>
    /// Fills the parent and lets pointer events through, so a caption does not block its button.
    /// The rect is returned for callers that want to shift or inset the text.
    /// </summary>
    private static RectTransform Label(Component parent, string text, int size, TextAnchor align)
    {
        var go = new GameObject("Label", typeof(RectTransform), typeof(Text));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent.transform, false);
        rt.FillParent();
        var t = go.GetComponent<Text>()!;
        t.text = text; t.fontSize = size; t.alignment = align; t.color = Color.white; t.raycastTarget = false;
        return rt;
    }

    private static Sprite Circle(int size) => Ui.UiKit.Circle(size);
}

/// <summary>Writes "Horizontal" and "Vertical" from a finger or the mouse dragged on it.</summary>
public sealed class OnScreenStick : Script, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public RectTransform? knob;
    /// <summary>
    /// Drag distance, in the stick's local units, that gives full deflection. It divides the offset
    /// in Move, so it must stay above zero.
    /// </summary>
    public float range = 90f;
    private VirtualAxis? h, v;
    /// <summary>
    /// Id of the pointer that owns the stick, with int.MinValue meaning none.
    /// </summary>
    private int pointer = int.MinValue;

    protected override void OnEnable() { h = VirtualInput.RegisterAxis("Horizontal"); v = VirtualInput.RegisterAxis("Vertical"); }
    protected override void OnDisable() { h?.Remove(); v?.Remove(); }

    /// <summary>
    /// The first pointer down takes the stick. A second finger is ignored until the owner lifts, so
    /// it cannot make the knob jump.
    /// </summary>
    public void OnPointerDown(PointerEventData e) { if (pointer == int.MinValue) { pointer = e.pointerId; Move(e); } }
    public void OnDrag(PointerEventData e) { if (e.pointerId == pointer) Move(e); }

    /// <summary>
    /// Axes keep their last written value, so they are zeroed here; otherwise the cube would drift
    /// on after the finger lifts.
    /// </summary>
    public void OnPointerUp(PointerEventData e)
    {
        if (e.pointerId != pointer) return;
        pointer = int.MinValue;
        h?.Update(0); v?.Update(0);
        if (knob != null) knob.anchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// Limits the offset to a circle and scales it to the axes. A drag to (120, 160) is 200 long,
    /// is cut to (54, 72) and writes 0.6 and 0.8, while (45, 0) is inside the circle and writes 0.5
    /// and 0.
    /// </summary>
    private void Move(PointerEventData e)
    {
        var local = ((RectTransform)transform).ScreenToLocal(e.position);
        if (local.Length() > range) local = Vector2.Normalize(local) * range;
        if (knob != null) knob.anchoredPosition = local;
        h?.Update(local.X / range); v?.Update(local.Y / range);
    }
}

/// <summary>Holds a named virtual button while pressed.</summary>
public sealed class OnScreenButton : Script, IPointerDownHandler, IPointerUpHandler
{
    public string buttonName = "Fire1";
    private VirtualButton? button;
    protected override void OnEnable() => button = VirtualInput.RegisterButton(buttonName);
    /// <summary>
    /// Releases before removing, so a button disabled under a finger does not leave its name held
    /// down.
    /// </summary>
    protected override void OnDisable() { button?.Released(); button?.Remove(); }
    public void OnPointerDown(PointerEventData e) => button?.Pressed();
    public void OnPointerUp(PointerEventData e) => button?.Released();
}

/// <summary>Moves the cube from the move axes and hops on "Jump" with a cooldown.</summary>
public sealed class CubeDriver : Script
{
    public Slider? speed;
    public Image? cooldown;
    /// <summary>
    /// Time from which the next jump is allowed. It starts at zero, so the first jump needs no
    /// wait.
    /// </summary>
    private float ready;

    protected override void Update()
    {
        var move = new Vector3(Input.GetAxis("Horizontal"), 0, Input.GetAxis("Vertical"));
        // Slider value in units per second, with 4 as the fallback: a full push at 4 over a 0.02
        // second frame moves 0.08.
        transform.position += move * (speed != null ? speed.value : 4f) * Time.deltaTime;
        if (Input.GetButtonDown("Jump") && Time.time >= ready)
        {
            ready = Time.time + 1.5f;
            // Two loops of 0.25 seconds go up 1.5 and back down, so the hop lasts 0.5 seconds and
            // ends well inside the 1.5 second cooldown.
            transform.TweenMove(transform.position + new Vector3(0, 1.5f, 0), 0.25f).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo);
            // Drains at an even rate over the same 1.5 seconds that ready adds, so the overlay
            // empties just as jumping is allowed again. Keep the two numbers equal.
            if (cooldown != null) { cooldown.fillAmount = 1f; cooldown.TweenFillAmount(0f, 1.5f).SetEase(Ease.Linear); }
        }
    }
}

/// <summary>Slides its panel in from above the screen and back, on real time.</summary>
public sealed class SlidingPanel : Script
{
    /// <summary>
    /// Starts false to match the banner's first position above the screen.
    /// </summary>
    private bool shown;
    protected override void Update() { if (Input.GetKeyDown(KeyCode.Tab)) Flip(); }

    public void Flip()
    {
        shown = !shown;
        var rt = (RectTransform)transform;
        // Ends a slide still under way, so two tweens do not fight over the position. The new one
        // sets off from wherever the panel is, which makes quick repeated flips smooth.
        Tweens.Kill(rt);
        // At -90 the 120 high banner sits 30 below the top edge.
        rt.TweenAnchorPos(new Vector2(0, shown ? -90 : 80), 0.45f).SetEase(shown ? Ease.OutBack : Ease.InQuad).SetUpdate(true);
    }
}
