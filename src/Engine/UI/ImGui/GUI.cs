/*
 * Draws and hit-tests immediate-mode controls in one pass per call of RunPass, with no retained
 * widgets. BeginPass loads the pointer and resets the drawing state, scripts then call the
 * controls through SendGui, and EndPass drops the press once the pointer is up. A control is known
 * between passes just by its number in call order, so press and release match only if the same
 * interactive controls run in the same order. GUILayout works out rectangles and hands them to
 * GUI, which adds the group offset, tests the pointer and sends shapes to the current draw list.
 */
using System.Numerics;

namespace Cityborne.Engine;

/// <summary>Look of an immediate-mode control.</summary>
public sealed class GUIStyle
{
    public Color textColor = Color.white;
    public Color background = new(0.08f, 0.09f, 0.11f, 0.8f);
    public Color hover = new(0.16f, 0.17f, 0.2f, 0.9f);
    /// <summary>
    /// Fill of a held button, the tick of a toggle and the filled part of a slider track.
    /// </summary>
    public Color active = new(1f, 0.78f, 0.2f, 1f);
    public float cornerRadius = 8f;
    public int fontSize = 18;
    public TextAnchor alignment = TextAnchor.MiddleLeft;
    public float padding = 6f;
    public bool wordWrap;
    /// <summary>
    /// Read by Label alone; Box and Button draw their panel whatever this says.
    /// </summary>
    public bool drawBackground = true;

    /// <summary>
    /// A shallow copy, so that one draw can change a colour without altering the style shared
    /// through the skin.
    /// </summary>
    public GUIStyle Copy() => (GUIStyle)MemberwiseClone();
}

/// <summary>Styles of the immediate-mode controls: dark 80% panels, rounded, warm yellow for actions.</summary>
public sealed class GUISkin
{
    public GUIStyle label = new() { drawBackground = false };
    public GUIStyle box = new() { alignment = TextAnchor.UpperCenter };
    public GUIStyle button = new() { alignment = TextAnchor.MiddleCenter, background = new Color(0.14f, 0.15f, 0.18f, 0.85f) };
    public GUIStyle toggle = new() { drawBackground = false };
    public GUIStyle window = new() { alignment = TextAnchor.UpperCenter, fontSize = 20 };
    public GUIStyle slider = new() { background = new Color(0.2f, 0.21f, 0.25f, 0.9f), cornerRadius = 4f };
}

/// <summary>
/// BeginPass picks from MouseDown, MouseUp, MouseDrag and Repaint. A pointer that is held still
/// counts as MouseDrag.
/// </summary>
public enum EventType { Repaint, MouseDown, MouseUp, MouseDrag, KeyDown, KeyUp, ScrollWheel, Layout }

/// <summary>The pointer as the immediate-mode pass sees it: GUI coordinates (origin top left, y down).</summary>
public sealed class Event
{
    public static Event current { get; internal set; } = new();
    public EventType type = EventType.Repaint;
    public Vector2 mousePosition;
    public int button;
    public bool isMouse => type is EventType.MouseDown or EventType.MouseUp or EventType.MouseDrag;
    public void Use() { }
}

/// <summary>
/// Immediate-mode controls drawn from <c>OnGUI</c> through the 2D draw list, after the canvases. Rectangles
/// are GUI coordinates: origin at the top left, y down, as the overlay draws them.
/// </summary>
public static class GUI
{
    internal sealed class State
    {
        /// <summary>
        /// Next free control number. Button, Toggle and HorizontalSlider each take one, even while
        /// disabled; Label and Box take none.
        /// </summary>
        public int controlIndex;
        /// <summary>
        /// Number of the button or toggle the press began on, or -1 for none. It outlives the pass
        /// so that the release can be matched to it.
        /// </summary>
        public int pressedControl = -1;
        public int activeSlider = -1;
        public readonly Stack<Vector2> groups = new();
        /// <summary>
        /// Sum of the open groups' positions, added to each control's rectangle by Place.
        /// </summary>
        public Vector2 offset;
        public bool mouseDown, mouseHeld, mouseUp;
        public Vector2 mouse;
    }

