using System.Numerics;

namespace Cityborne.Engine;

public enum DrawCommandKind { Rect, RectOutline, Texture, Text, Line, Circle, Ring, Triangle, PushClip, PopClip }

/// <summary>One 2D drawing command, in screen pixels with the origin at the top left.</summary>
public struct DrawCommand2D
{
    public DrawCommandKind kind;
    public Rect rect;              // Rect, RectOutline, Texture (destination), Text (box), PushClip
    public Rect source;            // Texture: pixels of the texture, origin bottom left
    public Vector2 a, b, c;        // Line (a-b), Circle/Ring centre a, Triangle a-b-c, rotation pivot a (Texture)
    public float radius, innerRadius, thickness, rotation, cornerRadius, fontSize;
    public float startAngle, endAngle; // Ring/Circle sector in degrees, clockwise from up
    public Color color;
    public Texture2D? texture;
    /// <summary>Texture: a camera's target drawn in place of <see cref="texture"/>.</summary>
    public RenderTexture? renderTexture;
    public string? text;
    public TextAnchor textAnchor;
    public int sortKey;
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// The 2D overlay of a frame: UI, immediate-mode panels and debug text append commands here and the
/// backend draws them in order after the 3D scene. Headless, the list is built and then cleared,
/// so layout and hit tests run the same with no window.
/// </summary>
public sealed class DrawList2D
{
    private readonly List<DrawCommand2D> commands = new(1024);

    /// <summary>The host's list; emptied at the end of every frame whether or not a window drew it.</summary>
    public static DrawList2D For(EngineHost host) => host.GetService(static h =>
    {
        var list = new DrawList2D();
        h.AddSystem(EnginePhase.EndOfFrame, int.MaxValue, list.Clear);
        return list;
    });
    public static DrawList2D Current => For(EngineHost.Current);

    public IReadOnlyList<DrawCommand2D> Commands => commands;
    public int Count => commands.Count;

    /// <summary>Measures text for layout; the backend installs the real font metrics.</summary>
    public static Func<string, float, Vector2> MeasureText { get; set; } = static (s, size) => new Vector2(s.Length * size * 0.55f, size);

    public void Add(in DrawCommand2D c) => commands.Add(c);
    public void Clear() => commands.Clear();

    public void FillRect(Rect r, Color color, float cornerRadius = 0f) => commands.Add(new DrawCommand2D { kind = DrawCommandKind.Rect, rect = r, color = color, cornerRadius = cornerRadius });
    public void OutlineRect(Rect r, Color color, float thickness = 1f, float cornerRadius = 0f) => commands.Add(new DrawCommand2D { kind = DrawCommandKind.RectOutline, rect = r, color = color, thickness = thickness, cornerRadius = cornerRadius });
    public void Texture(Texture2D tex, Rect source, Rect dest, Color tint, float rotation = 0f, Vector2 pivot = default) => commands.Add(new DrawCommand2D { kind = DrawCommandKind.Texture, texture = tex, source = source, rect = dest, color = tint, rotation = rotation, a = pivot });
    public void Texture(RenderTexture tex, Rect source, Rect dest, Color tint) => commands.Add(new DrawCommand2D { kind = DrawCommandKind.Texture, renderTexture = tex, source = source, rect = dest, color = tint });
    public void Text(string text, Rect box, float fontSize, Color color, TextAnchor anchor = TextAnchor.UpperLeft) => commands.Add(new DrawCommand2D { kind = DrawCommandKind.Text, text = text, rect = box, fontSize = fontSize, color = color, textAnchor = anchor });
    public void Line(Vector2 from, Vector2 to, float thickness, Color color) => commands.Add(new DrawCommand2D { kind = DrawCommandKind.Line, a = from, b = to, thickness = thickness, color = color });
    public void Circle(Vector2 centre, float radius, Color color) => commands.Add(new DrawCommand2D { kind = DrawCommandKind.Circle, a = centre, radius = radius, color = color, startAngle = 0, endAngle = 360 });
    public void Ring(Vector2 centre, float inner, float outer, float startAngle, float endAngle, Color color) => commands.Add(new DrawCommand2D { kind = DrawCommandKind.Ring, a = centre, innerRadius = inner, radius = outer, startAngle = startAngle, endAngle = endAngle, color = color });
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) => commands.Add(new DrawCommand2D { kind = DrawCommandKind.Triangle, a = a, b = b, c = c, color = color });
    public void PushClip(Rect r) => commands.Add(new DrawCommand2D { kind = DrawCommandKind.PushClip, rect = r });
    public void PopClip() => commands.Add(new DrawCommand2D { kind = DrawCommandKind.PopClip });
}
