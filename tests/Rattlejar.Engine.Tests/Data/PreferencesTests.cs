/*
 * Pins down how the static Preferences store keeps strings, ints and floats in one JSON file: its
 * exact form, what happens to damaged or unreadable files, and when it writes. Each test has a
 * host on a fresh temp folder, and constructing the host points the store there. The store reads
 * the file on first access, so tests put a file in place before their first Preferences call and
 * use Restart to make the next access read the disk again. Failures come from replaceable hooks
 * such as FaultAfterTempWrite and ReadFile, or from real file permissions.
 */
using System.Text;

namespace Rattlejar.Engine.Tests.Data;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// The last part, "data", does not exist when a test starts. Tests that place a file themselves
    /// must create the folder first, and one test relies on it staying absent.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "rattlejar-tests", Guid.NewGuid().ToString("N"), "data");
    private readonly HeadlessHost _host;

    public PreferencesTests() => _host = new HeadlessHost(new HostOptions { DataFolder = _folder });

    public void Dispose()
    {
        _host.Dispose();
        // The parent is the folder with the unique name, so deleting it removes "data" as well and
        // leaves the folders of other tests alone.
        var root = Path.GetDirectoryName(_folder)!;
        if (Directory.Exists(root)) Directory.Delete(root, true);
    }

    private string SavedPath => Path.Combine(_folder, "preferences.json");

    /// <summary>What a new process would see: the store reads the file again.</summary>
    private static void Restart() => Preferences.Reset();

    /// <summary>
    /// Directory.GetFiles throws if the folder is missing, so call this only after the folder has
    /// been created.
    /// </summary>
    private string[] AsideFiles() => Directory.GetFiles(_folder, "preferences.json.corrupt-*").Select(Path.GetFileName).ToArray()!;

    [Fact]
    public void Values_survive_a_restart_and_the_file_has_its_fixed_form()
    {
        Preferences.SetInt("level", 12);
        Preferences.SetString("name", "Zoë \"Z\" 日本");
        Preferences.SetFloat("volume", 0.75f);
        Preferences.SetInt("coins", -3);
        // A null string is stored as an empty one, so the key still exists after the restart.
        Preferences.SetString("empty", null);

        // The sections come in a fixed order and the keys inside them are sorted: "coins" stands
        // before "level" though it was set later. Letters outside ASCII are written as they are,
        // and only the quotes are escaped.
        Assert.Equal(
            "{\"strings\":{\"empty\":\"\",\"name\":\"Zoë \\\"Z\\\" 日本\"},\"ints\":{\"coins\":-3,\"level\":12},\"floats\":{\"volume\":0.75}}",
            File.ReadAllText(SavedPath, Encoding.UTF8));

        Restart();

        Assert.Equal((12, -3, "Zoë \"Z\" 日本", 0.75f), (Preferences.GetInt("level"), Preferences.GetInt("coins"),
            Preferences.GetString("name"), Preferences.GetFloat("volume")));
        Assert.True(Preferences.HasKey("empty"));
        // A finished save has renamed its temporary file over the real one, so none is left.
        Assert.False(File.Exists(SavedPath + ".tmp"));
    }

    [Fact]
    public void Absent_keys_give_the_defaults()
    {
        Assert.Equal(("", "fallback", 0, 7, 0f, 2.5f), (Preferences.GetString("x"), Preferences.GetString("x", "fallback"),
            Preferences.GetInt("x"), Preferences.GetInt("x", 7), Preferences.GetFloat("x"), Preferences.GetFloat("x", 2.5f)));
        Assert.False(Preferences.HasKey("x"));
    }

    /// <summary>
    /// 's' stores a string, 'i' an int, and any other letter a float. The values differ from the
    /// defaults ReadAll passes, so a stored value can be told from an absent one.
    /// </summary>
    private static void Set(char type, string key)
    {
        if (type == 's') Preferences.SetString(key, "text");
        else if (type == 'i') Preferences.SetInt(key, 5);
        else Preferences.SetFloat(key, 1.5f);
    }

    /// <summary>The key as read as each type, 's'/'i'/'f' order; defaults are -1 so a stored 0 can't hide.</summary>
    private static (string, int, float) ReadAll(string key) =>
        (Preferences.GetString(key, "-"), Preferences.GetInt(key, -1), Preferences.GetFloat(key, -1f));

    [Theory]
    [InlineData('i', 's')]
    [InlineData('s', 'i')]
    [InlineData('f', 'i')]
    [InlineData('i', 'f')]
    [InlineData('s', 'f')]
    [InlineData('f', 's')]
    public void Setting_another_type_replaces_the_value(char first, char second)
    {
        Set(first, "k");
        Set(second, "k");

        // A key holds one value across all three types. For ('i', 's') the int 5 is gone once the
        // string is set, so the expected result is ("text", -1, -1).
        var expected = (second == 's' ? "text" : "-", second == 'i' ? 5 : -1, second == 'f' ? 1.5f : -1f);
        Assert.Equal(expected, ReadAll("k"));
        // The same check after a restart shows that the old type's entry has left the file too,
        // not just the memory.
        Restart();
        Assert.Equal(expected, ReadAll("k"));
    }

    [Fact]
    public void Deletes_are_saved()
    {
        Preferences.SetInt("a", 1);
        Preferences.SetString("b", "two");
        Preferences.SetFloat("c", 3f);

        Preferences.DeleteKey("a");
        Restart();
        Assert.Equal((false, true, true), (Preferences.HasKey("a"), Preferences.HasKey("b"), Preferences.HasKey("c")));

        Preferences.DeleteAll();
        Restart();
        Assert.Equal((false, false), (Preferences.HasKey("b"), Preferences.HasKey("c")));
        // An emptied store still writes its three sections, so the file keeps its form and is not
        // deleted.
        Assert.Equal("{\"strings\":{},\"ints\":{},\"floats\":{}}", File.ReadAllText(SavedPath));
    }

    [Fact]
    public void A_missing_file_starts_empty_with_an_info_line_and_reading_writes_nothing()
    {
        // Capturing can start after the host exists because the store does not load until the
        // first read below.
        using var log = Log.Capture();

        Assert.False(Preferences.HasKey("anything"));
        Assert.Equal(0, Preferences.GetInt("anything"));

        // Two reads give one line, since the file is looked for on the first one only.
        Assert.Equal(new[] { "Preferences: no saved file yet, starting empty" }, log.Lines(LogLevel.Info));
        Assert.Equal(0, log.Count(LogLevel.Warning));
        // Not even the data folder is created by reading; that waits for the first save.
        Assert.False(Directory.Exists(_folder));
    }

    [Fact]
    public void A_write_cut_short_before_the_rename_leaves_the_previous_value()
    {
        Preferences.SetInt("coins", 5);
        // The hook runs once the temporary file is written and before it is renamed, so throwing
        // here stands for a process killed between the two steps.
        Preferences.FaultAfterTempWrite = _ => throw new IOException("killed");
        using (var log = Log.Capture())
        {
            Preferences.SetInt("coins", 9);
            // The IOException does not reach the caller of SetInt. It becomes a warning that names
            // the file.
            Assert.True(log.HasContaining(LogLevel.Warning, SavedPath));
        }
        // The temporary file with the new value stays behind, while the real file still holds 5.
        Assert.True(File.Exists(SavedPath + ".tmp"));

        Restart();

        Assert.Equal(5, Preferences.GetInt("coins"));
        // The restart also cleared the fault hook, so this save runs to its end. It reuses the
        // temporary name and renames the file away, which removes the leftover.
        Preferences.SetInt("gems", 1);
        Assert.False(File.Exists(SavedPath + ".tmp"));
        Restart();
        Assert.Equal((5, 1), (Preferences.GetInt("coins"), Preferences.GetInt("gems")));
    }

    [Fact]
    public void Save_writes_a_change_a_failed_write_left_behind()
    {
        Preferences.SetInt("coins", 5);
        Preferences.FaultAfterTempWrite = _ => throw new IOException("disk full");
        // The write fails, so 9 is in memory only and the file still says 5. The hook must be
        // removed before Save, or that write would fail as well.
        Preferences.SetInt("coins", 9);
        Preferences.FaultAfterTempWrite = null;

        // No value is set here, so Save itself has to remember that an earlier change never
        // reached the file.
        Preferences.Save();
        Restart();

        Assert.Equal(9, Preferences.GetInt("coins"));
    }

    /// <summary>
    /// Contents that make the store reject the file as a whole: text that is not JSON, nothing at
    /// all, JSON cut short, and valid JSON whose root is not an object. Single bad values inside a
    /// good file are the business of WrongValues.
    /// </summary>
    public static TheoryData<byte[]> UnreadableFiles => new()
    {
        Encoding.UTF8.GetBytes("not json"),
        Array.Empty<byte>(),
        Encoding.UTF8.GetBytes("{\"ints\":{\"a\":1"),
        Encoding.UTF8.GetBytes("[1,2]"),
        Encoding.UTF8.GetBytes("null"),
        Encoding.UTF8.GetBytes("\"text\""),
        new byte[] { 0xFF, 0xFE, 0x00, 0x7B },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_is_kept_aside_untouched_and_the_store_starts_empty(byte[] content)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllBytes(SavedPath, content);
        using var log = Log.Capture();

        // This first read loads the file and moves it aside. The cut-short case does contain
        // "a":1, but nothing is salvaged from it, so the key is absent there too.
        Assert.False(Preferences.HasKey("a"));

        var warning = Assert.Single(log.Lines(LogLevel.Warning));
        Assert.Contains(SavedPath, warning);
        var aside = Assert.Single(AsideFiles());
        // The name ends in a date of 8 digits and a time of 6. A further number is added only when
        // that name is already taken.
        Assert.Matches(@"^preferences\.json\.corrupt-\d{8}-\d{6}$", aside);
        Assert.Equal(content, File.ReadAllBytes(Path.Combine(_folder, aside)));

        // With the damaged file out of the way the store can save again, and doing so must not
        // touch the copy kept aside.
        Preferences.SetInt("a", 2);
        Restart();
        Assert.Equal(2, Preferences.GetInt("a"));
        Assert.Equal(content, File.ReadAllBytes(Path.Combine(_folder, aside)));
    }

    /// <summary>Stored values that are not of their section's type or out of its range, each beside good ones.</summary>
    public static TheoryData<string, string, string> WrongValues => new()
    {
        // section, key, the stored value as it stands in the file
        { "ints", "sfx", "1.5" },
        { "ints", "sfx", "3000000000" },
        { "ints", "sfx", "-2147483649" },
        { "ints", "sfx", "\"1\"" },
        { "ints", "sfx", "true" },
        { "ints", "sfx", "[1]" },
        { "ints", "sfx", "{\"v\":1}" },
        { "ints", "sfx", "1e400" },
        { "strings", "recoveryid", "true" },
        { "strings", "recoveryid", "3" },
        { "strings", "recoveryid", "[\"a\"]" },
        { "strings", "recoveryid", "{}" },
        { "floats", "vol", "1e39" },
        { "floats", "vol", "-1e39" },
        { "floats", "vol", "\"loud\"" },
        { "floats", "vol", "false" },
    };

    [Theory]
    [MemberData(nameof(WrongValues))]
    public void A_value_of_the_wrong_type_or_range_drops_only_that_value(string section, string key, string value)
    {
        // Adds the bad value to the section it belongs to and leaves the other sections as they
        // are. For ("ints", "sfx", "1.5") the body {"music":0} loses its closing brace and becomes
        // {"music":0,"sfx":1.5}. TrimEnd stops at the quote or digit before the brace, so braces
        // inside the stored string survive.
        string Section(string name, string body) => name == section ? body.TrimEnd('}') + (body == "{}" ? "" : ",") + "\"" + key + "\":" + value + "}" : body;
        var file = "{\"strings\":" + Section("strings", "{\"name\":\"Zoë\",\"player_progress\":\"{\\\"stateKeys\\\":[]}\"}") +
                   ",\"ints\":" + Section("ints", "{\"music\":0}") +
                   ",\"floats\":" + Section("floats", "{\"gain\":0.5}") + "}";
        Directory.CreateDirectory(_folder);
        File.WriteAllText(SavedPath, file);
        using var log = Log.Capture();

        // "music" is stored as 0 and read with a default of 1, so a dropped value could not pass
        // for the stored one.
        Assert.Equal(("Zoë", "{\"stateKeys\":[]}", 0, 0.5f), (Preferences.GetString("name"), Preferences.GetString("player_progress"),
            Preferences.GetInt("music", 1), Preferences.GetFloat("gain")));
        Assert.False(Preferences.HasKey(key));
        var warning = Assert.Single(log.Lines(LogLevel.Warning));
        // The warning has to name both the key and the file, so that a player's lost setting can
        // be traced.
        Assert.Contains("'" + key + "'", warning);
        Assert.Contains(SavedPath, warning);
        Assert.Equal(0, log.Count(LogLevel.Error));
        Assert.Empty(AsideFiles());
        Assert.Equal(file, File.ReadAllText(SavedPath));      // reading alone rewrites nothing

        // The next save writes the file from memory, where the bad value no longer is. After the
        // restart the good values are still there and the bad key is gone for good.
        Preferences.SetInt("level", 3);
        Restart();
        Assert.Equal(("Zoë", 0, 0.5f, 3, false), (Preferences.GetString("name"), Preferences.GetInt("music", 1),
            Preferences.GetFloat("gain"), Preferences.GetInt("level"), Preferences.HasKey(key)));
    }

    [Fact]
    public void A_section_that_is_not_an_object_drops_its_values_and_keeps_the_others()
    {
        Directory.CreateDirectory(_folder);
        // "ints" is an array and is reported. "floats" as null and the unknown "extra" are passed
        // over without a warning, which is why exactly one is expected below.
        File.WriteAllText(SavedPath, "{\"strings\":{\"player_progress\":\"kept\"},\"ints\":[1,2],\"floats\":null,\"extra\":5}");
        using var log = Log.Capture();

        Assert.Equal("kept", Preferences.GetString("player_progress"));
        Assert.Contains("'ints'", Assert.Single(log.Lines(LogLevel.Warning)));
        Assert.Empty(AsideFiles());
    }

    [Fact]
    public void A_file_saved_with_a_byte_order_mark_reads()
    {
        Directory.CreateDirectory(_folder);
        // Encoding.UTF8.GetBytes adds no byte order mark, so its three bytes are put in front by
        // hand.
        File.WriteAllBytes(SavedPath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"ints\":{\"a\":7}}")]);
        Assert.Equal(7, Preferences.GetInt("a"));
        Assert.Empty(AsideFiles());
    }

    [Fact]
    public void The_names_the_writer_uses_for_NaN_and_the_infinities_read_back()
    {
        Preferences.SetFloat("a", float.NaN);
        Preferences.SetFloat("b", float.NegativeInfinity);
        Restart();
        // The tuples are compared with float.Equals, for which NaN equals NaN; the == operator
        // would make this fail.
        Assert.Equal((float.NaN, float.NegativeInfinity), (Preferences.GetFloat("a"), Preferences.GetFloat("b")));
    }

    /// <summary>What a file that exists but can't be read leaves: the same bytes, nothing beside it, a store that
    /// doesn't write, and one error line naming the file and the reason.</summary>
    private void AssertLeftAlone(LogCapture log, string reason, Func<bool> untouched)
    {
        // The caller must have started the capture and made the first read already, because that
        // read is what logs the error and turns saving off.
        var error = Assert.Single(log.Lines(LogLevel.Error));
        Assert.Contains(SavedPath, error);
        Assert.Contains(reason, error);
        Assert.Contains(reason, Preferences.SavingDisabledReason);
        Assert.Contains(SavedPath, Preferences.SavingDisabledReason);

        // Each of these four calls would normally lead to a write. With saving disabled they may
        // change memory only, so the file must come through all of them.
        Preferences.SetString("player_progress", "a new player");
        Preferences.SetInt("sfx", 0);
        Preferences.DeleteAll();
        Preferences.Save();
        // What "untouched" means differs by case, so the caller supplies the check: a folder still
        // in place, or the same bytes.
        Assert.True(untouched(), "the unreadable file was changed");
        Assert.Empty(AsideFiles());
        Assert.False(File.Exists(SavedPath + ".tmp"));
    }

    [Fact]
    public void A_folder_in_the_files_place_is_left_alone_and_nothing_is_saved()
    {
        // Creating "inside" makes preferences.json itself a folder, and one that is not empty, so
        // replacing or deleting it would show.
        Directory.CreateDirectory(Path.Combine(SavedPath, "inside"));
        using var log = Log.Capture();

        Assert.False(Preferences.HasKey("player_progress"));
        // File.Exists is false for a folder, so the second half would catch a file having taken
        // its place.
        AssertLeftAlone(log, "a folder is in its place", () => Directory.Exists(Path.Combine(SavedPath, "inside")) && !File.Exists(SavedPath));
    }

    [Theory]
    [InlineData("denied")]
    [InlineData("io")]
    public void A_file_that_can_not_be_read_is_left_alone_and_nothing_is_saved(string failure)
    {
        Directory.CreateDirectory(_folder);
        var bytes = Encoding.UTF8.GetBytes("{\"strings\":{\"player_progress\":\"the old player\"}}");
        File.WriteAllBytes(SavedPath, bytes);
        // The superuser reads every file whatever its permissions, so the read itself is made to fail.
        Preferences.ReadFile = _ => throw (failure == "denied" ? new UnauthorizedAccessException("Access to the path is denied.") : new IOException("Input/output error"));
        using var log = Log.Capture();

        // A failed read leaves an empty store, so the caller gets the plain default and not an
        // exception.
        Assert.Equal("", Preferences.GetString("player_progress"));
        // File.ReadAllBytes goes straight to the disk and not through the replaced ReadFile hook,
        // so it can still see the real bytes.
        AssertLeftAlone(log, failure == "denied" ? "access denied" : "Input/output error", () => File.ReadAllBytes(SavedPath).SequenceEqual(bytes));
    }

    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_file_without_read_permission_is_left_alone_for_a_user_without_the_right()
    {
        // This must come before the mode is set: File.SetUnixFileMode is not supported on Windows,
        // and for root the read would succeed.
        Skip.If(OperatingSystem.IsWindows() || Environment.UserName == "root", "the superuser reads every file");
        Directory.CreateDirectory(_folder);
        File.WriteAllText(SavedPath, "{}");
        File.SetUnixFileMode(SavedPath, UnixFileMode.None);
        using var log = Log.Capture();
        try
        {
            Assert.False(Preferences.HasKey("x"));
            // The content can't be compared while reading is denied, so this check passes anything
            // and the text is compared after the permission is back.
            AssertLeftAlone(log, "access denied", () => true);
        }
        finally { File.SetUnixFileMode(SavedPath, UnixFileMode.UserRead | UnixFileMode.UserWrite); }
        Assert.Equal("{}", File.ReadAllText(SavedPath));
    }

    [SkippableFact]
    public void A_damaged_file_that_can_not_be_moved_aside_is_never_overwritten()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(SavedPath, "{\"strings\":{\"player_progress\":");
        // Must come after the file is written, since the folder takes no new files from here on.
        // The using also makes it writable again when the test skips or fails, so that Dispose can
        // delete it.
        using var folder = new ReadOnlyFolder(_folder);
        Skip.IfNot(folder.Available, "no way to make a folder read-only here");
        using var log = Log.Capture();

        Assert.False(Preferences.HasKey("player_progress"));
        Assert.Contains("couldn't be moved aside", Assert.Single(log.Lines(LogLevel.Error)));
        Assert.NotNull(Preferences.SavingDisabledReason);
        // The folder is writable again from here, so only the store's own decision not to save can
        // protect the damaged file from the next change.
        folder.Dispose();
        Preferences.SetString("player_progress", "a new player");
        Assert.Equal("{\"strings\":{\"player_progress\":", File.ReadAllText(SavedPath));
        Assert.Empty(AsideFiles());
    }

    [Fact]
    public void A_store_told_not_to_save_keeps_changes_in_memory_and_the_file_as_it_was()
    {
        Preferences.SetInt("coins", 5);
        var before = File.ReadAllText(SavedPath);
        using var log = Log.Capture();

        Preferences.DisableSaving("the data folder is read-only");
        // The first reason stands. This second call neither replaces it nor logs another warning.
        Preferences.DisableSaving("a second reason");
        Preferences.SetInt("coins", 9);

        Assert.Equal(9, Preferences.GetInt("coins"));
        Assert.Equal("the data folder is read-only", Preferences.SavingDisabledReason);
        Assert.Single(log.Lines(LogLevel.Warning));
        Assert.Equal(before, File.ReadAllText(SavedPath));
        // The ban and the unsaved 9 live in memory only, so a restart drops both and the file's 5
        // comes back.
        Restart();
        Assert.Null(Preferences.SavingDisabledReason);
        Assert.Equal(5, Preferences.GetInt("coins"));
    }

    [Fact]
    public void A_second_unreadable_file_in_the_same_second_gets_its_own_name()
    {
        Directory.CreateDirectory(_folder);
        var stamp = new DateTime(2025, 3, 4, 5, 6, 7, DateTimeKind.Utc);
        File.WriteAllText(Path.Combine(_folder, "preferences.json.corrupt-20250304-050607"), "first");
        File.WriteAllText(SavedPath, "second");
        // Fixing the clock makes the name predictable: this stamp gives 20250304-050607, which the
        // file written above has already taken. The second one then gets "-1" at its end.
        Preferences.UtcNow = () => stamp;

        Assert.False(Preferences.HasKey("a"));

        Assert.Equal(new[] { "preferences.json.corrupt-20250304-050607", "preferences.json.corrupt-20250304-050607-1" },
            AsideFiles().Order(StringComparer.Ordinal));
        Assert.Equal("first", File.ReadAllText(Path.Combine(_folder, "preferences.json.corrupt-20250304-050607")));
        Assert.Equal("second", File.ReadAllText(Path.Combine(_folder, "preferences.json.corrupt-20250304-050607-1")));
    }

    [Fact]
    public void A_leftover_temporary_file_is_ignored()
    {
        Preferences.SetInt("coins", 5);
        // The leftover is also cut short by one brace. Its 999 must neither be loaded nor make the
        // store treat the real file as damaged.
        File.WriteAllText(SavedPath + ".tmp", "{\"ints\":{\"coins\":999}");
        Restart();

        Assert.Equal(5, Preferences.GetInt("coins"));
    }

    [Fact]
    public void A_new_host_reads_the_file_of_its_own_data_folder()
    {
        Preferences.SetInt("coins", 5);
        var other = Path.Combine(Path.GetTempPath(), "rattlejar-tests", Guid.NewGuid().ToString("N"));

        // The store is static, so the newest host decides which folder it reads, even while the
        // test's first host is still alive.
        using (new HeadlessHost(new HostOptions { DataFolder = other }))
            Assert.False(Preferences.HasKey("coins"));
        using (new HeadlessHost(new HostOptions { DataFolder = _folder }))
            Assert.Equal(5, Preferences.GetInt("coins"));
    }
    [Fact]
    public void Changes_in_a_batch_reach_the_file_in_one_write_at_its_end_and_a_death_then_keeps_none()
    {
        Preferences.SetInt("coins", 1);
        var writes = 0;
        // The hook runs once per write to disk, which makes it a counter here.
        Preferences.FaultAfterTempWrite = _ => writes++;
        using (Preferences.BeginBatch())
        {
            Preferences.SetInt("coins", 2);
            using (Preferences.BeginBatch()) Preferences.SetString("paid", "tx-1");   // nested: the outer one writes
            Assert.Equal(("tx-1", 2), (Preferences.GetString("paid"), Preferences.GetInt("coins")));   // seen at once
            Assert.Equal(0, writes);
        }
        // Two changes, two batches, one write: only the end of the outermost batch saves.
        Assert.Equal(1, writes);
        Restart();
        Assert.Equal(("tx-1", 2), (Preferences.GetString("paid"), Preferences.GetInt("coins")));

        // A batch without changes writes nothing; one that dies at its write leaves the file as before all of it.
        Preferences.FaultAfterTempWrite = _ => writes++;
        using (Preferences.BeginBatch()) { }
        Assert.Equal(1, writes);
        // Unlike an IOException, which the store turns into a warning, this exception passes
        // through to whoever disposes the batch.
        Preferences.FaultAfterTempWrite = _ => throw new InvalidOperationException("died");
        // No using here, because the throwing Dispose is itself what the test calls and checks.
        var batch = Preferences.BeginBatch();
        Preferences.SetInt("coins", 3);
        Preferences.SetString("paid", "tx-2");
        Assert.Throws<InvalidOperationException>(batch.Dispose);
        Restart();
        // Neither change of the failed batch is in the file, so "coins" and "paid" can't come
        // apart: both are back at the values of the first batch.
        Assert.Equal(("tx-1", 2), (Preferences.GetString("paid"), Preferences.GetInt("coins")));

        // After a batch every change writes at once again.
        Preferences.SetInt("coins", 4);
        Restart();
        Assert.Equal(4, Preferences.GetInt("coins"));
    }
}