    /// <summary>
    /// One state per thread, created on first use through S, because an initializer on a
    /// thread-static field would run for just one thread.
    /// </summary>
    [ThreadStatic] private static State? state;
    private static State S => state ??= new State();

    public static GUISkin skin { get; set; } = new();
    public static Color color = Color.white;
    public static Color backgroundColor = Color.white;
    public static Color contentColor = Color.white;
    /// <summary>
    /// While false, controls still draw and take their numbers but start no press and report no
    /// click. Set back to true by each BeginPass.
    /// </summary>
    public static bool enabled = true;
    public static int depth;
    /// <summary>2D transform of what follows (rotation about a pivot for spinners, uniform scale).</summary>
    public static Matrix3x2 matrix = Matrix3x2.Identity;

    private static DrawList2D List => DrawList2D.Current;

    /// <summary>
    /// Must run before any control of the pass. Numbering restarts at 0, and groups, matrix and
    /// colours left over from the last pass are dropped; pressedControl and activeSlider are kept
    /// so that a press can span passes.
    /// </summary>
    internal static void BeginPass(InputState input)
    {
        var s = S;
        s.controlIndex = 0;
        s.groups.Clear();
        s.offset = Vector2.Zero;
        matrix = Matrix3x2.Identity;
        color = backgroundColor = contentColor = Color.white;
        enabled = true;
        Vector2 p; bool held, down, up;
        // The first touch stands in for the mouse only when no mouse is present and there is at
        // least one touch.
        if (input.mousePresent || input.touches.Count == 0)
        {
            p = input.mousePosition; held = input.GetKey(KeyCode.Mouse0); down = input.GetKeyDown(KeyCode.Mouse0); up = input.GetKeyUp(KeyCode.Mouse0);
        }
        else
        {
            var t = input.touches[0];
            // A touch has no separate up flag, so an ended or cancelled phase counts as the
            // release.
            p = t.position; held = t.phase is not (TouchPhase.Ended or TouchPhase.Canceled); down = t.phase == TouchPhase.Began; up = !held;
        }
        // Input has y up and the GUI has y down: on a screen 1080 high, an input y of 1000 becomes
        // 80.
        s.mouse = new Vector2(p.X, Screen.height - p.Y);
        s.mouseDown = down; s.mouseHeld = held; s.mouseUp = up;
        Event.current = new Event
        {
            mousePosition = s.mouse,
            type = down ? EventType.MouseDown : up ? EventType.MouseUp : held ? EventType.MouseDrag : EventType.Repaint,
        };
    }

    internal static void EndPass()
    {
        var s = S;
        // Runs after the controls, so on the release pass they can still compare their number with
        // pressedControl before it is cleared.
        if (s.mouseUp || !s.mouseHeld) { s.pressedControl = -1; s.activeSlider = -1; }
    }

    // ---- placement -------------------------------------------------------------------------

    private static Rect Place(Rect r) => new(r.x + S.offset.X, r.y + S.offset.Y, r.width, r.height);

    private static bool Hover(Rect placed)
    {
        // Pointer tests undo the matrix so rotated or scaled controls still hit where they are drawn.
        var p = S.mouse;
        // If the matrix has no inverse, such as a scale of zero, the untransformed pointer is
        // tested.
        if (!matrix.IsIdentity && Matrix3x2.Invert(matrix, out var inv)) p = Vector2.Transform(p, inv);
        return placed.Contains(p);
    }

    /// <summary>
    /// Multiplies channel by channel and halves the alpha while the GUI is disabled: one call with
    /// alphas 0.8 and 1 then gives 0.4.
    /// </summary>
    private static Color Mul(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a * (enabled ? 1f : 0.5f));

