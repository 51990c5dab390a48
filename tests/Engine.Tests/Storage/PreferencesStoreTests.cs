/*
 * Checks FilePreferencesStore, which keeps typed key and value pairs in a JSON file, and the
 * PlayerPrefs front that picks a store per thread. Most tests set values, call Save and open a
 * second store on the same path, because only a new instance shows what really reached the disk.
 * Others put damaged text, a leftover temp file or a broken backup in place first and then check
 * what the constructor recovers, sets aside and logs. Each test has its own temp folder and a log
 * sink that captures on the test's thread.
 */
namespace Cityborne.Engine.Tests.Storage;

public class PreferencesStoreTests : IDisposable
{
    private readonly TempFolder dir = new();
    private readonly CaptureLogSink log = new();
    /// <summary>
    /// Held so that Dispose can end the log capture before the folder is deleted.
    /// </summary>
    private readonly IDisposable capture;
    private string PrefsPath => dir.File("prefs.json");

    public PreferencesStoreTests() { capture = Debug.CaptureOnThisThread(log); }
    public void Dispose() { capture.Dispose(); dir.Dispose(); }

    /// <summary>
    /// Edge values for text round trips: the smallest and largest magnitudes, both zeros, the
    /// values that JSON has no number for, and 16777217, which is 2^24 + 1 and already rounds to
    /// 16777216 as a float.
    /// </summary>
    private static readonly float[] Floats = { 0.1f, 1f / 3f, float.Epsilon, float.MaxValue, -float.MaxValue, -0f, 0f, 16777217f, float.NaN, float.PositiveInfinity, float.NegativeInfinity };

