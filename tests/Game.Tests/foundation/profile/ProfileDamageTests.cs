/*
 * Puts damaged, mistyped or out-of-range values under profile keys and checks that reads fall back
 * to defaults without harming other data. A test stores the bad value through PlayerPrefs or
 * BaseProfile, reads it through BaseProfile, Loadout or QualityManager, then looks at the stored
 * text and the captured warnings. A value that cannot be used is either replaced by the default or
 * left in place with a single warning. Bomb and Detonator reveal whether decoding a tag ran code
 * of the class it names.
 */
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.GlobalComponent.Quality;
using Game.Shop;

namespace Cityborne.Game.Tests.foundation.profile.Hostile
{
    /// <summary>A class of the game's kind that no store keeps: a tag naming it must build nothing.</summary>
    public sealed class Bomb
    {
        /// <summary>
        /// Initialising the class, constructing it and setting its member each arm the flag, so a
        /// decoder that gets only partway is noticed too.
        /// </summary>
        static Bomb() => Detonator.Armed = true;
        public Bomb() => Detonator.Armed = true;
        public int Power { get => 0; set => Detonator.Armed = true; }
    }

    /// <summary>Apart from the bomb, so looking at the flag does not run the bomb's static constructor.</summary>
    public static class Detonator
    {
        /// <summary>
        /// Static and not cleared by these tests, so one arming also fails the cases that check it
        /// afterwards.
        /// </summary>
        public static bool Armed;
    }
}

namespace Cityborne.Game.Tests.foundation.profile
{
    /// <summary>Hand-edited or damaged profile values: each reads its default and costs nothing else.</summary>
    public class ProfileDamageTests
    {
        /// <summary>
        /// A reader that recursed once per bracket could exhaust the stack, which in .NET ends the
        /// process and cannot be caught.
        /// </summary>
        private static readonly string Deep = new string('[', 100_000) + new string(']', 100_000);
        /// <summary>
        /// The content is empty and the tag has 5,000 bracket pairs after System.Int32, so the
        /// strain lies in resolving the type name, not in the data.
        /// </summary>
        private static readonly string ManyRanks = """{"$content":[],"$type":"System.Int32""" + string.Concat(Enumerable.Repeat("[]", 5_000)) + "\"}";
        private static readonly string DeepGeneric = """{"$content":[],"$type":""" + "\"" +
            string.Concat(Enumerable.Repeat("System.Collections.Generic.List`1[[", 3_000)) + "System.Int32" + string.Concat(Enumerable.Repeat("]]", 3_000)) + "\"}";
        /// <summary>
        /// Well formed and short, so its size cannot be the reason for refusing it; eight List
        /// levels are already too many.
        /// </summary>
        private static readonly string NestedGeneric = """{"$content":[],"$type":""" + "\"" +
            string.Concat(Enumerable.Repeat("System.Collections.Generic.List`1[[", 8)) + "System.Int32" + string.Concat(Enumerable.Repeat("]]", 8)) + "\"}";
        /// <summary>
        /// The run of x alone is 1 &lt;&lt; 20 = 1,048,576 characters. Apart from its length this
        /// is an ordinary string, and a short string under the same key is replaced rather than
        /// kept.
        /// </summary>
        private static readonly string Huge = """{"$content":" """ + new string('x', 1 << 20) + "\",\"$type\":\"System.String\"}";
        private static readonly string LongNumber = """{"$content":""" + new string('9', 100_000) + ""","$type":"System.Int32"}""";

        public static TheoryData<string, string, bool> Damaged() => new()
        {
            // name, stored text, whether the text is kept (and warned about) rather than replaced by the default
            { "array for a number", """{"$content":[1,2],"$type":"System.Int32[]"}""", true },
            { "map for a number", """{"A":1,"$type":"System.Collections.Generic.Dictionary`2[[System.String],[System.Int32]]"}""", true },
            { "text for a number", """{"$content":"many","$type":"System.String"}""", false },
            { "deep nesting", Deep, true },
            { "thousands of array ranks", ManyRanks, true },
            { "deeply nested generic tag", DeepGeneric, true },
            { "generic tag nested past the limit", NestedGeneric, true },
            { "a megabyte of text", Huge, true },
            { "a number of 100,000 digits", LongNumber, true },
            { "hostile tag", """{"Power":1,"$type":"Cityborne.Game.Tests.foundation.profile.Hostile.Bomb"}""", false },
            { "component tag", """{"name":"x","$type":"Game.GlobalComponent.PoolManager"}""", false },
        };