    private static void Panel(Rect placed, Color c, float radius)
    {
        // Only the untransformed case keeps rounded corners; otherwise the four corners go through
        // the matrix and are filled as two triangles.
        if (matrix.IsIdentity) { List.FillRect(placed, c, radius); return; }
        var a = Vector2.Transform(new Vector2(placed.xMin, placed.yMin), matrix);
        var b = Vector2.Transform(new Vector2(placed.xMax, placed.yMin), matrix);
        var d = Vector2.Transform(new Vector2(placed.xMax, placed.yMax), matrix);
        var e = Vector2.Transform(new Vector2(placed.xMin, placed.yMax), matrix);
        // Counter-clockwise on the y-down screen.
        List.Triangle(a, e, d, c);
        List.Triangle(a, d, b, c);
    }

    private static void DrawText(Rect placed, string text, GUIStyle style)
    {
        if (string.IsNullOrEmpty(text)) return;
        var inner = new Rect(placed.x + style.padding, placed.y + style.padding, placed.width - 2 * style.padding, placed.height - 2 * style.padding);
        if (!matrix.IsIdentity)
        {
            // Only the centre of the text box follows the matrix; its size, the font size and the
            // upright direction stay as they were.
            var c = Vector2.Transform(inner.center, matrix);
            inner.center = c;
        }
        List.Text(text, inner, style.fontSize, Mul(style.textColor, Mul(color, contentColor)), style.alignment);
    }

    // ---- controls --------------------------------------------------------------------------

    public static void Label(Rect position, string text) => Label(position, text, skin.label);
    public static void Label(Rect position, string text, GUIStyle style)
    {
        var p = Place(position);
        if (style.drawBackground) Panel(p, Mul(style.background, Mul(color, backgroundColor)), style.cornerRadius);
        DrawText(p, text, style);
    }

    public static void Box(Rect position, string text = "") => Box(position, text, skin.box);
    public static void Box(Rect position, string text, GUIStyle style)
    {
        var p = Place(position);
        Panel(p, Mul(style.background, Mul(color, backgroundColor)), style.cornerRadius);
        DrawText(p, text, style);
    }

    /// <summary>True in the frame the pointer is released over the button it was pressed on.</summary>
    public static bool Button(Rect position, string text) => Button(position, text, skin.button);
    public static bool Button(Rect position, string text, GUIStyle style)
    {
        // Pressing stores this control's number, and a click needs the release to come over the
        // same number. Sliding off and back while held still clicks, while releasing elsewhere
        // does not.
        var s = S;
        int id = s.controlIndex++;
        var p = Place(position);
        bool hover = Hover(p);
        if (enabled && hover && s.mouseDown) s.pressedControl = id;
        bool pressed = s.pressedControl == id && s.mouseHeld && hover;
        var bg = pressed ? style.active : hover && enabled ? style.hover : style.background;
        Panel(p, Mul(bg, Mul(color, backgroundColor)), style.cornerRadius);
        // The pressed fill is bright, so the text turns dark on a copy of the style.
        DrawText(p, text, pressed ? WithText(style, new Color(0.08f, 0.08f, 0.1f, 1f)) : style);
        return enabled && s.mouseUp && hover && s.pressedControl == id;
    }

    private static GUIStyle WithText(GUIStyle s, Color c) { var x = s.Copy(); x.textColor = c; return x; }

    /// <summary>Like a button that flips <paramref name="value"/>.</summary>
    public static bool Toggle(Rect position, bool value, string text) => Toggle(position, value, text, skin.toggle);
    public static bool Toggle(Rect position, bool value, string text, GUIStyle style)
    {
        var s = S;
        int id = s.controlIndex++;
        var p = Place(position);
        bool hover = Hover(p);
        if (enabled && hover && s.mouseDown) s.pressedControl = id;
        bool clicked = enabled && s.mouseUp && hover && s.pressedControl == id;
        // Flipped before drawing, so the tick already shows the new value in the pass of the
        // click. The whole rectangle is clickable, text included.
        if (clicked) value = !value;
        float box = MathF.Min(p.height, 24f);
        var b = new Rect(p.x, p.y + (p.height - box) * 0.5f, box, box);
        Panel(b, Mul(skin.slider.background, color), 4f);
        if (value) Panel(new Rect(b.x + 5, b.y + 5, box - 10, box - 10), Mul(style.active, color), 3f);
        DrawText(new Rect(p.x + box + 4, p.y, p.width - box - 4, p.height), text, style);
        return value;
    }

