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
        switch (Read(Path, out _, out var bytes))
        {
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

        var main = Read(Path, out var entries, out _);
        if (main == ReadResult.Ok) { ReplaceAll(entries!); return; }
        if (main == ReadResult.Damaged) SetAside(Path);

        var backup = Read(BackupPath, out entries, out _);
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

    private static string Describe(ReadResult r) => r switch
    {
        ReadResult.Missing => "missing",
        ReadResult.Damaged => "damaged (set aside)",
        ReadResult.Unreadable => "unreadable",
        _ => "read",
    };

    private static ReadResult Read(string path, out Dictionary<string, PreferenceValue>? entries, out byte[]? bytes)
    {
        entries = null;
        bytes = null;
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
        if (!PreferencesFileFormat.TryRead(bytes, out var parsed)) return ReadResult.Damaged;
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
    private static void SetAside(string path)
    {
        var stem = path + ".damaged-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = stem;
        for (var n = 2; File.Exists(target); n++) target = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, target);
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
