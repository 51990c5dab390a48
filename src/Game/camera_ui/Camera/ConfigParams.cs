/*
 * Holds the typed values that fill a configuration mode and converts them to and from the arrays
 * of a configuration document. On reading, ConfigDocument.TryRead picks the kind from element 0,
 * gets an empty parameter from ParamFactory.Create and calls its Deserialize, which takes the
 * values from element 1 on through the shared Number, Text and Expect helpers. Config keeps one
 * set of parameters per mode and a separate blended set, which it updates in place through Set and
 * Interpolate. Both cast their arguments without a check, so the caller must pair parameters of
 * the same kind.
 */
using System.Globalization;
using System.Numerics;
using Game.Character.Utils;

namespace Game.Character.Configuration;

/// <summary>Parameter kinds; written in documents by member name.</summary>
public enum ConfigValue
{
    /// <summary>
    /// The Serialize methods spell these names as literals and ConfigDocument matches them exactly,
    /// case included, so renaming a member here alone makes written documents unreadable.
    /// </summary>
    Bool = 0,
    Range = 1,
    Vector3 = 2,
    Vector2 = 3,
    String = 4,
    Selection = 5,
}

/// <summary>One named, typed tuning value of a configuration mode.</summary>
public interface Param
{
    ConfigValue Type { get; }
    /// <summary>The document array: the kind name, then the kind's values.</summary>
    object[] Serialize();
    /// <summary>Fills the parameter from a document array; throws <see cref="FormatException"/> when it does not fit.</summary>
    void Deserialize(object[] data);
    /// <summary>This parameter becomes the blend of <paramref name="from"/> and <paramref name="to"/> at t.</summary>
    void Interpolate(Param from, Param to, float t);
    /// <summary>
    /// Overwrites this object's contents and keeps its identity. Another kind throws
    /// InvalidCastException, which is why Config.CopyParams compares Type first and clones on a
    /// mismatch.
    /// </summary>
    void Set(Param other);
    /// <summary>
    /// The copy must share no mutable state: Config clones one parameter into several modes, and
    /// its setters then change a single mode.
    /// </summary>
    Param Clone();
}

public static class ParamFactory
{
    public static Param Create(ConfigValue kind) => kind switch
    {
        ConfigValue.Bool => new BoolParam(),
        ConfigValue.Range => new RangeParam(),
        ConfigValue.Vector3 => new Vector3Param(),
        ConfigValue.Vector2 => new Vector2Param(),
        ConfigValue.String => new StringParam(),
        ConfigValue.Selection => new SelectionParam(),
        _ => throw new FormatException($"Unknown parameter kind {kind}."),
    };

    /// <summary>A number from a document: integral and fractional values alike; NaN and infinities are damage.</summary>
    internal static float Number(object[] data, int index)
    {
        if (index >= data.Length) throw new FormatException("A parameter has too few values.");
        // Text is parsed with the invariant culture, so "0.5" reads the same under every system
        // locale.
        float f = data[index] switch
        {
            float x => x,
            double x => (float)x,
            int x => x,
            long x => x,
            string s when float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var x) => x,
            _ => throw new FormatException($"'{data[index]}' is not a number."),
        };
        // Checked after the conversion because the cast itself can overflow: a double of 1e300
        // becomes infinity as a float.
        if (!float.IsFinite(f)) throw new FormatException("A parameter value is not finite.");
        return f;
    }

    internal static string Text(object[] data, int index)
    {
        // A null element counts as missing, while an empty string is accepted.
        if (index >= data.Length || data[index] is null) throw new FormatException("A parameter has too few values.");
        return Convert.ToString(data[index], CultureInfo.InvariantCulture) ?? "";
    }

    /// <summary>
    /// The count includes the kind name, hence the minus one in the message: a Range passes 4 and
    /// reports 3 values.
    /// </summary>
    internal static void Expect(object[] data, int count)
    {
        if (data.Length != count) throw new FormatException($"A parameter needs {count - 1} values, not {data.Length - 1}.");
    }
}

public sealed class BoolParam : Param
{
    public bool value;
    public BoolParam() { }
    public BoolParam(bool value) { this.value = value; }
    public ConfigValue Type => ConfigValue.Bool;
    public object[] Serialize() => ["Bool", value];
    public void Deserialize(object[] data)
    {
        ParamFactory.Expect(data, 2);
        // Text is accepted in any letter case, but numbers such as 1 or 0 are rejected.
        value = data[1] switch
        {
            bool b => b,
            string s when bool.TryParse(s, out var b) => b,
            _ => throw new FormatException($"'{data[1]}' is not true or false."),
        };
    }
    /// <summary>
    /// There is no halfway value, so the target is taken whole at any t, even at the first step of
    /// a blend.
    /// </summary>
    public void Interpolate(Param from, Param to, float t) => Set(to);
    public void Set(Param other) => value = ((BoolParam)other).value;
    public Param Clone() => new BoolParam(value);
}