    public static float HorizontalSlider(Rect position, float value, float leftValue, float rightValue)
    {
        var s = S;
        int id = s.controlIndex++;
        var p = Place(position);
        bool hover = Hover(p);
        if (enabled && hover && s.mouseDown) s.activeSlider = id;
        // Hover is not asked for here, so a drag goes on when the pointer leaves the slider. With
        // the track from x 100 to 300 and the pointer at 150, t is 0.25, and a range of 0 to 8
        // gives 2.
        if (s.activeSlider == id && s.mouseHeld)
        {
            float t = Mathf.InverseLerp(p.x, p.xMax, s.mouse.X);
            value = Mathf.Lerp(leftValue, rightValue, t);
        }
        // Equal ends leave no range to divide by, so the thumb rests at the left.
        float n = Mathf.Approximately(leftValue, rightValue) ? 0f : Mathf.InverseLerp(leftValue, rightValue, value);
        var track = new Rect(p.x, p.center.Y - 4, p.width, 8);
        Panel(track, Mul(skin.slider.background, color), 4f);
        Panel(new Rect(track.x, track.y, track.width * n, track.height), Mul(skin.slider.active, color), 4f);
        float thumb = MathF.Min(p.height, 20f);
        Panel(new Rect(p.x + n * p.width - thumb * 0.5f, p.center.Y - thumb * 0.5f, thumb, thumb), Mul(Color.white, color), thumb * 0.5f);
        return value;
    }

    public enum ScaleMode { StretchToFill, ScaleAndCrop, ScaleToFit }

    /// <summary>A texture in a rectangle; under a rotated <see cref="matrix"/> it turns about the matrix's pivot.</summary>
    public static void DrawTexture(Rect position, Texture2D? image, ScaleMode scaleMode = ScaleMode.StretchToFill, bool alphaBlend = true, float imageAspect = 0f)
    {
        if (image == null) return;
        var p = Place(position);
        var src = new Rect(0, 0, image.width, image.height);
        float aspect = imageAspect > 0 ? imageAspect : image.width / (float)image.height;
        if (scaleMode == ScaleMode.ScaleToFit) p = FitTop(p, aspect);
        else if (scaleMode == ScaleMode.ScaleAndCrop)
        {
            // Cuts the source, not the destination, to the rectangle's shape. A 200 by 100 image
            // in a square has ra 1 and aspect 2, so the middle 100 by 100 pixels are used,
            // starting at x 50.
            float ra = p.width / p.height;
            if (ra > aspect) { float h = image.width / ra; src = new Rect(0, (image.height - h) * 0.5f, image.width, h); }
            else { float w = image.height * ra; src = new Rect((image.width - w) * 0.5f, 0, w, image.height); }
        }
        var tint = Mul(color, Color.white);
        if (matrix.IsIdentity) { List.Texture(image, src, p, tint); return; }
        Decompose(matrix, out float angle, out float scale, out var pivot);
        // Scaled about the pivot here but left unturned, because the draw list applies the angle
        // about the same pivot.
        var dst = new Rect(pivot.X + (p.x - pivot.X) * scale, pivot.Y + (p.y - pivot.Y) * scale, p.width * scale, p.height * scale);
        List.Texture(image, src, dst, tint, angle, pivot);
    }

    /// <summary>
    /// Largest rectangle of the given aspect, centred on both axes: aspect 1 in 200 by 100 gives
    /// 100 by 100, inset 50 from the left.
    /// </summary>
    private static Rect FitTop(Rect r, float aspect)
    {
        float w = r.width, h = r.height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        return new Rect(r.center.X - w * 0.5f, r.center.Y - h * 0.5f, w, h);
    }

