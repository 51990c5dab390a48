namespace Cityborne.Engine;

/// <summary>
/// Int, float and string values by key (ordinal, case-sensitive). A key holds one kind:
/// setting another kind replaces it, and reading it as another kind gives the default.
/// </summary>
public interface IPreferencesStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Makes the values durable; does nothing when nothing changed since the last save.</summary>
    void Save();
}
