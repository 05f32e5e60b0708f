/*
 * Tests the preference store through its file: values are set and saved, then usually read back by
 * a second store opened on the same path. Beyond round trips it covers what opening does with a
 * corrupt, missing or unreadable file, when the backup is used, and when a save writes at all.
 * Each test has its own temporary folder and a log capture, so the files left behind and the
 * warnings can be checked too.
 */
using System.Text;

namespace Skyhop.Engine.Tests.Storage;

public class PreferenceStoreTests : IDisposable
{
    readonly TempFolder folder = new();
    readonly LogCapture log = new();

    string PrefsPath => folder.File(PreferenceStore.FileName);

    /// <summary>
    /// Each call gives a store that knows only what is on the disk, so calling it after a save is
    /// the reload.
    /// </summary>
    PreferenceStore Open() => new(PrefsPath);

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Edge cases of the float format: the greatest and smallest values, negative zero, the largest
    /// subnormal given by its bits, the values that are not finite, and 16777217, which a float can
    /// hold only as 16777216.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        0.1f, 1f / 3f, float.MaxValue, float.MinValue, float.Epsilon, -0f, 16777217f,
        BitConverter.Int32BitsToSingle(0x007FFFFF), float.PositiveInfinity, float.NegativeInfinity, float.NaN,
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void Floats_survive_a_save_and_reload_bit_exact(float value)
    {
        var store = Open();
        store.SetFloat("f", value);
        store.Save();

        // Compares bits because -0f equals 0f as a number, and a lost sign would go unnoticed.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(Open().GetFloat("f")));
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(int.MaxValue)]
    public void Ints_survive_a_save_and_reload(int value)
    {
        var store = Open();
        store.SetInt("i", value);
        store.Save();
        // The default is none of the tested values, so a key that was lost cannot pass for a
        // stored 0.
        Assert.Equal(value, Open().GetInt("i", 12345));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"Username\":\"Guest\",\"LoginType\":4,\"AccessToken\":\"\"}")]
    [InlineData("line\nbreak\ttab \\ back \u0000 nul")]
    [InlineData("café 日本 😀")]
    public void Texts_and_odd_keys_survive_a_save_and_reload(string value)
    {
        var store = Open();
        store.SetString("KEY_LOGIN_DATA_ORVANE_SKYHOP", value);
        // The same text also serves as a key, which covers an empty key and keys with control
        // characters.
        store.SetString(value, "as key");
        store.Save();

        var reopened = Open();
        Assert.Equal(value, reopened.GetString("KEY_LOGIN_DATA_ORVANE_SKYHOP"));
        Assert.Equal("as key", reopened.GetString(value));
    }

    [Fact]
    public void Missing_keys_and_keys_of_another_type_give_the_default()
    {
        var store = Open();
        store.SetString("s", "text");
        Assert.Equal((7, 2.5f, "d"), (store.GetInt("none", 7), store.GetFloat("none", 2.5f), store.GetString("none", "d")));
        Assert.Equal((0, 0f, ""), (store.GetInt("none"), store.GetFloat("none"), store.GetString("none")));
        // The key exists but holds text, and reading it as a number gives the caller's default
        // without converting or throwing.
        Assert.Equal((-1, -1f), (store.GetInt("s", -1), store.GetFloat("s", -1f)));
        Assert.False(store.HasKey("none"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Int_and_float_under_one_key_the_last_set_wins(bool floatLast)
    {
        var store = Open();
        if (floatLast) { store.SetInt("k", 5); store.SetFloat("k", 1.5f); }
        else { store.SetFloat("k", 1.5f); store.SetInt("k", 5); }
        store.Save();

        // Checks the store in memory and one read from the file, since either could still hold the
        // value of the older type.
        foreach (var s in new[] { store, Open() })
        {
            Assert.True(s.HasKey("k"));
            // The type set first must give its default: with the float last, the int reads -1 and
            // the float 1.5.
            Assert.Equal(floatLast ? (-1, 1.5f) : (5, -1f), (s.GetInt("k", -1), s.GetFloat("k", -1f)));
        }
    }

    [Fact]
    public void Deletions_are_saved()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.Save();
        // Saved once before, so the key is already in the file and the next save has to take it
        // out.
        store.DeleteKey("a");
        store.Save();
        Assert.Equal((false, true), (Open().HasKey("a"), Open().HasKey("b")));

        store.DeleteAll();
        store.Save();
        Assert.False(Open().HasKey("b"));
    }

    [Fact]
    public void The_file_is_sorted_readable_json_and_no_temporary_file_remains()
    {
        var store = Open();
        store.SetString("name", "Ann");
        store.SetInt("Music", 1);
        store.SetFloat("Volume", 0.5f);
        store.SetInt("HighScore", 12);
        store.Save();

        var text = File.ReadAllText(PrefsPath).ReplaceLineEndings("\n");
        Assert.Equal("{\n  \"int\": {\n    \"HighScore\": 12,\n    \"Music\": 1\n  },\n  \"float\": {\n    \"Volume\": 0.5\n  },\n  \"string\": {\n    \"name\": \"Ann\"\n  }\n}", text);
        // A first save has nothing to back up, so the preferences file stands alone.
        Assert.Equal([PreferenceStore.FileName], folder.Names());
    }

    [Fact]
    public void Saving_writes_only_when_something_changed()
    {
        var store = Open();
        // A new store without changes makes no file at all.
        store.Save();
        Assert.False(File.Exists(PrefsPath));

        store.SetInt("a", 1);
        store.SetInt("a", 2);
        store.Save();
        store.Save();
        // Setting the value already held and deleting a missing key do not count as changes. Only
        // the first of the four saves here, after two sets, writes, which gives a count of one.
        store.SetInt("a", 2);
        store.DeleteKey("missing");
        store.Save();
        Assert.Equal(1, store.WriteCount);
        Assert.False(store.HasUnsavedChanges);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("\0\0\0\0\0\0\0\0")]
    [InlineData("{\"int\":{\"a\":1}")]
    [InlineData("{\"int\":{\"a\":1}}}")]
    public void A_corrupt_file_is_set_aside_with_a_warning_and_defaults_are_used(string content)
    {
        // Latin-1 turns each character into one byte, so the rows decide the exact bytes, NULs
        // included.
        File.WriteAllText(PrefsPath, content, Encoding.Latin1);

        var store = Open();
        Assert.False(store.HasKey("a"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("unreadable"));

        // The bad file is renamed rather than copied or deleted: one name remains, and its content
        // is unchanged.
        var aside = Assert.Single(folder.Names());
        Assert.StartsWith(PreferenceStore.FileName + ".corrupt-", aside);
        Assert.Equal(content, File.ReadAllText(folder.File(aside), Encoding.Latin1));

        store.SetInt("a", 3);
        store.Save();
        Assert.Equal(3, Open().GetInt("a"));
        // The new file and the one set aside. There is no backup, since nothing stood at the path
        // when the save came.
        Assert.Equal(2, folder.Names().Length);
    }

    [Theory]
    [InlineData("{\"int\":{\"a\":\"text\",\"b\":7}}")]
    [InlineData("{\"int\":{\"a\":1.5,\"b\":7}}")]
    [InlineData("{\"int\":{\"a\":5000000000,\"b\":7}}")]
    [InlineData("{\"int\":{\"a\":-5000000000,\"b\":7}}")]
    [InlineData("{\"int\":{\"a\":{\"x\":[1]},\"b\":7}}")]
    [InlineData("{\"int\":{\"\\uD800\":1,\"b\":7}}")]
    [InlineData("{\"int\":{\"b\":7},\"string\":{\"a\":\"\\uD83D\"}}")]
    [InlineData("{\"int\":{\"b\":7},\"string\":[]}")]
    [InlineData("{\"int\":{\"b\":7},\"float\":{\"a\":1e999}}")]
    [InlineData("{\"\\uD800\":{},\"int\":{\"b\":7}}")]
    [InlineData("{\"int\":{\"b\":7},\"string\":{\"a\":\"\u00FF\"}}")]
    public void A_value_that_does_not_fit_its_type_is_dropped_alone(string content)
    {
        // Latin-1 turns U+00FF into a lone 0xFF byte: not UTF-8.
        File.WriteAllText(PrefsPath, content, Encoding.Latin1);

        var store = Open();
        // The bad entry comes before b in some rows and after it in others, so reading must go on
        // past it and also keep what was read earlier.
        Assert.Equal(7, store.GetInt("b"));
        Assert.False(store.HasKey("a"));
        // Unlike a corrupt file, this one stays where it is, and the store reports no problem.
        Assert.Equal([PreferenceStore.FileName], folder.Names());
        Assert.Null(store.Problem);
    }

    /// <summary>
    /// Ways to spoil a good file: cut in half, filled with NULs, emptied, replaced by a bare null,
    /// and given brackets that do not match. DamageKinds lists their indexes, so a new entry needs
    /// its number there.
    /// </summary>
    static readonly Func<string, string>[] Damages =
    [
        good => good[..(good.Length / 2)],
        good => new string('\0', good.Length),
        good => "",
        good => "null",
        good => good.Replace("500", "5000000000").Replace("{", "[", StringComparison.Ordinal),
    ];

    public static TheoryData<int> DamageKinds => new() { 0, 1, 2, 3, 4 };

    [Theory]
    [MemberData(nameof(DamageKinds))]
    public void A_damaged_file_is_set_aside_and_the_backup_read_in_its_place(int damage)
    {
        var first = Open();
        first.SetInt("Player's Apple", 400);
        first.SetInt("Player's Heart", 2);
        first.Save();
        // The second save turns the 400 and 2 of the first into the backup and puts 500 and 3 in
        // the file that is then damaged.
        first.SetInt("Player's Apple", 500);
        first.SetInt("Player's Heart", 3);
        first.Save();
        Assert.True(File.Exists(PrefsPath + ".bak"));
        File.WriteAllText(PrefsPath, Damages[damage](File.ReadAllText(PrefsPath)));

        var store = Open();
        // The backup is one save behind, so the older pair returns, both values from the same
        // save.
        Assert.Equal((400, 2), (store.GetInt("Player's Apple"), store.GetInt("Player's Heart")));
        Assert.Single(folder.Names(), n => n.StartsWith(PreferenceStore.FileName + ".corrupt-", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Message.Contains("backup"));

        // The file is written again from what was restored, at once, without waiting for a change.
        Assert.True(store.HasUnsavedChanges);
        store.Save();
        Assert.Equal(400, Open().GetInt("Player's Apple"));
    }

    /// <summary>
    /// With no file to set aside, the backup alone is enough: it holds the 1 from before the last
    /// save.
    /// </summary>
    [Fact]
    public void A_lost_file_is_read_from_its_backup()
    {
        var first = Open();
        first.SetInt("k", 1);
        first.Save();
        first.SetInt("k", 2);
        first.Save();
        File.Delete(PrefsPath);
        Assert.Equal(1, Open().GetInt("k"));
    }

    [Fact]
    public void Temporary_files_of_interrupted_writes_are_removed_when_the_store_opens()
    {
        File.WriteAllText(folder.File(PreferenceStore.FileName + ".abc12345.xyz.tmp"), "{\"int\":{\"half");
        File.WriteAllText(folder.File(PreferenceStore.FileName + ".tmp"), "{");
        // Does not start with the preferences file's name, so the cleaning must leave it alone,
        // although it also ends in .tmp.
        File.WriteAllText(folder.File("playerSave.json.tmp"), "not ours");
        File.WriteAllText(PrefsPath, "{\"int\":{\"k\":4}}");

        Assert.Equal(4, Open().GetInt("k"));
        Assert.Equal(["playerSave.json.tmp", PreferenceStore.FileName], folder.Names());
    }

    [Fact]
    public void Every_write_syncs_the_folder_after_the_rename()
    {
        var synced = new List<(string Folder, bool FileThere)>();
        // Records the folder and whether the finished file was there at that moment; true means
        // that the rename had come first.
        AtomicFile.FolderSync = f => synced.Add((f, File.Exists(PrefsPath)));
        try
        {
            var store = Open();
            store.SetInt("k", 1);
            store.Save();
        }
        finally { AtomicFile.FolderSync = null; }
        // One save gives one sync, of the folder that holds the file.
        Assert.Equal([(folder.Path, true)], synced);
    }

    /// <summary>
    /// Two things that exist at the path but cannot be read as a file: a folder, and a symbolic
    /// link that points to itself.
    /// </summary>
    public static TheoryData<string> Unreadables => new() { "folder", "link loop" };

    [Theory]
    [MemberData(nameof(Unreadables))]
    public void A_file_that_cannot_be_read_is_kept_where_it_is_and_never_written(string kind)
    {
        if (kind == "folder") Directory.CreateDirectory(PrefsPath);
        else File.CreateSymbolicLink(PrefsPath, PrefsPath);

        var store = Open();
        Assert.NotNull(store.Problem);
        store.SetInt("k", 1);
        // Must not throw or replace what is there; the value stays usable in memory only.
        store.Save();
        Assert.Equal(1, store.GetInt("k"));
        Assert.Equal([PreferenceStore.FileName], folder.Names());
        // Shows that the folder is still a folder. The looping link leads to none, so the answer
        // for it is false.
        Assert.Equal(kind == "folder", Directory.Exists(PrefsPath));
    }

    [Fact]
    public void A_failed_write_is_a_problem_until_a_write_succeeds()
    {
        var store = Open();
        // Made after the store has opened, so opening goes well and only the write fails.
        Directory.CreateDirectory(PrefsPath);
        store.SetInt("k", 1);
        store.Save();
        Assert.NotNull(store.Problem);

        Directory.Delete(PrefsPath);
        store.SetInt("k", 2);
        // The earlier failure must not stop later writes: this one succeeds and clears the
        // problem.
        store.Save();
        Assert.Null(store.Problem);
        Assert.Equal(2, Open().GetInt("k"));
    }

    [Fact]
    public void A_second_corrupt_file_in_the_same_second_gets_its_own_name()
    {
        // A fixed time makes both calls ask for the same name, so the second has to find another
        // instead of overwriting the first.
        var now = new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc);
        File.WriteAllText(PrefsPath, "one");
        var first = AtomicFile.SetAside(PrefsPath, now);
        File.WriteAllText(PrefsPath, "two");
        var second = AtomicFile.SetAside(PrefsPath, now);

        Assert.EndsWith(".corrupt-20240506T070809Z", first);
        Assert.NotEqual(first, second);
        Assert.Equal(("one", "two"), (File.ReadAllText(first), File.ReadAllText(second)));
    }

    [Fact]
    public void Sections_written_by_a_later_version_are_ignored()
    {
        File.WriteAllText(PrefsPath, "{\"bool\":{\"x\":true},\"int\":{\"a\":1}}");
        Assert.Equal(1, Open().GetInt("a"));
        // An unknown section is no cause for a warning, unlike a corrupt file.
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Unpaired_surrogates_are_refused_when_set()
    {
        var store = Open();
        // Half of a surrogate pair has no UTF-8 form. It is refused in a value and in a key at the
        // time it is set, not later while saving; the full pair below is accepted.
        Assert.Throws<ArgumentException>(() => store.SetString("k", "bad \uD83D"));
        Assert.Throws<ArgumentException>(() => store.SetInt("\uDE00", 1));
        store.SetString("k", "good \uD83D\uDE00");
        Assert.Equal("good 😀", store.GetString("k"));
    }

    [Fact]
    public void Non_ascii_text_is_stored_as_utf8()
    {
        var store = Open();
        store.SetString("k", "é");
        store.Save();
        Assert.Contains("\"k\": \"é\"", Encoding.UTF8.GetString(File.ReadAllBytes(PrefsPath)));
    }
}
