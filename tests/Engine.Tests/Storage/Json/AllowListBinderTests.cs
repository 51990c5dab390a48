/*
 * Checks which type tags the serializer settings from EngineJson will read and write when given a
 * TypeAllowList. The small types in the Saved namespaces are the data: SaveFile has members
 * declared as Entity or object, so a value of a more specific type needs a "$type" tag to come
 * back as itself. One test sends allowed types through a full round trip, one feeds in tags that
 * must be refused, and one tries to write a type that is not allowed. Each call builds new
 * settings through Settings().
 */
using Newtonsoft.Json;
using Cityborne.Engine.Tests.Storage.Json.Saved;

namespace Cityborne.Engine.Tests.Storage.Json.Saved
{
    public abstract class Entity { public int Id; }
    public sealed class Crate : Entity { public float Mass; }
    public sealed class Door : Entity
    {
        /// <summary>
        /// Being nested gives this type the tag name "Door+Hinge", with a plus sign, which the list
        /// must also match.
        /// </summary>
        public sealed class Hinge : Entity { public float Angle; }
        public Hinge? Upper;
    }
    public sealed class SaveFile { public List<Entity> Items = new(); public Entity? Focus; public object? Extra; }
    /// <summary>
    /// Not an Entity, so the namespace rule with its base type does not cover it and it needs its
    /// own Allow call.
    /// </summary>
    public sealed class Marker { public string Label = ""; }
}

namespace Cityborne.Engine.Tests.Storage.Json.SavedExtra
{
    /// <summary>
    /// Derives from Entity, but its namespace only begins with the same letters as the allowed one;
    /// a plain prefix test on "Saved" would let it in.
    /// </summary>
    public sealed class Lookalike : Saved.Entity;
}

namespace Cityborne.Engine.Tests.Storage.Json.Other
{
    /// <summary>
    /// Has the right base type in a namespace that is not allowed.
    /// </summary>
    public sealed class Gadget : Saved.Entity;
}

namespace Cityborne.Engine.Tests.Storage.Json
{
    public class AllowListBinderTests
    {
        private const string Ns = "Cityborne.Engine.Tests.Storage.Json";
        private const string Asm = "Cityborne.Engine.Tests";

        /// <summary>
        /// The namespace rule takes three conditions together: the assembly, the Saved namespace
        /// and the Entity base type. SaveFile is therefore not allowed as a tag, yet it can be the
        /// root, since the caller names that type and no tag is read for it.
        /// </summary>
        private static JsonSerializerSettings Settings() => EngineJson.CreateSettings(
            new TypeAllowList()
                .AllowNamespace(typeof(Entity).Assembly, Ns + ".Saved", typeof(Entity))
                .Allow<Saved.Marker>());

        [Fact]
        public void Allowed_types_round_trip_with_tags_anywhere_in_the_object()
        {
            var file = new SaveFile
            {
                Items = { new Crate { Id = 1, Mass = 2.5f }, new Door { Id = 2, Upper = new Door.Hinge { Id = 3, Angle = 90 } } },
                Focus = new Crate { Id = 4 },
                Extra = new Saved.Marker { Label = "m" },
            };
            var json = JsonConvert.SerializeObject(file, Settings());
            Assert.Contains($"\"$type\":\"{Ns}.Saved.Crate, {Asm}\"", json);
            Assert.Contains($"\"$type\":\"{Ns}.Saved.Marker, {Asm}\"", json);
            Assert.DoesNotContain("Hinge, ", json); // declared type matches: no tag

            var back = JsonConvert.DeserializeObject<SaveFile>(json, Settings())!;
            Assert.Equal(2.5f, Assert.IsType<Crate>(back.Items[0]).Mass);
            Assert.Equal(90, Assert.IsType<Door>(back.Items[1]).Upper!.Angle);
            Assert.Equal(4, Assert.IsType<Crate>(back.Focus).Id);
            Assert.Equal("m", Assert.IsType<Saved.Marker>(back.Extra).Label);

            // The tag comes after Angle here. Json.NET by default expects "$type" as the first
            // property, so this passes only if the settings look ahead for it.
            var nested = JsonConvert.DeserializeObject<SaveFile>(
                $"{{\"Focus\":{{\"Angle\":45,\"$type\":\"{Ns}.Saved.Door+Hinge, {Asm}\"}}}}", Settings())!;
            Assert.Equal(45, Assert.IsType<Door.Hinge>(nested.Focus).Angle);
        }

        /// <summary>
        /// The cases differ in what is wrong: a foreign type, a wrong namespace, a wrong base type,
        /// a missing type, a missing assembly name, a wrong assembly for a real type, and a foreign
        /// type hidden as a generic argument.
        /// </summary>
        [Theory]
        [InlineData("System.IO.FileInfo, System.IO.FileSystem")]
        [InlineData("System.IO.FileInfo, System.Private.CoreLib")]
        [InlineData(Ns + ".Other.Gadget, " + Asm)]
        [InlineData(Ns + ".SavedExtra.Lookalike, " + Asm)]
        [InlineData(Ns + ".Saved.SaveFile, " + Asm)]
        [InlineData(Ns + ".Saved.Nope, " + Asm)]
        [InlineData(Ns + ".Saved.Nope")]
        [InlineData(Ns + ".Saved.Crate, Cityborne.Engine")]
        [InlineData("System.Collections.Generic.List`1[[System.IO.FileInfo, System.Private.CoreLib]], System.Private.CoreLib")]
        public void Tags_off_the_list_are_refused_by_name(string tag)
        {
            var json = $"{{\"Focus\":{{\"$type\":\"{tag}\"}}}}";
            // The type name may stand in the outer message or in the inner exception's, so both
            // are searched.
            var e = Assert.Throws<JsonSerializationException>(() => JsonConvert.DeserializeObject<SaveFile>(json, Settings()));
            var typeName = tag.Split(',')[0];
            Assert.Contains(typeName, e.Message + e.InnerException?.Message);
        }

        [Fact]
        public void Writing_a_type_off_the_list_fails_at_once()
        {
            // Items is a list of Entity, so Gadget would need a tag, and the refusal comes while
            // writing instead of at the next load.
            var file = new SaveFile { Items = { new Other.Gadget() } };
            var e = Assert.Throws<JsonSerializationException>(() => JsonConvert.SerializeObject(file, Settings()));
            Assert.Contains(Ns + ".Other.Gadget", e.Message);
        }
    }
}