    [Fact]
    public void Every_kind_round_trips_exactly_through_the_file()
    {
        var s = new FilePreferencesStore(PrefsPath);
        s.SetInt("min", int.MinValue);
        s.SetInt("max", int.MaxValue);
        for (var i = 0; i < Floats.Length; i++) s.SetFloat("f" + i, Floats[i]);
        s.SetString("empty", "");
        s.SetString("text", "quote \" slash \\ line\nünïcødé 🦸");
        // Some JSON readers, Json.NET by default, turn text like this into a date and would hand
        // back a different string.
        s.SetString("date-like", "2024-01-02T03:04:05Z");
        // Keys that differ only in case must stay two entries.
        s.SetString("Key", "upper");
        s.SetString("key", "lower");
        s.Save();

        var r = new FilePreferencesStore(PrefsPath);
        Assert.Equal(int.MinValue, r.GetInt("min"));
        Assert.Equal(int.MaxValue, r.GetInt("max"));
        // Bits are compared because -0f equals 0f as a number, while their bit patterns differ in
        // the sign.
        for (var i = 0; i < Floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(Floats[i]), BitConverter.SingleToInt32Bits(r.GetFloat("f" + i)));
        Assert.Equal("", r.GetString("empty", "default"));
        Assert.True(r.HasKey("empty"));
        Assert.Equal("quote \" slash \\ line\nünïcødé 🦸", r.GetString("text"));
        Assert.Equal("2024-01-02T03:04:05Z", r.GetString("date-like"));
        Assert.Equal("upper", r.GetString("Key"));
        Assert.Equal("lower", r.GetString("key"));
        // A normal save and load must log nothing, so any entry here means that a good file was
        // taken for a damaged one.
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_key_holds_one_kind_and_other_kinds_read_as_the_default()
    {
        var s = new FilePreferencesStore(PrefsPath);
        // Each set replaces the entry with its kind, so after the third call only the string is
        // left and the int and float reads fall back to the caller's default.
        s.SetInt("k", 5);
        s.SetFloat("k", 2.5f);
        s.SetString("k", "text");
        s.Save();
        // The same checks run on the live store and on one read back from the file, so memory and
        // disk must agree.
        foreach (var store in new IPreferencesStore[] { s, new FilePreferencesStore(PrefsPath) })
        {
            Assert.Equal("text", store.GetString("k"));
            Assert.Equal(7, store.GetInt("k", 7));
            Assert.Equal(1.5f, store.GetFloat("k", 1.5f));
            Assert.Equal(0, store.GetInt("missing"));
            Assert.Equal("", store.GetString("missing"));
        }
    }

    [Fact]
    public void DeleteKey_and_DeleteAll_persist()
    {
        var s = new FilePreferencesStore(PrefsPath);
        s.SetInt("a", 1);
        s.SetInt("b", 2);
        s.Save();
        s.DeleteKey("a");
        s.Save();
        var r = new FilePreferencesStore(PrefsPath);
        Assert.False(r.HasKey("a"));
        Assert.Equal(2, r.GetInt("b"));
        // Takes effect in memory at once, before the save; the new store below shows that it also
        // reaches the file.
        r.DeleteAll();
        Assert.False(r.HasKey("b"));
        r.Save();
        Assert.False(new FilePreferencesStore(PrefsPath).HasKey("b"));
    }

    [Fact]
    public void Save_writes_nothing_when_nothing_changed()
    {
        var s = new FilePreferencesStore(PrefsPath);
        s.SetInt("a", 1);
        s.Save();
        // With the file gone, any write by the next saves would show as a new file.
        File.Delete(PrefsPath);
        s.Save();
        // Setting the value already held and deleting a key that does not exist do not count as
        // changes.
        s.SetInt("a", 1);
        s.DeleteKey("missing");
        s.Save();
        Assert.False(File.Exists(PrefsPath));
        // A different value does count, and the save then brings the whole file back.
        s.SetInt("a", 2);
        s.Save();
        Assert.Equal(2, new FilePreferencesStore(PrefsPath).GetInt("a"));
    }

    /// <summary>
    /// Three sessions: the main file holds 2 and the backup 1; the first save of the third session
    /// (3) is killed after <paramref name="step"/>.
    /// </summary>
    [Theory]
    [InlineData("temp written", 2, 1)]
    [InlineData("backup temp written", 2, 1)]
    [InlineData("backup replaced", 2, 2)]
    [InlineData("file replaced", 3, 2)]
    public void A_save_killed_at_any_step_leaves_a_whole_file_and_a_good_backup(string step, int expectedMain, int expectedBackup)
    {
        var first = new FilePreferencesStore(PrefsPath);
        first.SetInt("x", 1); first.Save();
        // This session finds a file holding 1, so its save moves 1 into the backup and puts 2 in
        // the main file.
        var second = new FilePreferencesStore(PrefsPath);
        second.SetInt("x", 2); second.Save();
        var s = new FilePreferencesStore(PrefsPath);
        s.SetInt("x", 3);
        // The store reports each finished step by name. Throwing from the callback cuts the save
        // off right there, with the files as that step left them.
        s.SaveStepDone = done => { if (done == step) throw new KillException(); };
        Assert.Throws<KillException>(s.Save);

        var reloaded = new FilePreferencesStore(PrefsPath);
        Assert.Equal(expectedMain, reloaded.GetInt("x"));
        // Opening the store has removed any temp files the killed save left, so just the main file
        // and its backup remain. This must be checked before the copy below adds a third file.
        Assert.Equal(new[] { "prefs.json", "prefs.json.bak" }, dir.Names());
        // The backup is read through a copy under another name, so that the store opened on it has
        // no backup or temp file of its own to fall back on.
        File.Copy(reloaded.BackupPath, dir.File("copy.json"));
        Assert.Equal(expectedBackup, new FilePreferencesStore(dir.File("copy.json")).GetInt("x"));
        Assert.Empty(log.Entries);
    }

    private sealed class KillException : Exception;

    [Fact]
    public void The_backup_is_the_last_file_of_the_previous_session()
    {
        var first = new FilePreferencesStore(PrefsPath);
        first.SetInt("x", 1); first.Save();
        var s = new FilePreferencesStore(PrefsPath);
        // Four saves in one session. Only the first replaces the backup, with the 1 found on
        // opening; had each save done so, the backup would hold 4.
        for (int i = 2; i <= 5; i++) { s.SetInt("x", i); s.Save(); }
        File.Copy(s.BackupPath, dir.File("copy.json"));
        Assert.Equal(1, new FilePreferencesStore(dir.File("copy.json")).GetInt("x"));
        Assert.Equal(5, new FilePreferencesStore(PrefsPath).GetInt("x"));
    }

    [Fact]
    public void A_truncated_temp_file_from_a_killed_save_is_ignored_and_removed()
    {
        var s = new FilePreferencesStore(PrefsPath);
        s.SetString("name", "old"); s.Save();
        // Half-written JSON in the place where a save builds its new file, next to a main file
        // that is whole.
        File.WriteAllText(PrefsPath + ".tmp", "{\"name\":{\"t\":\"s\",\"v\":\"ne");

        // Opening the store is enough to delete the temp file; no save is needed.
        Assert.Equal("old", new FilePreferencesStore(PrefsPath).GetString("name"));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    /// <summary>
    /// Each string is the whole content of the main file. In the last one, byte C3 opens a two-byte
    /// UTF-8 sequence, but the "(" after it cannot continue one. 4294967296 is 2^32, which a
    /// careless cast to int would turn into 0.
    /// </summary>
    public static TheoryData<string> DamagedFiles => new()
    {
        "{\"name\":{\"t\":\"s\",\"v\":\"ne",          // truncated
        "",                                           // empty
        "[1,2]",                                      // not an object
        "{\"name\":\"plain\"}",                       // entry not an object
        "{\"name\":{\"t\":\"x\",\"v\":1}}",           // unknown kind
        "{\"name\":{\"t\":\"i\",\"v\":\"1\"}}",       // kind and value disagree
        "{\"name\":{\"t\":\"i\",\"v\":4294967296}}",  // int out of range
        "{\"name\":{\"t\":\"s\",\"v\":\"a\"}} trailing",
        "{\"name\":{\"t\":\"s\",\"v\":\"\xC3(\"}}",      // not UTF-8 (bytes written as Latin-1)
    };

    [Theory, MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_set_aside_and_the_backup_restored(string damagedText)
    {
        // Latin-1 maps each character up to U+00FF to the one byte of the same value, so the
        // invalid UTF-8 reaches the file unchanged.
        var damaged = System.Text.Encoding.Latin1.GetBytes(damagedText);
        var s = new FilePreferencesStore(PrefsPath);
        // The first save has no file to back up; the second turns "old" into the backup. That is
        // why the restore below gives "old" and not "new".
        s.SetString("name", "old"); s.Save();
        s.SetString("name", "new"); s.Save();
        File.WriteAllBytes(PrefsPath, damaged);

        var r = new FilePreferencesStore(PrefsPath);
        Assert.Equal("old", r.GetString("name"));
        Assert.True(log.Contains(LogType.Warning, "restored 1 values from"));
        // The damaged file is kept byte for byte under a new name, so nothing the user had is lost
        // by the recovery.
        var aside = Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.damaged-*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));

        // The recovered values are written back on the next save, and the backup stays good.
        r.Save();
        Assert.Equal("old", new FilePreferencesStore(PrefsPath).GetString("name"));
        File.Copy(r.BackupPath, dir.File("copy.json"));
        Assert.Equal("old", new FilePreferencesStore(dir.File("copy.json")).GetString("name"));
    }

    /// <summary>
    /// Each case opens the outer object and leaves it open, so that the test can add two good
    /// entries and the closing brace. 1e300 is a valid JSON number, but far above the largest
    /// float, about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("{\"name\":{\"t\":\"i\",\"v\":99999999999}", "int out of range")]
    [InlineData("{\"name\":{\"t\":\"f\",\"v\":1e300}", "float out of range")]
    [InlineData("{\"name\":{\"t\":\"s\",\"v\":4}", "wrong kind")]
    [InlineData("{\"name\":{\"t\":\"q\",\"v\":4}", "unknown kind")]
    [InlineData("{\"name\":[1]", "not an entry")]
    public void One_bad_entry_costs_only_itself(string badEntry, string why)
    {
        // There is no backup here, so the good entries have to come out of the damaged file
        // itself.
        File.WriteAllText(PrefsPath, badEntry + ",\"level\":{\"t\":\"i\",\"v\":7},\"volume\":{\"t\":\"f\",\"v\":0.5}}");
        var s = new FilePreferencesStore(PrefsPath);
        Assert.Equal(7, s.GetInt("level"));
        Assert.Equal(0.5f, s.GetFloat("volume"));
        Assert.False(s.HasKey("name"), why);
        Assert.True(log.Contains(LogType.Warning, "1 damaged entries (name)"));
        s.Save(); // written back without the bad entry, which stays in the copy set aside
        Assert.Equal(7, new FilePreferencesStore(PrefsPath).GetInt("level"));
        // Assert.Single also proves that the reopening one line up set nothing more aside, so the
        // rewritten file had no damage left.
        Assert.Contains(badEntry, File.ReadAllText(Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.damaged-*"))));
    }

    /// <summary>
    /// Each case breaks strict JSON in one way: a leading zero, a hex number, single quotes, a
    /// comment, trailing commas, a bare NaN and an unquoted name. Lenient parsers take several of
    /// these. Since float.NaN does survive a round trip, the store must write it in some other form
    /// than the bare word.
    /// </summary>
    [Theory]
    [InlineData("{\"level\":{\"t\":\"i\",\"v\":07}}")]
    [InlineData("{\"level\":{\"t\":\"i\",\"v\":0x7}}")]
    [InlineData("{'level':{'t':'i','v':7}}")]
    [InlineData("{\"level\":{\"t\":\"i\",\"v\":7}} // seven")]
    [InlineData("{\"level\":{\"t\":\"i\",\"v\":7,},}")]
    [InlineData("{\"level\":{\"t\":\"f\",\"v\":NaN}}")]
    [InlineData("{level:{\"t\":\"i\",\"v\":7}}")]
    public void Non_standard_json_is_damage_not_a_value(string text)
    {
        File.WriteAllText(PrefsPath, text);
        var s = new FilePreferencesStore(PrefsPath);
        Assert.False(s.HasKey("level"));
        Assert.True(log.Contains(LogType.Warning, "starting with empty preferences"));
    }

    /// <summary>
    /// Covers control characters, a nul, an emoji and text that looks like a JSON tag. A lone
    /// surrogate has no UTF-8 form, so an encoder would replace it with U+FFFD unless it is written
    /// as an escape.
    /// </summary>
    [Theory]
    [InlineData("quote \" backslash \\ line\n tab\t bell\a nul\0 é 😀 {\"$type\":1}")]
    [InlineData("lone \ud800 surrogate")]
    public void Any_text_round_trips_through_the_file(string text)
    {
        var s = new FilePreferencesStore(PrefsPath);
        s.SetString("text", text);
        s.SetString("key \" with \n odd characters", "x");
        s.Save();
        var r = new FilePreferencesStore(PrefsPath);
        Assert.Equal(text, r.GetString("text"));
        Assert.Equal("x", r.GetString("key \" with \n odd characters"));
    }

    [Fact]
    public void A_byte_order_mark_is_accepted()
    {
        // EF BB BF is the UTF-8 byte order mark. GetBytes does not add one, so it is put in front
        // by hand.
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes("{\"level\":{\"t\":\"i\",\"v\":7}}")]);
        Assert.Equal(7, new FilePreferencesStore(PrefsPath).GetInt("level"));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.damaged-*"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_damaged_file_without_a_good_backup_starts_empty_with_a_warning(bool damagedBackup)
    {
        File.WriteAllText(PrefsPath, "{\"a\":");
        if (damagedBackup) File.WriteAllText(PrefsPath + ".bak", "nonsense");

        var s = new FilePreferencesStore(PrefsPath);
        Assert.False(s.HasKey("a"));
        Assert.True(log.Contains(LogType.Warning, "starting with empty preferences"));
        // A damaged backup is set aside as well as the main file, hence two files in that case.
        Assert.Equal(damagedBackup ? 2 : 1, Directory.GetFiles(dir.Path, "*.damaged-*").Length);
        // The damaged file is moved, not copied, and no empty file takes its place before a save.
        Assert.False(File.Exists(PrefsPath));
    }

    [Fact]
    public void Damaged_files_set_aside_in_the_same_second_keep_distinct_names()
    {
        for (var i = 0; i < 3; i++)
        {
            File.WriteAllText(PrefsPath, "broken " + i);
            // The constructor does the work here: it finds the damage and renames the file. The
            // loop is fast enough for the names to clash if they relied on the second alone, and
            // an earlier copy would then be lost.
            _ = new FilePreferencesStore(PrefsPath);
        }
        // Sorted by content, because the order of a directory listing is not guaranteed.
        var contents = Directory.GetFiles(dir.Path, "prefs.json.damaged-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "broken 0", "broken 1", "broken 2" }, contents);
    }

    [Fact]
    public void PlayerPrefs_uses_the_thread_store_until_disposed()
    {
        var shared = new MemoryPreferencesStore();
        var outer = new MemoryPreferencesStore();
        var inner = new MemoryPreferencesStore();
        // This store is shared by the whole process, so the finally block must reset it or later
        // tests would write into it.
        PlayerPrefs.Store = shared;
        try
        {
            using (PlayerPrefs.UseStoreOnThisThread(outer))
            {
                // Overrides nest: disposing the inner one brings back the outer one, not the
                // shared store.
                using (PlayerPrefs.UseStoreOnThisThread(inner))
                    PlayerPrefs.SetInt("k", 1);
                PlayerPrefs.SetInt("k", 2);
                IPreferencesStore? seenByOtherThread = null;
                // A thread without an override of its own sees the shared store, even while this
                // thread has one in force.
                var t = new Thread(() => seenByOtherThread = PlayerPrefs.Store);
                t.Start(); t.Join();
                Assert.Same(shared, seenByOtherThread);
            }
            PlayerPrefs.SetInt("k", 3);
        }
        finally { PlayerPrefs.Store = null; }
        // Each store holds only the write made while it was current, which shows that every
        // dispose put the previous one back.
        Assert.Equal(1, inner.GetInt("k"));
        Assert.Equal(2, outer.GetInt("k"));
        Assert.Equal(3, shared.GetInt("k"));
    }
}
