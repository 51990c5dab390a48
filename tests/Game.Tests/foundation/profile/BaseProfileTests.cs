/*
 * Checks how BaseProfile turns settings, arrays and resets into text in PlayerPrefs, and what it
 * reads back. A value lives under its name with the prefix v1_3_, as JSON with the content in
 * $content and the .NET type in $type. The tests write through BaseProfile or straight into
 * PlayerPrefs and compare with f.Raw, which gives the stored text. Both classes are reached
 * through static members, so a test opens a ProfileFixture before touching them; it also exposes
 * the captured logs and the number of saves.
 */
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Cityborne.Game.Tests.foundation.profile;

public class BaseProfileTests
{
    /// <summary>
    /// Reading SkipTraining while nothing is stored writes its default, so a read can change the
    /// store. Both volumes are floats to callers but are kept as different kinds: MusicVolume as
    /// Single, SoundVolume as Double.
    /// </summary>
    [Fact]
    public void Settings_are_created_on_first_read_and_written_in_their_stored_kinds()
    {
        using var f = new ProfileFixture();
        Assert.False(BaseProfile.SkipTraining);
        Assert.Equal("""{"$content":false,"$type":"System.Boolean"}""", f.Raw("v1_3_SkipTraining"));
        BaseProfile.MusicVolume = 2f;
        Assert.Equal("""{"$content":2.0,"$type":"System.Single"}""", f.Raw("v1_3_MusicVolume"));
        BaseProfile.MusicVolume = 0.1f;
        Assert.Equal("""{"$content":0.1,"$type":"System.Single"}""", f.Raw("v1_3_MusicVolume"));
        BaseProfile.SoundVolume = 0.5f;
        Assert.Equal("""{"$content":0.5,"$type":"System.Double"}""", f.Raw("v1_3_SoundVolume"));
        Assert.Equal(0.5f, BaseProfile.SoundVolume);
    }

    /// <summary>
    /// None of these texts can give an int, so the default 6 is returned and written over them
    /// without a log entry. The last row holds a backslash followed by the letter a, which is not a
    /// JSON escape.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("""{"$content":"abc","$type":"System.String"}""")]
    [InlineData("""{"$content":"calc.exe","$type":"System.Diagnostics.Process, System"}""")]
    [InlineData("""{"$content":"x\a","$type":"System.String"}""")]
    public void A_damaged_or_hostile_value_read_with_a_default_gives_the_default_and_stores_it(string stored)
    {
        using var f = new ProfileFixture();
        PlayerPrefs.SetString("v1_3_QualityLevel", stored);
        Assert.Equal(6, BaseProfile.ResolveValue("QualityLevel", 6));
        Assert.Equal("""{"$content":6,"$type":"System.Int32"}""", f.Raw("v1_3_QualityLevel"));
        Assert.Empty(f.Logs.Entries);
    }

    /// <summary>
    /// The defaults passed here differ from the stored values, so getting the stored one proves
    /// that the conversion worked. An enum is kept by member name, which makes that name part of
    /// the stored format.
    /// </summary>
    [Fact]
    public void Stored_scalars_convert_to_the_asked_kind()
    {
        using var f = new ProfileFixture();
        BaseProfile.StoreValue(3, "N");
        Assert.Equal(3f, BaseProfile.ResolveValue("N", 0f));
        Assert.Equal(3, BaseProfile.ResolveValue<int?>("N", null));
        BaseProfile.StoreValue("Health", "S");
        Assert.Equal("Health", BaseProfile.GetValue<string>("S"));
        BaseProfile.StoreValue(SystemSettingsList.FarClipPlane, "E");
        Assert.Equal(SystemSettingsList.FarClipPlane, BaseProfile.ResolveValue("E", SystemSettingsList.QualityLevel));
        Assert.Equal("""{"$content":"FarClipPlane","$type":"Game.GlobalComponent.SystemSettingsList"}""", f.Raw("v1_3_E"));
        BaseProfile.StoreValue("bell\a nul\0", "Bell");
        Assert.Equal("bell\a nul\0", BaseProfile.ResolveValue("Bell", ""));
    }

    /// <summary>
    /// The two lookups treat a missing key differently: ResolveValueWitoutDefault logs, returns
    /// null and does not create the key, while GetValue throws with the prefixed key. A stored null
    /// makes GetValue throw as well, even though text exists under the key.
    /// </summary>
    [Fact]
    public void Reads_without_default_log_the_full_key_and_GetValue_fails()
    {
        using var f = new ProfileFixture();
        Assert.Null(BaseProfile.ResolveValueWitoutDefault<string>("Missing"));
        Assert.True(f.Logs.Contains(LogType.Log, "BaseProfile: Error loading value with key = v1_3_Missing"));
        Assert.False(BaseProfile.HasKey("Missing"));
        var e = Assert.Throws<BaseProfile.NullValueStoredExeption>(() => BaseProfile.GetValue<int>("Missing"));
        Assert.Equal("v1_3_Missing", e.Key);
        BaseProfile.StoreValue<string?>(null, "Null");
        Assert.Equal("null", f.Raw("v1_3_Null"));
        Assert.Throws<BaseProfile.NullValueStoredExeption>(() => BaseProfile.GetValue<string>("Null"));
    }

