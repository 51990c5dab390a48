namespace Game.GlobalComponent;

/// <summary>The tagged JSON text of the profile, dialogue texts, camera configuration and road graphs.</summary>
public static class BrakkanSerializier
{
    /// <summary>The compact text of any value, declared as any value, so it always carries its kind.</summary>
    public static string JSONSerialize(object? obj) => BrakkanWriter.Write(obj, typeof(object));

    /// <summary>The text of a value declared as <paramref name="declared"/>: tags appear only where the kind differs.</summary>
    public static string JSONSerialize(object? obj, Type declared) => BrakkanWriter.Write(obj, declared);

    /// <summary>The value the text describes; throws for text that is not JSON (the empty text too) or names a kind not allowed.</summary>
    public static object? JSONDeserialize(string str) => BrakkanReader.Read(str, typeof(object));

    public static T? JSONDeserialize<T>(string str)
    {
        var v = BrakkanReader.Read(str, typeof(T));
        return v is null ? default : (T)v;
    }
}
