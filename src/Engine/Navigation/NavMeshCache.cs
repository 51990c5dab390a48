using System.Security.Cryptography;

namespace Cityborne.Engine;

/// <summary>What a cached bake must match to be used: the world's seed, the content's own bake version and the inputs' hash.</summary>
public readonly record struct NavMeshCacheKey(int seed, int contentVersion, byte[] inputHash);

/// <summary>
/// Bakes kept on disk so a start loads them instead of baking again. A file is used only when its key, its
/// builder version and its checksum all match; anything else is reported once and left to be rebuilt.
/// </summary>
public static class NavMeshCache
{
    private const uint Magic = 0x4E42_4331; // "NBC1"
    /// <summary>The file layout's version: a file of another is rebuilt.</summary>
    public const int FormatVersion = 2;
    private const int HashBytes = 32;
    // magic, format, builder version, content version, seed, mesh count, payload length, input hash, payload hash
    private const int HeaderBytes = 4 + 4 + 4 + 4 + 4 + 4 + 8 + HashBytes + HashBytes;
    private const long MaxPayloadBytes = 1L << 30;

    /// <summary>A hash of everything a bake reads: each mesh's sources, settings and bounds, in order.</summary>
    public static byte[] HashInputs(IEnumerable<(IReadOnlyList<NavMeshBuildSource> sources, NavMeshBuildSettings settings, Bounds bounds)> bakes)
    {
        using var h = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        using var ms = new MemoryStream();
        using var bw = new BinaryWriter(ms);
        foreach (var (sources, s, b) in bakes)
        {
            bw.Write(s.agentTypeID); bw.Write(s.agentRadius); bw.Write(s.agentHeight); bw.Write(s.agentSlope); bw.Write(s.agentClimb);
            bw.Write(s.cellSize); bw.Write(s.cellHeight); bw.Write(s.tileSize);
            WriteV(bw, b.center); WriteV(bw, b.extents);
            bw.Write(sources.Count);
            foreach (var src in sources)
            {
                bw.Write((int)src.shape); bw.Write(src.area); bw.Write(src.walkable);
                var m = src.transform;
                bw.Write(m.M11); bw.Write(m.M12); bw.Write(m.M13); bw.Write(m.M14); bw.Write(m.M21); bw.Write(m.M22); bw.Write(m.M23); bw.Write(m.M24);
                bw.Write(m.M31); bw.Write(m.M32); bw.Write(m.M33); bw.Write(m.M34); bw.Write(m.M41); bw.Write(m.M42); bw.Write(m.M43); bw.Write(m.M44);
                WriteV(bw, src.size);
                bw.Write(src.vertices?.Length ?? -1);
                foreach (var v in src.vertices ?? []) WriteV(bw, v);
                bw.Write(src.indices?.Length ?? -1);
                foreach (int i in src.indices ?? []) bw.Write(i);
                // Flushed per source so a big city never sits in memory twice.
                if (ms.Length > 1 << 16) Flush();
            }
        }
        Flush();
        return h.GetHashAndReset();

        void Flush() { bw.Flush(); h.AppendData(ms.GetBuffer(), 0, (int)ms.Length); ms.SetLength(0); }
    }

