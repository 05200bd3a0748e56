/*
 * Checks that a device identifier is created once per data folder, read back on later calls and
 * replaced when its file is damaged. A memory sink on the log shows whether a load was silent or
 * gave a warning.
 */
using Quenvale.Host.Platform;

namespace Quenvale.Host.Tests.Platform;

public sealed class DeviceIdentityTests : IDisposable
{
    private readonly TempFolder _one = new();
    private readonly TempFolder _other = new();
    private readonly DebugLog _log = new();
    private readonly MemoryLogSink _lines = new();

    public DeviceIdentityTests() => _log.AddSink(_lines);

    public void Dispose()
    {
        _one.Dispose();
        _other.Dispose();
    }

    [Fact]
    public void The_identifier_is_stable_per_data_folder_and_differs_between_folders()
    {
        var first = DeviceIdentity.LoadOrCreate(_one.Path, _log);
        var again = DeviceIdentity.LoadOrCreate(_one.Path, _log);
        var elsewhere = DeviceIdentity.LoadOrCreate(_other.Path, _log);

        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, again);
        Assert.NotEqual(first, elsewhere);
        Assert.Empty(_lines.Lines);
    }

    [Fact]
    public void A_damaged_identifier_file_is_replaced_and_reported()
    {
        File.WriteAllText(_one.File(DeviceIdentity.FileName), "not-an-id");

        var id = DeviceIdentity.LoadOrCreate(_one.Path, _log);

        Assert.Matches("^[0-9a-f]{32}$", id);
        // Getting the same value again proves the replacement was written to disk, and the single
        // warning below proves that this second load found nothing wrong.
        Assert.Equal(id, DeviceIdentity.LoadOrCreate(_one.Path, _log));
        Assert.Equal(LogLevel.Warning, Assert.Single(_lines.Lines).Level);
    }
}