    /// <summary>
    /// An array named X is the key XLength plus X0, X1 and so on. Resolving an absent array returns
    /// null but writes a length of 0. Appending 7 to two elements puts it at index 2 and raises the
    /// length to 3.
    /// </summary>
    [Fact]
    public void Arrays_are_a_count_and_one_key_per_element()
    {
        using var f = new ProfileFixture();
        Assert.Null(BaseProfile.ResolveArray<float>("PlayerRelationsValues"));
        Assert.Equal("""{"$content":0,"$type":"System.Int32"}""", f.Raw("v1_3_PlayerRelationsValuesLength"));

        BaseProfile.StoreArray(new[] { 1.5f, -10f }, "PlayerRelationsValues");
        Assert.Equal("""{"$content":2,"$type":"System.Int32"}""", f.Raw("v1_3_PlayerRelationsValuesLength"));
        Assert.Equal("""{"$content":-10.0,"$type":"System.Single"}""", f.Raw("v1_3_PlayerRelationsValues1"));
        BaseProfile.StoreLastElementOfArray(7f, "PlayerRelationsValues");
        Assert.Equal(new float[] { 1.5f, -10f, 7f }, BaseProfile.ResolveArray<float>("PlayerRelationsValues"));

        BaseProfile.ClearArray("PlayerRelationsValues");
        Assert.All(new[] { "0", "1", "2" }, i => Assert.False(BaseProfile.HasKey("PlayerRelationsValues" + i)));
        // The default of -1 tells a stored 0 from a missing key: ClearArray deletes the elements
        // but leaves a length of 0 behind.
        Assert.Equal(0, BaseProfile.ResolveValue("PlayerRelationsValuesLength", -1));
    }

    /// <summary>
    /// A gap does not shorten the array or shift it: "b" stays at index 1 and the missing element
    /// reads as null.
    /// </summary>
    [Fact]
    public void A_missing_element_logs_and_reads_as_the_kinds_default()
    {
        using var f = new ProfileFixture();
        BaseProfile.StoreArray(new[] { "a", "b" }, "Keys");
        BaseProfile.ClearValue("Keys0");
        Assert.Equal(new string?[] { null, "b" }, BaseProfile.ResolveArray<string>("Keys"));
        Assert.True(f.Logs.Contains(LogType.Log, "key = v1_3_Keys0"));
    }

    [Fact]
    public void Clearing_flushes_and_the_progress_reset_keeps_device_settings()
    {
        using var f = new ProfileFixture();
        BaseProfile.StoreValue(8, "QualityLevel");
        BaseProfile.SoundVolume = 0.25f;
        BaseProfile.SkipTraining = true;
        BaseProfile.StoreValue(5, "Loadout");
        // Kept in a variable so that the same delegate can be handed to RemoveProgressReset in the
        // finally block; otherwise the registration could carry over into later tests.
        Action clearLoadout = () => BaseProfile.ClearValue("Loadout");
        BaseProfile.AddProgressReset(clearLoadout);
        try
        {
            int saves = f.Store.Saves;
            BaseProfile.ClearBaseProfileWithoutSystemSettings();
            Assert.True(f.Store.Saves > saves);
            Assert.False(BaseProfile.HasKey("SkipTraining"));
            Assert.False(BaseProfile.HasKey("Loadout"));
            Assert.Equal(8, BaseProfile.GetValue<int>("QualityLevel"));
            Assert.Equal(0.25f, BaseProfile.SoundVolume);
        }
        finally { BaseProfile.RemoveProgressReset(clearLoadout); }

        // Mode is written without the profile prefix, which shows that ClearProfile removes more
        // than the prefixed keys. It must flush exactly once, while the progress reset above only
        // has to flush at least once.
        PlayerPrefs.SetInt("Mode", 1);
        int before = f.Store.Saves;
        BaseProfile.ClearProfile();
        Assert.False(PlayerPrefs.HasKey("Mode"));
        Assert.False(BaseProfile.HasKey("QualityLevel"));
        Assert.Equal(before + 1, f.Store.Saves);
    }

    [Fact]
    public void AllPrefrences_seeds_only_missing_mini_game_keys()
    {
        using var f = new ProfileFixture();
        using var host = new EngineHost { RethrowExceptions = true };
        // Set before the component runs, so this value has to survive, while the absent IsSoundOn
        // and LevelIndex are filled in.
        PlayerPrefs.SetInt("TotalCoins", 500);
        new GameObject("Seeds").AddComponent<AllPrefrences>();
        host.Step(0.016f);
        Assert.Equal(500, PlayerPrefs.GetInt("TotalCoins"));
        Assert.Equal(1, PlayerPrefs.GetInt("IsSoundOn"));
        Assert.True(PlayerPrefs.HasKey("LevelIndex"));
    }
}