    /// <summary>Rotation (degrees, clockwise on screen), uniform scale and the fixed point of a 2D matrix.</summary>
    internal static void Decompose(Matrix3x2 m, out float angleDeg, out float scale, out Vector2 pivot)
    {
        angleDeg = MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        // Length of the matrix's first row, which stands for both axes only when the scale is
        // uniform.
        scale = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        // Solve p = M(p); a pure translation has no fixed point, so take the origin.
        float a = 1 - m.M11, b = -m.M21, c = -m.M12, d = 1 - m.M22;
        // Cramer's rule for the fixed point. A quarter turn about (100, 50) has translation (150,
        // -50) and det 2, which gives back (100, 50).
        float det = a * d - b * c;
        pivot = MathF.Abs(det) < 1e-6f ? m.Translation : new Vector2((d * m.M31 - b * m.M32) / det, (-c * m.M31 + a * m.M32) / det);
    }

    /// <summary>Later controls are placed relative to this rectangle until <see cref="EndGroup"/>.</summary>
    public static void BeginGroup(Rect position)
    {
        var s = S;
        s.groups.Push(s.offset);
        // Nested groups add up: (10, 20) and then (5, 5) place a control at (15, 25) plus its own
        // position. The size is not used, so contents are not clipped.
        s.offset += position.position;
    }

    public static void EndGroup()
    {
        var s = S;
        // A surplus EndGroup does nothing.
        if (s.groups.Count > 0) s.offset = s.groups.Pop();
    }

    public delegate void WindowFunction(int id);

    /// <summary>A titled panel whose contents are placed relative to it.</summary>
    public static Rect Window(int id, Rect clientRect, WindowFunction func, string title)
    {
        Box(clientRect, title, skin.window);
        BeginGroup(clientRect);
        // The group is closed even if the callback throws, so the offset does not leak into later
        // controls.
        try { func(id); }
        finally { EndGroup(); }
        return clientRect;
    }

    public static void DragWindow() { }
}

/// <summary>
/// Each call multiplies its matrix on the right, so it acts after those already set. Pivots are
/// therefore in whole-screen GUI coordinates, not relative to the open group.
/// </summary>
public static class GUIUtility
{
    /// <summary>Turns what follows by <paramref name="angle"/> degrees clockwise about a GUI point.</summary>
    public static void RotateAroundPivot(float angle, Vector2 pivotPoint) =>
        GUI.matrix = GUI.matrix * Matrix3x2.CreateRotation(angle * MathF.PI / 180f, pivotPoint);

    public static void ScaleAroundPivot(Vector2 scale, Vector2 pivotPoint) =>
        GUI.matrix = GUI.matrix * Matrix3x2.CreateScale(scale, pivotPoint);

    /// <summary>Screen point (origin bottom left) to GUI point (origin top left).</summary>
    public static Vector2 ScreenToGUIPoint(Vector2 screen) => new(screen.X, Screen.height - screen.Y);
    public static Vector2 GUIToScreenPoint(Vector2 gui) => new(gui.X, Screen.height - gui.Y);
}

/// <summary>Automatic placement of immediate-mode controls in rows and columns.</summary>
public static class GUILayout
{
    /// <summary>
    /// The cursor is where the next control goes, and cross is the largest extent seen across the
    /// direction of flow: a row's height or a column's width.
    /// </summary>
    private sealed class Group { public Rect area; public Vector2 cursor; public bool horizontal; public float cross; }
    [ThreadStatic] private static Stack<Group>? stack;
    private static Stack<Group> Stack => stack ??= new Stack<Group>();
    public static float spacing = 4f;

    /// <summary>
    /// Drops areas left open by the last pass, and lets the default area pick up the current screen
    /// size.
    /// </summary>
    internal static void Reset() => Stack.Clear();

