/*
 * Checks that FileSaveFileStore writes through on every change and accepts nothing but integers.
 * As there is no separate save step, opening a second store on the same folder right after a write
 * must show the new state.
 */
using Quenvale.Host.Storage;

namespace Quenvale.Host.Tests.Storage;

public sealed class FileSaveFileStoreTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly DebugLog _log = new();
    private readonly MemoryLogSink _lines = new();

    public FileSaveFileStoreTests() => _log.AddSink(_lines);

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Every_write_reaches_the_file_at_once()
    {
        var save = new FileSaveFileStore(_dir.Path, _log);
        save.SetInt("current_leve_", 3);
        save.SetInt("total_level_", 41);
        // The smallest int checks that the full range survives the trip through the file.
        save.SetInt("total_scores_", int.MinValue);
        save.Delete("total_level_");

        var again = new FileSaveFileStore(_dir.Path, _log);
        Assert.Equal(3, again.GetInt("current_leve_"));
        Assert.False(again.Has("total_level_"));
        // A deleted key gives the caller's default, not the 41 written before.
        Assert.Equal(-1, again.GetInt("total_level_", -1));
        Assert.Equal(int.MinValue, again.GetInt("total_scores_"));
        Assert.Empty(_lines.Lines);
    }

    [Fact]
    public void A_file_holding_anything_but_integers_is_set_aside()
    {
        // The JSON is well formed and "3" would parse as a number, yet its type is string, so the
        // whole file is treated as damaged.
        File.WriteAllText(_dir.File(FileSaveFileStore.FileName), "{\"format\": 1, \"values\": {\"current_leve_\": {\"string\": \"3\"}}}");

        var save = new FileSaveFileStore(_dir.Path, _log);

        Assert.False(save.Has("current_leve_"));
        Assert.Contains("save file was damaged", Assert.Single(_lines.Lines).Message, StringComparison.Ordinal);
        Assert.Single(_dir.Files(), f => f.StartsWith(FileSaveFileStore.FileName + ".damaged-", StringComparison.Ordinal));
    }
}