        [Theory]
        [MemberData(nameof(Damaged))]
        public void A_damaged_value_reads_its_default_and_the_rest_of_the_profile_is_intact(string name, string stored, bool keptAside)
        {
            using var f = new ProfileFixture();
            BaseProfile.StoreValue(1234, "Money");
            var loadout = new Loadout();
            loadout.Weapons["Pistol"] = 2;
            loadout.Save();
            PlayerPrefs.SetString("v1_3_QualityLevel", stored);

            // This read settles the outcome for the checks below. A replaced value now holds 6, so
            // reading without a default also gives 6; a kept one still cannot be read as an int
            // and gives 0.
            Assert.Equal(6, BaseProfile.ResolveValue("QualityLevel", 6));
            Assert.Equal(keptAside ? 0 : 6, BaseProfile.ResolveValueWitoutDefault<int>("QualityLevel"));
            Assert.Equal(6, QualityManager.QualityLevel);
            Assert.Equal(keptAside, f.Raw("v1_3_QualityLevel") == stored);
            // The value has been asked for several times by now, yet only one warning may name the
            // key.
            if (keptAside) Assert.Single(f.Logs.Entries, e => e.Type == LogType.Warning && e.Message.Contains("v1_3_QualityLevel"));

            // Both were saved before the damage, so they show that one bad key does not reset its
            // neighbours.
            Assert.Equal(1234, BaseProfile.GetValue<int>("Money"));
            Assert.Equal(2, Loadout.Load().Weapons["Pistol"]);
            Assert.False(Hostile.Detonator.Armed, name);
        }

        /// <summary>
        /// The stored 3 decodes well but has the wrong shape. Load returns an empty loadout,
        /// ResolveValueWitoutDefault returns null and GetValue throws, and the stored text stays as
        /// it was until Save replaces it.
        /// </summary>
        [Fact]
        public void A_value_of_another_shape_is_kept_until_the_game_writes_it_and_no_read_throws()
        {
            using var f = new ProfileFixture();
            BaseProfile.StoreValue(3, Loadout.ProfileKey); // a number where the loadout record belongs
            Assert.Empty(Loadout.Load().Weapons);
            Assert.Empty(Loadout.Load().Weapons);
            Assert.Single(f.Logs.Entries, e => e.Type == LogType.Warning); // once, however often it is read
            Assert.Null(BaseProfile.ResolveValueWitoutDefault<Loadout>(Loadout.ProfileKey));
            Assert.Throws<BaseProfile.NullValueStoredExeption>(() => BaseProfile.GetValue<Loadout>(Loadout.ProfileKey));
            // A missing value read as an int gives 0, where a class gives null.
            Assert.Equal(0, BaseProfile.ResolveValueWitoutDefault<int>("Nothing"));
            Assert.Equal("""{"$content":3,"$type":"System.Int32"}""", f.Raw("v1_3_Loadout"));

            new Loadout { ActiveSuperpowers = [1, 2, 3] }.Save();
            Assert.Equal([1, 2, 3], Loadout.Load().ActiveSuperpowers);
        }

        /// <summary>
        /// These values decode as numbers and are rejected for their range, such as 42 for a
        /// quality level. A row damages one key but reads four settings, so the other three must
        /// show their own defaults as well.
        /// </summary>
        [Theory]
        [InlineData("SoundVolume", """{"$content":5.0,"$type":"System.Double"}""")]
        [InlineData("SoundVolume", """{"$content":-0.5,"$type":"System.Double"}""")]
        [InlineData("MusicVolume", """{"$content":"NaN","$type":"System.Single"}""")]
        [InlineData("MusicVolume", """{"$content":"Infinity","$type":"System.Single"}""")]
        [InlineData("QualityLevel", """{"$content":42,"$type":"System.Int32"}""")]
        [InlineData("FarClipPlane", """{"$content":-1,"$type":"System.Int32"}""")]
        [InlineData("FarClipPlane", """{"$content":100000,"$type":"System.Int32"}""")]
        public void A_setting_out_of_its_range_reads_its_default_with_one_warning(string key, string stored)
        {
            using var f = new ProfileFixture();
            PlayerPrefs.SetString("v1_3_" + key, stored);
            // Repeats the reads so that a warning issued on each of them would break the Single
            // check below.
            for (int i = 0; i < 3; i++)
            {
                Assert.Equal(1f, BaseProfile.SoundVolume);
                Assert.Equal(1f, BaseProfile.MusicVolume);
                Assert.Equal(6, QualityManager.QualityLevel);
                Assert.Equal(100, QualityManager.FarClipPlane);
            }
            Assert.Single(f.Logs.Entries, e => e.Type == LogType.Warning && e.Message.Contains("v1_3_" + key));
        }

        /// <summary>
        /// The count 2147483647 has no elements behind it, so the array reads as null. The append
        /// then starts over at index 0, leaving one element instead of extending the bad count.
        /// </summary>
        [Fact]
        public void A_hostile_array_count_allocates_nothing()
        {
            using var f = new ProfileFixture();
            BaseProfile.StoreValue(int.MaxValue, "BoughtItemsKeysLength");
            Assert.Null(BaseProfile.ResolveArray<string>("BoughtItemsKeys"));
            BaseProfile.StoreLastElementOfArray("Pistol", "BoughtItemsKeys");
            Assert.Equal(new string?[] { "Pistol" }, BaseProfile.ResolveArray<string>("BoughtItemsKeys"));
        }
    }
}
