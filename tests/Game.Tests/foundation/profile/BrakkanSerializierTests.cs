/*
 * Pins the exact JSON that BrakkanSerializier writes and the texts it must refuse. A root value
 * other than null carries a $type tag; scalars, enums and lists are wrapped in $content, while
 * objects and ordinary string-keyed dictionaries list their members directly. The main test takes
 * a table of values and texts through serialize, deserialize and serialize again. The Saved types
 * supply values for that table, and the static constructor registers their namespace with
 * BrakkanTypeNames before tags naming them are decoded.
 */
using Game.GlobalComponent;
using Newtonsoft.Json;
using Cityborne.Game.Tests.foundation.profile.Saved;

namespace Cityborne.Game.Tests.foundation.profile.Saved
{
    public enum Mood { Calm, Angry }
    /// <summary>
    /// Combined flags are written with a comma and no space, so Fly | Climb becomes Fly,Climb,
    /// whereas Enum.ToString would add a space.
    /// </summary>
    [Flags] public enum Perks { None = 0, Fly = 1, Rope = 2, Climb = 4 }
    /// <summary>
    /// Nesting puts a plus sign into the tag, as in Achievement+SaveLoadAchievmentStruct.
    /// </summary>
    public class Achievement
    {
        public class SaveLoadAchievmentStruct { public string Name = ""; public int Count; public bool Done; }
    }
    public class Shape { public float Size; }
    public sealed class Circle : Shape { public double Radius; }
    /// <summary>
    /// Shows when a nested value gets its own tag: a Circle in Main is tagged because its type
    /// differs from the declared Shape, while a plain Shape in All is not.
    /// </summary>
    public sealed class Scene1 { public Shape? Main; public List<Shape> All = new(); public Mood Mood; public int? Maybe; }
}

namespace Cityborne.Game.Tests.foundation.profile
{
    public class BrakkanSerializierTests
    {
        /// <summary>
        /// A static constructor runs before the first static member is used, including StoredTexts,
        /// so the namespace is allowed in time for the tests.
        /// </summary>
        static BrakkanSerializierTests() => BrakkanTypeNames.AllowNamespace(typeof(Mood).Assembly, typeof(Mood).Namespace!);

        /// <summary>
        /// Has to match the Saved namespace above letter for letter, since it is spliced into the
        /// expected tags.
        /// </summary>
        private const string Ns = "Cityborne.Game.Tests.foundation.profile.Saved";

        /// <summary>
        /// The numbers sit at edges. 9007199254740993 is 2 to the 53rd plus 1, which a double
        /// cannot hold, so an Int64 must not pass through one. Floats here keep seven digits
        /// (123456.789 becomes 123456.8), and 0.1 + 0.2 is cut to 0.3 as a double.
        /// </summary>
        public static TheoryData<object?, string> StoredTexts() => new()
        {
            { true, """{"$content":true,"$type":"System.Boolean"}""" },
            { 3, """{"$content":3,"$type":"System.Int32"}""" },
            { 5L, """{"$content":5,"$type":"System.Int64"}""" },
            { 9007199254740993L, """{"$content":9007199254740993,"$type":"System.Int64"}""" },
            { 0.5f, """{"$content":0.5,"$type":"System.Single"}""" },
            { 1f, """{"$content":1.0,"$type":"System.Single"}""" },
            { 0.1f, """{"$content":0.1,"$type":"System.Single"}""" },
            { 123456.789f, """{"$content":123456.8,"$type":"System.Single"}""" },
            { -2.5e-7f, """{"$content":-0.00000025,"$type":"System.Single"}""" },
            { 1.0, """{"$content":1.0,"$type":"System.Double"}""" },
            { 0.1 + 0.2, """{"$content":0.3,"$type":"System.Double"}""" },
            { 1e21, """{"$content":1E+21,"$type":"System.Double"}""" },
            { "Health", """{"$content":"Health","$type":"System.String"}""" },
            { "q\"b\\\a\b\f\n\r\t\0é", """{"$content":"q\"b\\\u0007\b\f\n\r\t\u0000\u00e9","$type":"System.String"}""" },
            { Mood.Angry, $$"""{"$content":"Angry","$type":"{{Ns}}.Mood"}""" },
            { Perks.Fly | Perks.Climb, $$"""{"$content":"Fly,Climb","$type":"{{Ns}}.Perks"}""" },
            { new Achievement.SaveLoadAchievmentStruct { Name = "Kills", Count = 2, Done = true },
              $$"""{"Name":"Kills","Count":2,"Done":true,"$type":"{{Ns}}.Achievement+SaveLoadAchievmentStruct"}""" },
            { new[] { 1, 2 }, """{"$content":[1,2],"$type":"System.Int32[]"}""" },
            { new List<string> { "a" }, """{"$content":["a"],"$type":"System.Collections.Generic.List`1[[System.String]]"}""" },
            { new Dictionary<int, bool> { [1] = true }, """{"$content":[{"Key":1,"Value":true}],"$type":"System.Collections.Generic.Dictionary`2[[System.Int32],[System.Boolean]]"}""" },
            { new Scene1 { Main = new Circle { Size = 2, Radius = 0.25 }, All = { new Shape { Size = 1 } }, Mood = Mood.Calm, Maybe = 4 },
              $$"""{"Main":{"Size":2.0,"Radius":0.25,"$type":"{{Ns}}.Circle"},"All":[{"Size":1.0}],"Mood":"Calm","Maybe":4,"$type":"{{Ns}}.Scene1"}""" },
            { null, "null" },
        };

