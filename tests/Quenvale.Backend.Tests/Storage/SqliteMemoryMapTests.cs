using Quenvale.Backend.Configuration;
using Quenvale.Backend.Tests.Support;

namespace Quenvale.Backend.Tests.Storage;

public sealed class SqliteMemoryMapTests
{
    [Theory]
    [InlineData(0L)]
    [InlineData(64L << 20)]
    public async Task Every_connection_maps_as_much_of_the_file_as_the_setting_says(long bytes)
    {
        await using var factory = await StoreFactory.CreateAsync("sqlite", new StorageOptions { SqliteMemoryMapBytes = bytes });
        var database = factory.Store.Database;

        // Two reads at once take two connections; a write takes its own.
        var gate = new TaskCompletionSource();
        // ToList starts both reads now. The lazy Select would otherwise start them after the gate
        // had opened, when one connection could serve both in turn.
        var reads = Enumerable.Range(0, 2).Select(_ => database.ReadAsync(async session =>
        {
            var mapped = await session.ScalarAsync<long>("PRAGMA mmap_size");
            await gate.Task;
            return mapped;
        })).ToList();
        // Completes while both reads still wait at the gate, so a write must not wait for open
        // readers.
        var written = await database.WriteAsync(session => session.ScalarAsync<long>("PRAGMA mmap_size"));
        gate.SetResult();

        Assert.Equal(new[] { bytes, bytes, bytes }, (await Task.WhenAll(reads)).Append(written).ToArray());
    }

    [Fact]
    public async Task A_negative_size_is_refused_at_start() =>
        await Assert.ThrowsAsync<ArgumentException>(() => StoreFactory.CreateAsync("sqlite", new StorageOptions { SqliteMemoryMapBytes = -1 }));
}
