/*
 * Checks that FilePreferenceStore keeps typed values in a file across restarts and copes with
 * damaged files, leftovers and failed writes. A restart is played by opening a second store on the
 * same temporary folder, which can know just what the first one saved. The log sink collects
 * messages, so the tests also check that normal use stays silent and that trouble is reported
 * once.
 */
using Quenvale.Host.Storage;

namespace Quenvale.Host.Tests.Storage;

public sealed class FilePreferenceStoreTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly DebugLog _log = new();
    private readonly MemoryLogSink _lines = new();

    public FilePreferenceStoreTests() => _log.AddSink(_lines);

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Gives a new store on the same folder and log, so its content comes from the file and its
    /// warnings land in the same list.
    /// </summary>
    private FilePreferenceStore Open() => new(_dir.Path, _log);

    [Fact]
    public void Values_survive_a_restart_with_their_types()
    {
        var store = Open();
        store.SetInt("MoneyCount", 1234);
        store.SetInt("DifficultyBalance", -3);
        store.SetFloat("orvel", 12.9f);
        store.SetFloat("tiny", 1e-38f);
        store.SetFloat("nan", float.NaN);
        store.SetFloat("inf", float.NegativeInfinity);
        store.SetString("state", "b0c5…\"quoted\"\nline");
        store.SetString("empty", "");
        store.Save();

        var again = Open();
        Assert.Equal(1234, again.GetInt("MoneyCount"));
        Assert.Equal(-3, again.GetInt("DifficultyBalance"));
        // Comparing bits demands an exact round trip; a decimal text with too few digits would
        // return a neighbouring float.
        Assert.Equal(BitConverter.SingleToInt32Bits(12.9f), BitConverter.SingleToInt32Bits(again.GetFloat("orvel")));
        Assert.Equal(1e-38f, again.GetFloat("tiny"));
        // NaN is unequal to itself under ==, and JSON has no number form for it or for infinity,
        // so these values need their own handling in the file.
        Assert.True(float.IsNaN(again.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, again.GetFloat("inf"));
        Assert.Equal("b0c5…\"quoted\"\nline", again.GetString("state"));
        Assert.True(again.HasKey("empty"));
        Assert.Empty(_lines.Lines);
    }

    [Fact]
    public void A_value_read_as_another_type_gives_the_default_but_the_key_exists()
    {
        var store = Open();
        store.SetInt("i", 7);
        store.SetFloat("f", 2.5f);
        store.SetString("s", "12");
        store.Save();

        var again = Open();
        // No conversion takes place between types: the stored int 7 read as a float gives the
        // default -1, and the string "12" is not parsed as an int.
        Assert.Equal(-1f, again.GetFloat("i", -1f));
        Assert.Equal(-1, again.GetInt("f", -1));
        Assert.Equal(-1, again.GetInt("s", -1));
        Assert.Equal("d", again.GetString("i", "d"));
        Assert.True(again.HasKey("i"));
        Assert.Equal(7, again.GetInt("i"));
    }

    [Fact]
    public void Nothing_reaches_the_file_before_save_and_deletes_are_saved_too()
    {
        var store = Open();
        store.SetInt("kept", 1);
        store.SetInt("gone", 2);
        // A second store sees the file alone, so the values set above exist just in the first
        // store's memory.
        Assert.False(Open().HasKey("kept"));

        store.Save();
        store.DeleteKey("gone");
        store.Save();
        var again = Open();
        Assert.True(again.HasKey("kept"));
        Assert.False(again.HasKey("gone"));

        again.DeleteAll();
        again.Save();
        Assert.False(Open().HasKey("kept"));
    }

    /// <summary>
    /// The rows run from broken JSON through a wrong root, an untyped value, a fraction as int, two
    /// types at once and an unknown type to an unknown format number and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"format\": 1, \"values\": {\"MoneyCount\": 5}}")]
    [InlineData("{\"format\": 1, \"values\": {\"MoneyCount\": {\"int\": 1.5}}}")]
    [InlineData("{\"format\": 1, \"values\": {\"MoneyCount\": {\"int\": 1, \"float\": 2}}}")]
    [InlineData("{\"format\": 1, \"values\": {\"MoneyCount\": {\"bool\": true}}}")]
    [InlineData("{\"format\": 9, \"values\": {}}")]
    [InlineData("")]
    public void A_damaged_file_is_reported_once_set_aside_and_the_store_starts_empty(string damaged)
    {
        File.WriteAllText(_dir.File(FilePreferenceStore.FileName), damaged);

        var store = Open();

        Assert.False(store.HasKey("MoneyCount"));
        var warning = Assert.Single(_lines.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("damaged", warning.Message, StringComparison.Ordinal);
        var setAside = Assert.Single(_dir.Files());
        Assert.StartsWith(FilePreferenceStore.FileName + ".damaged-", setAside, StringComparison.Ordinal);
        // The damaged content is moved, not altered, so it can still be examined or rescued.
        Assert.Equal(damaged, File.ReadAllText(_dir.File(setAside)));

        store.SetInt("MoneyCount", 9);
        store.Save();
        Assert.Equal(9, Open().GetInt("MoneyCount"));
        // The count is still one after saving and reopening: the new file is sound and the old
        // damage is not reported again.
        Assert.Single(_lines.Lines);
    }

    [Fact]
    public void Temporary_files_left_by_a_crash_are_ignored_and_removed()
    {
        var store = Open();
        store.SetInt("MoneyCount", 5);
        store.Save();
        // Imitates a process that died while writing its temporary file, before the real file was
        // replaced.
        File.WriteAllText(_dir.File(FilePreferenceStore.FileName + ".0123abcd.tmp"), "{ half writ");

        Assert.Equal(5, Open().GetInt("MoneyCount"));
        Assert.Equal([FilePreferenceStore.FileName], _dir.Files());
    }

    [Fact]
    public void A_save_that_cannot_write_is_logged_and_kept_for_the_next_try()
    {
        // A plain file at the folder's path makes the directory impossible to create, so the write
        // fails without touching permissions.
        var blocked = Path.Combine(_dir.Path, "blocked");
        File.WriteAllText(blocked, "a file where the data folder should be");
        var store = new FilePreferenceStore(blocked, _log);
        store.SetInt("MoneyCount", 3);

        store.Save();

        var error = Assert.Single(_lines.Lines);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Equal(3, store.GetInt("MoneyCount"));
        File.Delete(blocked);
        // No value is set again in between, so the failed save must have left the change pending;
        // the folder can be created now that the blocking file is gone.
        store.Save();
        Assert.Equal(3, new FilePreferenceStore(blocked, _log).GetInt("MoneyCount"));
    }
}