        [Theory]
        [MemberData(nameof(StoredTexts))]
        public void Every_kind_is_written_byte_for_byte_and_reads_back_to_the_same_text(object? value, string text)
        {
            Assert.Equal(text, BrakkanSerializier.JSONSerialize(value));
            var back = BrakkanSerializier.JSONDeserialize(text);
            Assert.Equal(value?.GetType(), back?.GetType());
            // Compares text instead of values because shortened numbers do not come back exactly:
            // 123456.8f is not 123456.789f.
            Assert.Equal(text, BrakkanSerializier.JSONSerialize(back));
        }

        [Fact]
        public void A_string_keyed_dictionary_is_an_object_with_escaped_keys_and_tag_clashing_keys_use_pairs()
        {
            var quests = new Dictionary<string, bool> { ["A"] = true, ["B \"x\""] = false };
            const string T = "System.Collections.Generic.Dictionary`2[[System.String],[System.Boolean]]";
            var text = BrakkanSerializier.JSONSerialize(quests);
            Assert.Equal($$"""{"A":true,"B \"x\"":false,"$type":"{{T}}"}""", text);
            Assert.Equal(quests, BrakkanSerializier.JSONDeserialize<Dictionary<string, bool>>(text));

            // A key named $type would collide with the tag, so this dictionary is written as a
            // list of Key and Value pairs, the form the table shows for int keys.
            var clash = new Dictionary<string, int> { ["$type"] = 1 };
            var clashText = BrakkanSerializier.JSONSerialize(clash);
            Assert.StartsWith("""{"$content":[{"Key":"$type","Value":1}]""", clashText);
            Assert.Equal(clash, BrakkanSerializier.JSONDeserialize(clashText));
        }

        [Theory]
        [InlineData(float.NaN)]
        [InlineData(float.PositiveInfinity)]
        [InlineData(float.NegativeInfinity)]
        [InlineData(float.MaxValue)]
        [InlineData(1e-30f)]
        public void Extreme_floats_are_written_as_text_that_reads_back(float f)
        {
            var text = BrakkanSerializier.JSONSerialize(f);
            // Whole floats are written with .0, and this makes sure the suffix does not end up
            // inside a quoted word such as NaN.
            Assert.DoesNotContain(".0\"", text);
            // Here the value itself must survive, so seven digits are not enough for
            // float.MaxValue: 3.402823E+38 is a different float.
            Assert.Equal(f, Assert.IsType<float>(BrakkanSerializier.JSONDeserialize(text)));
        }

        /// <summary>
        /// Valid syntax is not enough: an extra member beside $content fails, and so does a second
        /// value after the first, as in 3 4.
        /// </summary>
        [Theory]
        [InlineData("""{"$content":"rm -rf","$type":"System.Diagnostics.Process"}""")]
        [InlineData("""{"$content":1,"$type":"System.IO.FileInfo, System.IO"}""")]
        [InlineData("""{"$content":[],"$type":"System.Collections.Generic.List`1[[System.Diagnostics.Process]]"}""")]
        [InlineData("""{"Name":"x","$type":"Game.GlobalComponent.PoolManager"}""")]
        [InlineData("""{"$content":3,"$type":"System.Int32","extra":1}""")]
        [InlineData("")]
        [InlineData("not json")]
        [InlineData("{\"$content\":\"bell\\a\",\"$type\":\"System.String\"}")]
        [InlineData("3 4")]
        public void Unknown_or_hostile_tags_and_damaged_text_fail_to_decode(string text)
        {
            // Record.Exception returns null when nothing is thrown, which fails the next
            // assertion; subclasses of JsonException are accepted.
            var e = Record.Exception(() => BrakkanSerializier.JSONDeserialize(text));
            Assert.IsAssignableFrom<JsonException>(e);
        }

        /// <summary>
        /// Without a tag the spelling decides: 3 becomes a long, while a decimal point or an
        /// exponent gives a double, so 2e3 is 2000.0.
        /// </summary>
        [Fact]
        public void Untagged_numbers_read_as_64_bit_whole_numbers_or_doubles()
        {
            Assert.Equal(new List<object?> { 3L, 3.0, 2e3 }, BrakkanSerializier.JSONDeserialize("[3,3.0,2e3]"));
        }

        /// <summary>
        /// Mood is in the allowed namespace, so the refusal comes from the mismatch: Main is
        /// declared as Shape, and Mood is not one.
        /// </summary>
        [Fact]
        public void A_tag_that_does_not_fit_the_declared_kind_is_refused()
        {
            var text = "{\"Main\":{\"Size\":1.0,\"$type\":\"" + Ns + ".Mood\"}}";
            Assert.Throws<JsonSerializationException>(() => BrakkanSerializier.JSONDeserialize<Scene1>(text));
        }
    }
}
