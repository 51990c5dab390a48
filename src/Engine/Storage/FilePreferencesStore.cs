using System.Globalization;

namespace Cityborne.Engine;

/// <summary>
/// Preferences kept in one JSON file, saved atomically with the previous file kept as "path.bak".
/// Loading never throws: a damaged file is set aside as "path.damaged-yyyyMMdd-HHmmss",
/// the backup is tried next, and each step is reported as a warning.
/// </summary>
public sealed class FilePreferencesStore : PreferencesStore
{
    private enum ReadResult { Ok, Missing, Damaged, Unreadable }

    public FilePreferencesStore(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        lock (Gate) Load();
    }

    public string Path { get; }
    public string BackupPath => Path + ".bak";
    internal string TempPath => Path + ".tmp";
    private string BackupTempPath => Path + ".bak.tmp";

    /// <summary>Called after each step of a save; tests throw from it to stand for a kill at that instant.</summary>
    internal Action<string>? SaveStepDone;

    /// <summary>The file as it was when this store opened it has been copied to the backup.</summary>
    private bool backedUp;

    /// <summary>
    /// New content goes to a temp file; at the first save of a session the current file, if whole,
    /// is copied to a flushed temp backup that is renamed over the old backup, so the backup is the
    /// last file of the previous session; then the temp file is renamed over the file.
    /// Each rename replaces a whole file by a whole file, so a kill at any instant leaves the file
    /// old or new and the backup a good earlier copy. The backup is a copy, not the file moved away,
    /// so there is no instant without a current file.
    /// </summary>
    public override void Save()
    {
        lock (Gate)
        {
            if (!Dirty) return;
            try
            {
                var dir = System.IO.Path.GetDirectoryName(Path);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                // Renaming a whole temp file over the old one is what keeps a killed save safe;
                // forcing every save to the platter would make a save cost milliseconds.
                WriteFile(TempPath, PreferencesFileFormat.Write(Snapshot()), durable: false);
                SaveStepDone?.Invoke("temp written");
                if (!backedUp) BackUpCurrentFile();
                File.Move(TempPath, Path, overwrite: true);
                SaveStepDone?.Invoke("file replaced");
                Dirty = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"Preferences could not be saved to {Path}: {e.Message}");
                TryDelete(TempPath);
            }
        }
    }

    private void BackUpCurrentFile()
    {
        switch (Read(Path, out _, out var bytes, out var bad))
        {
            case ReadResult.Ok when bad.Count > 0:
                SetAside(Path); // damaged since it was loaded: keep it and the older backup
                break;
            case ReadResult.Ok:
                WriteFile(BackupTempPath, bytes!, durable: true);
                SaveStepDone?.Invoke("backup temp written");
                File.Move(BackupTempPath, BackupPath, overwrite: true);
                SaveStepDone?.Invoke("backup replaced");
                backedUp = true;
                break;
            case ReadResult.Damaged:
                // Damaged since it was loaded: keep it for inspection and keep the older backup.
                SetAside(Path);
                break;
        }
    }

    private void Load()
    {
        // A leftover temp file is a save that never finished; the file it was to replace is still whole.
        TryDelete(TempPath);
        TryDelete(BackupTempPath);

        var main = Read(Path, out var entries, out _, out var bad);
        if (main == ReadResult.Ok && bad.Count == 0) { ReplaceAll(entries!); return; }
        if (main == ReadResult.Ok) { KeepWithoutBadEntries(entries!, bad); return; }
        if (main == ReadResult.Damaged) SetAside(Path);

        var backup = Read(BackupPath, out entries, out _, out _);
        switch (backup)
        {
            case ReadResult.Ok:
                ReplaceAll(entries!);
                Dirty = true; // the next save writes the file again
                Debug.LogWarning($"Preferences file {Path} was {Describe(main)}; restored {entries!.Count} values from {BackupPath}.");
                return;
            case ReadResult.Damaged:
                SetAside(BackupPath);
                break;
        }
        if (main != ReadResult.Missing || backup != ReadResult.Missing)
            Debug.LogWarning($"Preferences file {Path} was {Describe(main)} and its backup {Describe(backup)}; starting with empty preferences.");
    }

    /// <summary>
    /// A file whose entries mostly read: the bad ones are dropped (taken from the backup where it has them),
    /// the rest kept. A copy of the file is kept for inspection, and the backup is left as it is, since this
    /// session's file was never whole.
    /// </summary>
    private void KeepWithoutBadEntries(Dictionary<string, PreferenceValue> entries, List<string> bad)
    {
        CopyAside(Path);
        int restored = 0;
        if (Read(BackupPath, out var backup, out _, out _) == ReadResult.Ok)
            foreach (var key in bad)
                if (backup!.TryGetValue(key, out var v)) { entries[key] = v; restored++; }
        ReplaceAll(entries);
        Dirty = true;
        backedUp = true;
        Debug.LogWarning($"Preferences file {Path} had {bad.Count} damaged entries ({string.Join(", ", bad.Take(5))}); dropped them and restored {restored} values from {BackupPath}.");
    }

    private static string Describe(ReadResult r) => r switch
    {
        ReadResult.Missing => "missing",
        ReadResult.Damaged => "damaged (set aside)",
        ReadResult.Unreadable => "unreadable",
        _ => "read",
    };

    private static ReadResult Read(string path, out Dictionary<string, PreferenceValue>? entries, out byte[]? bytes, out List<string> bad)
    {
        entries = null;
        bytes = null;
        bad = new List<string>();
        try
        {
            if (!File.Exists(path)) return ReadResult.Missing;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Preferences file {path} could not be read: {e.Message}");
            return ReadResult.Unreadable;
        }
        if (!PreferencesFileFormat.TryRead(bytes, out var parsed, out bad)) return ReadResult.Damaged;
        entries = parsed;
        return ReadResult.Ok;
    }

    private static void WriteFile(string path, byte[] bytes, bool durable)
    {
        using var f = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        f.Write(bytes);
        f.Flush(flushToDisk: durable);
    }

    /// <summary>Moves a damaged file out of the way under a name that is never reused.</summary>
    private static void SetAside(string path) => KeepDamaged(path, move: true);

    private static void CopyAside(string path) => KeepDamaged(path, move: false);

    private static void KeepDamaged(string path, bool move)
    {
        var stem = path + ".damaged-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = stem;
        for (var n = 2; File.Exists(target); n++) target = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            if (move) File.Move(path, target);
            else File.Copy(path, target);
            Debug.LogWarning($"Damaged preferences file kept as {target}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Damaged preferences file {path} could not be set aside: {e.Message}");
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