    /// <summary>
    /// The meshes cached at <paramref name="path"/> for <paramref name="key"/>, or null. A missing file is
    /// silent; an unknown, stale or damaged one gives one warning (the caller bakes and saves again).
    /// </summary>
    public static NavMeshData[]? TryLoad(string path, NavMeshCacheKey key, int expectedCount)
    {
        if (!File.Exists(path)) return null;
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (Read(f, key, expectedCount, out var why) is { } meshes) return meshes;
            Debug.LogWarning($"Navigation cache {path} is {why}; baking again");
        }
        catch (IOException e) { Debug.LogWarning($"Navigation cache {path} could not be read ({e.Message}); baking again"); }
        catch (UnauthorizedAccessException e) { Debug.LogWarning($"Navigation cache {path} could not be read ({e.Message}); baking again"); }
        return null;
    }

    /// <summary>Reads a cache from a stream; null with the reason when it is not one for <paramref name="key"/>.</summary>
    public static NavMeshData[]? Read(Stream stream, NavMeshCacheKey key, int expectedCount, out string why)
    {
        long length = stream.Length - stream.Position;
        if (length < HeaderBytes) { why = "truncated"; return null; }
        var header = new byte[HeaderBytes];
        stream.ReadExactly(header);
        using var br = new BinaryReader(new MemoryStream(header));
        if (br.ReadUInt32() != Magic) { why = "not a navigation cache"; return null; }
        if (br.ReadInt32() != FormatVersion || br.ReadInt32() != NavMeshBuilder.Version) { why = "from another version of the game"; return null; }
        int contentVersion = br.ReadInt32(), seed = br.ReadInt32(), count = br.ReadInt32();
        long payloadLength = br.ReadInt64();
        var inputHash = br.ReadBytes(HashBytes);
        var payloadHash = br.ReadBytes(HashBytes);
        if (contentVersion != key.contentVersion) { why = "from another content version"; return null; }
        if (seed != key.seed) { why = $"for seed {seed}"; return null; }
        if (!inputHash.AsSpan().SequenceEqual(key.inputHash)) { why = "stale (its inputs changed)"; return null; }
        if (count != expectedCount) { why = "damaged (mesh count)"; return null; }
        // Checked against the file before anything is allocated for it.
        if (payloadLength != length - HeaderBytes || payloadLength > MaxPayloadBytes) { why = "truncated or damaged (length)"; return null; }
        var payload = new byte[payloadLength];
        stream.ReadExactly(payload);
        if (!SHA256.HashData(payload).AsSpan().SequenceEqual(payloadHash)) { why = "damaged (checksum)"; return null; }
        try
        {
            using var ms = new MemoryStream(payload, writable: false);
            var meshes = new NavMeshData[count];
            for (int i = 0; i < count; i++) meshes[i] = NavMeshData.Load(ms);
            if (ms.Position != ms.Length) { why = "damaged (trailing bytes)"; return null; }
            why = "";
            return meshes;
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            why = "damaged (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>
    /// Writes the meshes for <paramref name="key"/> to a temporary file beside <paramref name="path"/> and
    /// renames it over, so a crash mid-write never leaves a half file under the real name. Failure to write
    /// only warns: the game goes on with the bake it has.
    /// </summary>
    public static bool Save(string path, NavMeshCacheKey key, IReadOnlyList<NavMeshData> meshes)
    {
        if (key.inputHash.Length != HashBytes) throw new ArgumentException("input hash must be a SHA-256", nameof(key));
        // Unique per writer: two processes baking the same city must not share a temporary file.
        string temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            if (Path.GetDirectoryName(Path.GetFullPath(path)) is { } dir)
            {
                Directory.CreateDirectory(dir);
                SweepStaleTemporaries(dir, Path.GetFileName(path));
            }
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                Write(f, key, meshes);
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Navigation cache {path} could not be written ({e.Message})");
            try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>Temporaries a killed writer left behind; an hour old means no writer is still on them.</summary>
    private static void SweepStaleTemporaries(string dir, string name)
    {
        foreach (var t in Directory.EnumerateFiles(dir, name + ".*.tmp"))
            try { if (File.GetLastWriteTimeUtc(t) < DateTime.UtcNow.AddHours(-1)) File.Delete(t); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public static void Write(Stream stream, NavMeshCacheKey key, IReadOnlyList<NavMeshData> meshes)
    {
        using var ms = new MemoryStream();
        foreach (var m in meshes) m.Save(ms);
        var payload = ms.ToArray();
        using var bw = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true);
        bw.Write(Magic); bw.Write(FormatVersion); bw.Write(NavMeshBuilder.Version);
        bw.Write(key.contentVersion); bw.Write(key.seed); bw.Write(meshes.Count); bw.Write((long)payload.Length);
        bw.Write(key.inputHash); bw.Write(SHA256.HashData(payload));
        bw.Write(payload);
    }

    private static void WriteV(BinaryWriter bw, System.Numerics.Vector3 v) { bw.Write(v.X); bw.Write(v.Y); bw.Write(v.Z); }
}
