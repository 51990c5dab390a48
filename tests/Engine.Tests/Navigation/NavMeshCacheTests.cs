/*
 * Checks that baked navigation meshes survive being saved and read back, and that stale or damaged
 * bytes are refused rather than loaded. Key ties a cache file to its seed, content version and a
 * hash of the build inputs, and TryLoad must return null when one of them differs. The tests break
 * valid bytes at known offsets, so a change to the header, the mesh or the grid format means
 * changing those offsets too. Warnings are counted through a log capture that lasts from the
 * constructor to Dispose.
 */
using System.Numerics;

namespace Cityborne.Engine.Tests.Navigation;

public sealed class NavMeshCacheTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("navcache").FullName;
    private readonly CaptureLogSink log = new();
    private readonly IDisposable capture;
    private static readonly Bounds FixtureBounds = new(new Vector3(0, 2, 0), new Vector3(44, 10, 44));
    /// <summary>
    /// Static fields are set in the order they are written, so FixtureBounds has to stay above this
    /// line or the hash would cover unset bounds. 7 is the seed and 3 the content version, which is
    /// why the damage cases write 8 and 4.
    /// </summary>
    private static readonly NavMeshCacheKey Key = new(7, 3, NavMeshCache.HashInputs([(NavFixture.Sources(), NavMeshBuildSettings.Default, FixtureBounds)]));
    // Header: magic 0, format 4, builder version 8, content version 12, seed 16, count 20, payload length 24, input hash 32, payload hash 64, payload 96.
    private const int PayloadStart = 96;

    public NavMeshCacheTests() => capture = Debug.CaptureOnThisThread(log);

    public void Dispose()
    {
        capture.Dispose();
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// This property hides System.IO.Path inside the class, so the framework type is written out in
    /// full here.
    /// </summary>
    private string Path => System.IO.Path.Combine(dir, "nav.bin");

    /// <summary>
    /// Holds two meshes, matching the count of 2 that the tests pass to TryLoad.
    /// </summary>
    private static byte[] ValidBytes()
    {
        using var ms = new MemoryStream();
        NavMeshCache.Write(ms, Key, [NavFixture.Bake(), NavFixture.Bake()]);
        return ms.ToArray();
    }

    /// <summary>
    /// Counts from the start of the test, so a later check for 1 also shows that the steps since
    /// the first warning added none.
    /// </summary>
    private int Warnings => log.Entries.Count(e => e.Type == LogType.Warning);

    [Fact]
    public void Saved_cache_loads_into_the_same_mesh_and_leaves_no_temporary_file()
    {
        var fresh = NavFixture.Bake();
        // A killed writer's half file long ago, and one another writer may still be on.
        string killed = Path + ".dead.tmp", busy = Path + ".busy.tmp";
        File.WriteAllBytes(killed, [1, 2, 3]);
        // Age is what tells the two leftovers apart: the day-old file must be cleared away by
        // Save, while the fresh one must be left alone.
        File.SetLastWriteTimeUtc(killed, DateTime.UtcNow.AddDays(-1));
        File.WriteAllBytes(busy, [1, 2, 3]);
        Assert.True(NavMeshCache.Save(Path, Key, [fresh, fresh]));
        Assert.True(NavMeshCache.Save(Path, Key, [fresh, fresh])); // over an existing file
        // The exact list shows that Save's own temporary file is gone as well, after a first write
        // and after an overwrite.
        Assert.Equal(["nav.bin", "nav.bin.busy.tmp"], Directory.GetFiles(dir).Select(System.IO.Path.GetFileName).Order());
        var loaded = NavMeshCache.TryLoad(Path, Key, 2);
        Assert.NotNull(loaded);
        Assert.Equal(0, Warnings);

        // Each call has its own host, disposed on return, so the fresh and the loaded mesh are
        // never searched together.
        Vector3[] Route(NavMeshData d)
        {
            using var host = new EngineHost();
            NavMesh.AddNavMeshData(d);
            var path = new NavMeshPath();
            Assert.True(NavMesh.CalculatePath(new Vector3(-5, 0, -15), new Vector3(12, 0.3f, 10), NavMesh.AllAreas, path));
            // The point is 1 m above the island's top at y = 3, within the 2 m radius, so the
            // result also covers the upper level.
            Assert.True(NavMesh.SamplePosition(new Vector3(-12, 4, 12), out var hit, 2f, NavMesh.AllAreas));
            return [.. path.corners, hit.position];
        }
        // Routes are compared on the second loaded mesh and grids on the first, so both entries of
        // the file are checked.
        Assert.Equal(Route(fresh), Route(loaded[1]));
        Assert.Equal(fresh.polygonCount, loaded[0].polygonCount);
        Assert.Equal(fresh.grid.colStart, loaded[0].grid.colStart);
        Assert.Equal(fresh.grid.y, loaded[0].grid.y);
        Assert.Equal(fresh.grid.area, loaded[0].grid.area);
        Assert.Equal(fresh.grid.links, loaded[0].grid.links);
    }

    [Fact]
    public void Missing_file_is_silent()
    {
        // A missing file gives null just as a damaged one does; the warning is what sets them
        // apart.
        Assert.Null(NavMeshCache.TryLoad(Path, Key, 2));
        Assert.Equal(0, Warnings);
    }

    /// <summary>
    /// Each string picks a case of the switch below. That switch has no default, so a misspelt name
    /// would leave the bytes valid and fail on Assert.Null.
    /// </summary>
    public static TheoryData<string> Damage => new()
    {
        "empty", "not ours", "format version", "builder version", "content version", "other seed", "other inputs",
        "mesh count", "cut in the header", "cut in the payload", "length field", "bit flip in payload", "bit flip in input hash",
        "trailing bytes", "forged payload",
    };

    /// <summary>Each kind of damage or mismatch is refused with exactly one warning, and a save over it makes it good again.</summary>
    [Theory, MemberData(nameof(Damage))]
    public void Unknown_stale_or_damaged_cache_is_refused_with_one_warning(string damage)
    {
        var b = ValidBytes();
        // Overwrites four bytes of whatever array b holds at the time, so it must be called before
        // a case cuts b short.
        void Int(int at, int v) => BitConverter.GetBytes(v).CopyTo(b, at);
        switch (damage)
        {
            case "empty": b = []; break;
            // 200 bytes are more than the 96 of the header, so the refusal has to come from the
            // content and not from the length.
            case "not ours": b = System.Text.Encoding.UTF8.GetBytes(new string('{', 200)); break;
            case "format version": Int(4, 99); break;
            case "builder version": Int(8, NavMeshBuilder.Version + 1); break;
            case "content version": Int(12, 4); break;
            case "other seed": Int(16, 8); break;
            case "other inputs": b[40] ^= 1; break;
            // The file then claims one mesh while the caller asks for two.
            case "mesh count": Int(20, 1); break;
            // 50 bytes end inside the input hash, which runs from 32 to 63.
            case "cut in the header": b = b[..50]; break;
            case "cut in the payload": b = b[..(b.Length / 2)]; break;
            case "length field": Int(24, int.MaxValue); break;
            // The header stays as it was, so the payload hash is what has to give this flip away.
            case "bit flip in payload": b[PayloadStart + (b.Length - PayloadStart) / 3] ^= 0x10; break;
            case "bit flip in input hash": b[33] ^= 0x80; break;
            case "trailing bytes": b = [.. b, 0, 0, 0, 0]; break;
            case "forged payload":
                // A consistent checksum over a payload whose grid claims more spans than it holds.
                var payload = b[PayloadStart..];
                // The sum is 96, counted from the start of the payload and not of the file; that
                // it equals PayloadStart is chance.
                BitConverter.GetBytes(int.MaxValue).CopyTo(payload, 4 + 4 + 8 * 4 + 6 * 4 + 5 * 4 + 3 * 4);
                // The new hash goes into its header field at 64, so the checksum passes and the
                // mesh reader itself must refuse the span count.
                System.Security.Cryptography.SHA256.HashData(payload).CopyTo(b, 64);
                payload.CopyTo(b, PayloadStart);
                break;
        }
        File.WriteAllBytes(Path, b);
        Assert.Null(NavMeshCache.TryLoad(Path, Key, 2));
        Assert.Equal(1, Warnings);

        Assert.True(NavMeshCache.Save(Path, Key, [NavFixture.Bake(), NavFixture.Bake()]));
        Assert.NotNull(NavMeshCache.TryLoad(Path, Key, 2));
        // Still the one warning from the refused load: neither the save over the bad file nor the
        // second load added another.
        Assert.Equal(1, Warnings);
    }

    [Fact]
    public void Input_hash_follows_geometry_settings_and_bounds()
    {
        var s = NavFixture.Sources();
        var moved = NavFixture.Sources();
        // Index 3 is the wall piece east of the gap, moved by 1 cm; even so small a shift must
        // change the hash.
        moved[3] = NavMeshBuildSource.Box(new Vector3(13.01f, 1.5f, 0), new Vector3(14, 3, 0.5f));
        var ramp = NavFixture.Sources();
        // Lowers one top corner of the ramp from 3 to 2.9 in place. Sources builds new arrays at
        // each call, so s keeps its own values.
        ramp[^1].vertices![1].Y = 2.9f;
        var baseline = NavMeshCache.HashInputs([(s, NavMeshBuildSettings.Default, FixtureBounds)]);
        // The same inputs built a second time give the same hash, so it depends on values and not
        // on object identity.
        Assert.Equal(baseline, NavMeshCache.HashInputs([(NavFixture.Sources(), NavMeshBuildSettings.Default, FixtureBounds)]));
        Assert.NotEqual(baseline, NavMeshCache.HashInputs([(moved, NavMeshBuildSettings.Default, FixtureBounds)]));
        Assert.NotEqual(baseline, NavMeshCache.HashInputs([(ramp, NavMeshBuildSettings.Default, FixtureBounds)]));
        Assert.NotEqual(baseline, NavMeshCache.HashInputs([(s, NavMeshBuildSettings.Default with { agentRadius = 0.6f }, FixtureBounds)]));
        // The size is the same and just the centre differs, so the hash has to cover both.
        Assert.NotEqual(baseline, NavMeshCache.HashInputs([(s, NavMeshBuildSettings.Default, new Bounds(Vector3.Zero, new Vector3(44, 10, 44)))]));
    }

    [Fact]
    public void Unwritable_cache_warns_and_does_not_throw()
    {
        // An ordinary file stands where the save path needs a directory, so the write can't
        // succeed.
        File.WriteAllText(System.IO.Path.Combine(dir, "file"), "");
        Assert.False(NavMeshCache.Save(System.IO.Path.Combine(dir, "file", "nav.bin"), Key, [NavFixture.Bake()]));
        Assert.Equal(1, Warnings);
    }

    /// <summary>The mesh reader itself refuses forged fields instead of allocating for them or indexing out of range later.</summary>
    [Theory]
    [InlineData("span count", 4 + 4 + 8 * 4 + 6 * 4 + 5 * 4 + 3 * 4, int.MaxValue)]
    [InlineData("grid width", 4 + 4 + 8 * 4 + 6 * 4 + 5 * 4, 0)]
    [InlineData("cell size", 4 + 4 + 8 * 4 + 6 * 4 + 3 * 4, -1)]
    [InlineData("packed block length", 4 + 4 + 8 * 4 + 6 * 4 + 5 * 4 + 4 * 4, int.MaxValue)]
    [InlineData("first column's span count", 4 + 4 + 8 * 4 + 6 * 4 + 5 * 4 + 5 * 4, 0x7F)]
    public void Mesh_reader_refuses_forged_fields(string field, int offset, int value)
    {
        using var ms = new MemoryStream();
        NavFixture.Bake().Save(ms);
        var b = ms.ToArray();
        // Four bytes are replaced, so 0x7F is written as 7F 00 00 00 and also clears the three
        // bytes after it. The offsets come to 76 for the cell size, 84 for the width, 96 for the
        // span count, 100 for the block length and 104 for the first column.
        BitConverter.GetBytes(value).CopyTo(b, offset);
        // Assert.Throws wants this exact type, so running out of memory, reading past the end or a
        // bad index would fail the test.
        var e = Assert.Throws<InvalidDataException>(() => NavMeshData.Load(new MemoryStream(b)));
        Assert.True(e.Message.StartsWith("navigation data", StringComparison.Ordinal), field);
    }

    [Fact]
    public void Mesh_reader_refuses_a_link_past_its_neighbour_column()
    {
        using var ms = new MemoryStream();
        var d = NavFixture.Bake();
        d.Save(ms);
        var b = ms.ToArray();
        var g = d.grid;
        // Links are packed two bits a direction, one byte a span, just before the far links' list.
        int farLength = BitConverter.ToInt32(b, b.Length - 4 - CountFar(g));
        // Worked out from the end of the data: the far list, the four bytes of its length before
        // that, and before those one code byte for each span.
        int codesAt = b.Length - 4 - farLength - g.y.Length;
        // Looks for a span whose west link, the lowest byte, is 0 and whose west neighbour holds
        // exactly one span, so that a link to a second one is sure to be wrong.
        int s = Enumerable.Range(0, g.y.Length).First(i => (g.links[i] & 0xFF) == 0 && ColumnSize(g, i, -1) == 1);
        // Clears the two west bits and sets them to 2, leaving the other directions alone: 0x55
        // would become 0x56.
        b[codesAt + s] = (byte)((b[codesAt + s] & ~3) | 2); // the west neighbour's second span, which it does not have
        Assert.Throws<InvalidDataException>(() => NavMeshData.Load(new MemoryStream(b)));
    }

    /// <summary>Several spans a column, links past the second span and heights going down all come back as they were.</summary>
    [Fact]
    public void Packed_grid_reads_back_every_span_height_and_link()
    {
        // Two columns of three floors; the top floors link to each other (index 2: stored in the far list).
        int[] colStart = [0, 3, 6];
        // Heights fall within the first column, 900 to 40, and from its last span to the next
        // column, 2000 to 10; 60000 fits a ushort but not a short.
        ushort[] y = [900, 40, 2000, 10, 899, 60000];
        byte[] area = [0, 0, NavGrid.NullArea, 0, 3, 0];
        // The multiplication repeats the NoLink byte in all four direction bytes, so a span starts
        // out with no links.
        uint None = NavGrid.NoLink * 0x01010101u;
        // East sits in bits 16 to 23 and West below in bits 0 to 7; each helper fills its own byte
        // and leaves the other three at NoLink.
        uint East(uint to) => (None & ~(0xFFu << 16)) | (to << 16);
        uint West(uint to) => (None & ~0xFFu) | to;
        uint[] links = [East(0), East(1), East(2), West(0), West(1), West(2)];
        var grid = new NavGrid(-3f, 1f, 2f, 0.5f, 0.1f, 2, 1, 4, colStart, y, area, links);
        using var ms = new MemoryStream();
        // Disposing the writer flushes it, and leaveOpen keeps the stream usable for reading back.
        using (var bw = new BinaryWriter(ms, System.Text.Encoding.UTF8, leaveOpen: true)) grid.Write(bw);
        ms.Position = 0;
        var back = NavGrid.Read(new BinaryReader(ms));
        Assert.Equal(colStart, back.colStart);
        Assert.Equal(y, back.y);
        Assert.Equal(area, back.area);
        Assert.Equal(links, back.links);
        // The reader must stop exactly where the writer did, or data stored after a grid would be
        // read from the wrong place.
        Assert.Equal(ms.Length, ms.Position);
    }

    /// <summary>
    /// Counts links to index 2 or higher, which take one byte each in the far list. The grid of the
    /// test above has two, East(2) and West(2).
    /// </summary>
    private static int CountFar(NavGrid g) => g.links.Sum(l => Enumerable.Range(0, 4).Count(d => ((l >> (d * 8)) & 0xFF) is >= 2 and not NavGrid.NoLink));

    private static int ColumnSize(NavGrid g, int span, int dx)
    {
        // An empty column shares its start with the next one, so the last match is the column that
        // really holds the span: with starts 0, 0, 3, span 0 belongs to column 1.
        int c = Array.FindLastIndex(g.colStart, c0 => c0 <= span);
        while (c + 1 < g.colStart.Length && g.colStart[c + 1] <= span) c++;
        int x = c % g.w + dx, z = c / g.w;
        // There is no column west of the edge; -1 can't be mistaken for a span count, so the
        // search for a size of 1 passes it over.
        if (x < 0) return -1;
        int n = x + z * g.w;
        return g.colStart[n + 1] - g.colStart[n];
    }
}