    public static void BeginArea(Rect area) => Stack.Push(new Group { area = area, cursor = area.position });
    public static void EndArea() { if (Stack.Count > 0) Stack.Pop(); }

    public static void BeginHorizontal() => Nest(true);
    public static void EndHorizontal() => Unnest();
    public static void BeginVertical() => Nest(false);
    public static void EndVertical() => Unnest();

    private static Group Top()
    {
        // Without an open area, a column covering the whole screen is used, with its cursor at the
        // top left.
        if (Stack.Count == 0) Stack.Push(new Group { area = new Rect(0, 0, Screen.width, Screen.height) });
        return Stack.Peek();
    }

    private static void Nest(bool horizontal)
    {
        var t = Top();
        // The nested group gets what is left of its parent, from the cursor to the right and
        // bottom edges.
        Stack.Push(new Group { area = new Rect(t.cursor.X, t.cursor.Y, t.area.xMax - t.cursor.X, t.area.yMax - t.cursor.Y), cursor = t.cursor, horizontal = horizontal });
    }

    private static void Unnest()
    {
        // The bottom group has no parent to advance, so it stays.
        if (Stack.Count < 2) return;
        var g = Stack.Pop();
        // Length along the flow, including the spacing after the last control, and cross for the
        // other side. Controls 50 and 30 wide and 28 high, with spacing 4, use 88 by 28, so a
        // parent column moves down 32.
        var used = g.horizontal ? new Vector2(g.cursor.X - g.area.x, g.cross) : new Vector2(g.cross, g.cursor.Y - g.area.y);
        Advance(Top(), used);
    }

    private static void Advance(Group g, Vector2 size)
    {
        if (g.horizontal) { g.cursor.X += size.X + spacing; g.cross = MathF.Max(g.cross, size.Y); }
        else { g.cursor.Y += size.Y + spacing; g.cross = MathF.Max(g.cross, size.X); }
    }

    private static Rect Next(float height, string? text, GUIStyle style)
    {
        var g = Top();
        // In a row the width fits the text: 40 measured plus 12 padding plus 8 gives 60, or a
        // fixed 120 without text. In a column a control takes all the remaining width.
        float w = g.horizontal ? (text == null ? 120f : DrawList2D.MeasureText(text, style.fontSize).X + 2 * style.padding + 8f) : g.area.xMax - g.cursor.X;
        var r = new Rect(g.cursor.X, g.cursor.Y, w, height);
        Advance(g, r.size);
        return r;
    }

    public static void Label(string text) => GUI.Label(Next(GUI.skin.label.fontSize + 10, text, GUI.skin.label), text);
    public static void Box(string text) => GUI.Box(Next(GUI.skin.box.fontSize + 16, text, GUI.skin.box), text);
    /// <summary>
    /// The place is reserved before the control runs, so layout needs no second pass. At the
    /// default font size of 18, a button is 34 high.
    /// </summary>
    public static bool Button(string text) => GUI.Button(Next(GUI.skin.button.fontSize + 16, text, GUI.skin.button), text);
    public static bool Toggle(bool value, string text) => GUI.Toggle(Next(28, text, GUI.skin.toggle), value, text);
    public static float HorizontalSlider(float value, float left, float right) => GUI.HorizontalSlider(Next(24, null, GUI.skin.slider), value, left, right);
    /// <summary>
    /// Spacing is added on top: Space(10) moves the cursor 14 at the default spacing.
    /// </summary>
    public static void Space(float pixels) => Advance(Top(), new Vector2(pixels, pixels));
    public static void FlexibleSpace() { }
}

/// <summary>Runs the immediate-mode pass of a host: scripts' OnGUI, after the canvases are drawn.</summary>
internal static class ImmediateGui
{
    public static void RunPass(EngineHost host)
    {
        GUI.BeginPass(InputState.For(host));
        GUILayout.Reset();
        // EndPass runs even if a script throws, so a released press is still cleared.
        try { host.SendGui(); }
        finally { GUI.EndPass(); }
    }
}
