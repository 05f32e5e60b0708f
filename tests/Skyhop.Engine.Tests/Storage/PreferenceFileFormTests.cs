/*
 * Compares the text of the saved preferences file with fixed expected strings, so a change in
 * spacing, key order, number form or escaping fails. Sets pairs a function that fills a store with
 * the exact file it must give, and the theories pick a pair by its index. Further tests save the
 * same store repeatedly, because a store that reuses its buffers or its key order could carry over
 * something old. The last one checks that a frame's save allocates nothing on the calling thread.
 */
namespace Skyhop.Engine.Tests.Storage;

/// <summary>The preferences file byte for byte as earlier versions wrote it: players' files hold exactly this form.</summary>
public class PreferenceFileFormTests : IDisposable
{
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Three cases: sections left empty after a deletion, ordinary game data, and extreme values
    /// with awkward keys. New pairs must also be added to SetIndexes, or the first theory will not
    /// run them.
    /// </summary>
    static readonly (Action<PreferenceStore> Fill, string File)[] Sets =
    [
        (s => { s.SetInt("gone", 1); s.DeleteKey("gone"); },
            "{\n  \"int\": {},\n  \"float\": {},\n  \"string\": {}\n}"),
        (s =>
        {
            s.SetInt("Player's Apple", 120);
            s.SetInt("Player's Heart", 7);
            s.SetString("Player's Next Heart", "638765432109876543");
            s.SetInt("KEY_COUNT_TOKEN_TO_REVIEW", 14);
            s.SetFloat("Volume", 0.5f);
            // JSON kept inside a string is escaped once more, so the quote within the token ends
            // up behind three backslashes in the file.
            s.SetString("KEY_LOGIN_DATA", "{\"token\":\"a\\\"b\",\"id\":3}");
        },
            "{\n  \"int\": {\n    \"KEY_COUNT_TOKEN_TO_REVIEW\": 14,\n    \"Player's Apple\": 120,\n    \"Player's Heart\": 7\n  },\n  \"float\": {\n    \"Volume\": 0.5\n  },\n  \"string\": {\n    \"KEY_LOGIN_DATA\": \"{\\\"token\\\":\\\"a\\\\\\\"b\\\",\\\"id\\\":3}\",\n    \"Player's Next Heart\": \"638765432109876543\"\n  }\n}"),
        (s =>
        {
            s.SetInt("min", int.MinValue); s.SetInt("max", int.MaxValue); s.SetInt("zero", 0);
            // JSON has no number for NaN or the infinities, so these are written as strings, while
            // negative zero keeps its sign as -0.
            s.SetFloat("tenth", 0.1f); s.SetFloat("negzero", -0f); s.SetFloat("nan", float.NaN);
            s.SetFloat("inf", float.PositiveInfinity); s.SetFloat("-inf", float.NegativeInfinity);
            s.SetFloat("third", 1f / 3f); s.SetFloat("big", float.MaxValue); s.SetFloat("eps", float.Epsilon);
            s.SetString("empty", ""); s.SetString("quote", "a\"b\\c\nd\te\u0001f"); s.SetString("accent", "café");
            s.SetString("emoji", "😀 x"); s.SetString("html", "<a href='x'>&</a>");
            // Keys are sorted by character code and not by language rules: the empty key first,
            // then B and Z before a, and é after zero.
            s.SetInt("B", 1); s.SetInt("a", 2); s.SetInt("Z", 3); s.SetInt("é", 4); s.SetInt("", 5);
            // A key lives in one section only, so setting "retyped" as text takes it out of the
            // ints.
            s.SetInt("retyped", 9); s.SetString("retyped", "now text"); s.SetFloat("deleted", 2f); s.DeleteKey("deleted");
        },
            "{\n  \"int\": {\n    \"\": 5,\n    \"B\": 1,\n    \"Z\": 3,\n    \"a\": 2,\n    \"max\": 2147483647,\n    \"min\": -2147483648,\n    \"zero\": 0,\n    \"é\": 4\n  },\n  \"float\": {\n    \"-inf\": \"-Infinity\",\n    \"big\": 3.4028235E+38,\n    \"eps\": 1E-45,\n    \"inf\": \"Infinity\",\n    \"nan\": \"NaN\",\n    \"negzero\": -0,\n    \"tenth\": 0.1,\n    \"third\": 0.33333334\n  },\n  \"string\": {\n    \"accent\": \"café\",\n    \"emoji\": \"\\uD83D\\uDE00 x\",\n    \"empty\": \"\",\n    \"html\": \"<a href='x'>&</a>\",\n    \"quote\": \"a\\\"b\\\\c\\nd\\te\\u0001f\",\n    \"retyped\": \"now text\"\n  }\n}"),
    ];