public sealed class RangeParam : Param
{
    public float value, min, max;
    public RangeParam() { }
    public RangeParam(float value, float min, float max) { this.value = value; this.min = min; this.max = max; }
    public ConfigValue Type => ConfigValue.Range;
    public object[] Serialize() => ["Range", value, min, max];
    public void Deserialize(object[] data)
    {
        ParamFactory.Expect(data, 4);
        value = ParamFactory.Number(data, 1);
        min = ParamFactory.Number(data, 2);
        max = ParamFactory.Number(data, 3);
    }
    /// <summary>
    /// Each step is computed from the two endpoints and not from the previous result, so this
    /// object must be neither of them; otherwise the steps would compound.
    /// </summary>
    public void Interpolate(Param from, Param to, float t)
    {
        var a = (RangeParam)from; var b = (RangeParam)to;
        value = Interpolation.LerpS2(a.value, b.value, t);
        min = Interpolation.LerpS2(a.min, b.min, t);
        max = Interpolation.LerpS2(a.max, b.max, t);
    }
    public void Set(Param other) { var o = (RangeParam)other; value = o.value; min = o.min; max = o.max; }
    public Param Clone() => new RangeParam(value, min, max);
}

public sealed class Vector3Param : Param
{
    public Vector3 value;
    public Vector3Param() { }
    public Vector3Param(Vector3 value) { this.value = value; }
    public ConfigValue Type => ConfigValue.Vector3;
    public object[] Serialize() => ["Vector3", value.X, value.Y, value.Z];
    public void Deserialize(object[] data)
    {
        ParamFactory.Expect(data, 4);
        value = new Vector3(ParamFactory.Number(data, 1), ParamFactory.Number(data, 2), ParamFactory.Number(data, 3));
    }
    public void Interpolate(Param from, Param to, float t) =>
        value = Interpolation.LerpS2(((Vector3Param)from).value, ((Vector3Param)to).value, t);
    public void Set(Param other) => value = ((Vector3Param)other).value;
    public Param Clone() => new Vector3Param(value);
}

public sealed class Vector2Param : Param
{
    public Vector2 value;
    public Vector2Param() { }
    public Vector2Param(Vector2 value) { this.value = value; }
    public ConfigValue Type => ConfigValue.Vector2;
    public object[] Serialize() => ["Vector2", value.X, value.Y];
    public void Deserialize(object[] data)
    {
        ParamFactory.Expect(data, 3);
        value = new Vector2(ParamFactory.Number(data, 1), ParamFactory.Number(data, 2));
    }
    public void Interpolate(Param from, Param to, float t) =>
        value = Interpolation.LerpS2(((Vector2Param)from).value, ((Vector2Param)to).value, t);
    public void Set(Param other) => value = ((Vector2Param)other).value;
    public Param Clone() => new Vector2Param(value);
}

public sealed class StringParam : Param
{
    public string value = "";
    public StringParam() { }
    public StringParam(string value) { this.value = value; }
    public ConfigValue Type => ConfigValue.String;
    public object[] Serialize() => ["String", value];
    public void Deserialize(object[] data)
    {
        ParamFactory.Expect(data, 2);
        value = ParamFactory.Text(data, 1);
    }
    public void Interpolate(Param from, Param to, float t) => Set(to);
    public void Set(Param other) => value = ((StringParam)other).value;
    public Param Clone() => new StringParam(value);
}

public sealed class SelectionParam : Param
{
    public int index;
    public string[] value = [];
    public SelectionParam() { }
    public SelectionParam(int index, params string[] choices) { this.index = index; value = choices; }
    public ConfigValue Type => ConfigValue.Selection;
    /// <summary>
    /// Null when the index names no choice, as in a new parameter whose list is still empty.
    /// </summary>
    public string? Selected => index >= 0 && index < value.Length ? value[index] : null;
    public object[] Serialize()
    {
        // Two leading slots hold the kind and the index, so three choices give an array of five.
        var a = new object[2 + value.Length];
        a[0] = "Selection";
        a[1] = index;
        for (int i = 0; i < value.Length; i++) a[2 + i] = value[i];
        return a;
    }
    public void Deserialize(object[] data)
    {
        // Read before the array below is sized: with only the kind name present this throws
        // FormatException, where the length would otherwise be 1 - 2 = -1.
        float f = ParamFactory.Number(data, 1);
        var choices = new string[data.Length - 2];
        for (int i = 0; i < choices.Length; i++) choices[i] = ParamFactory.Text(data, 2 + i);
        // An index that names no choice would leave readers with nothing to pick.
        if (f != MathF.Floor(f) || f < 0 || f >= choices.Length) throw new FormatException($"Selection index {f} names no choice.");
        // Assigned only after every check has passed, so a rejected array leaves the parameter
        // unchanged. The cast is exact because fractions such as 1.5 were refused above.
        index = (int)f;
        value = choices;
    }
    public void Interpolate(Param from, Param to, float t) => Set(to);
    /// <summary>
    /// The choices are cloned so that the blended copy and the mode's table do not share one array.
    /// </summary>
    public void Set(Param other) { var o = (SelectionParam)other; index = o.index; value = (string[])o.value.Clone(); }
    public Param Clone() => new SelectionParam(index, (string[])value.Clone());
}