    public static TheoryData<int> SetIndexes => new() { 0, 1, 2 };

    string PrefsPath => folder.File(PreferenceStore.FileName);

    [Theory]
    [MemberData(nameof(SetIndexes))]
    public void The_file_holds_exactly_the_form_earlier_versions_wrote(int set)
    {
        var store = new PreferenceStore(PrefsPath);
        Sets[set].Fill(store);
        store.Save();
        Assert.Equal(Sets[set].File, File.ReadAllText(PrefsPath));
    }

    /// <summary>
    /// The pairs go from a long file to a shorter one, to an empty one, from empty to long, and to
    /// the same content again.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(2, 0)]
    [InlineData(0, 2)]
    [InlineData(1, 1)]
    public void A_store_that_saved_before_writes_the_next_content_whole_and_nothing_of_the_old(int first, int second)
    {
        var store = new PreferenceStore(PrefsPath);
        Sets[first].Fill(store);
        store.Save();
        // Not saved by itself, so the backup made by the next save holds the whole first file and
        // not an empty one.
        store.DeleteAll();
        Sets[second].Fill(store);
        store.Save();
        Assert.Equal(Sets[second].File, File.ReadAllText(PrefsPath));
        Assert.Equal(Sets[first].File, File.ReadAllText(store.BackupPath));
    }

    [Fact]
    public void Keys_added_and_removed_between_saves_are_written_in_order()
    {
        var store = new PreferenceStore(PrefsPath);
        store.SetInt("m", 1);
        store.Save();
        store.SetInt("b", 2);
        store.SetInt("z", 3);
        store.Save();
        // The removed key sat between b and z, and the new one belongs before both, so the order
        // has to be kept at either end and in the middle.
        store.DeleteKey("m");
        store.SetInt("a", 4);
        store.Save();
        Assert.Equal("{\n  \"int\": {\n    \"a\": 4,\n    \"b\": 2,\n    \"z\": 3\n  },\n  \"float\": {},\n  \"string\": {}\n}", File.ReadAllText(PrefsPath));
        // A store opened over the file writes its keys in the same order.
        var reopened = new PreferenceStore(PrefsPath);
        reopened.SetInt("c", 5);
        reopened.Save();
        Assert.Equal("{\n  \"int\": {\n    \"a\": 4,\n    \"b\": 2,\n    \"c\": 5,\n    \"z\": 3\n  },\n  \"float\": {},\n  \"string\": {}\n}", File.ReadAllText(PrefsPath));
    }

    [Fact]
    public void A_change_saved_at_the_end_of_a_frame_makes_no_garbage_once_the_buffers_are_there()
    {
        var store = new PreferenceStore(PrefsPath);
        Sets[1].Fill(store);
        // A warm-up, so that buffers have their size before counting starts. These values and the
        // ones below all have four digits, so the file's length stays the same.
        for (int i = 0; i < 50; i++) { store.SetInt("count", 1000 + i); store.SaveIfChanged(); BackgroundFileWriter.Shared.Flush(); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) { store.SetInt("count", 2000 + i); store.SaveIfChanged(); BackgroundFileWriter.Shared.Flush(); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The last value set is 2000 + 49. Reading it from disk proves that the saves were really
        // written and not skipped.
        Assert.Equal(2049, new PreferenceStore(PrefsPath).GetInt("count"));
    }
}
