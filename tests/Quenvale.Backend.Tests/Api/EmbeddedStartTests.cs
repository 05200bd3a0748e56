/*
 * Starts the embedded backend on a folder path that is not there yet, logs in over HTTP at the
 * address it reports, then looks for the database file on disk.
 */
using Quenvale.Backend.Tests.Support;

namespace Quenvale.Backend.Tests.Api;

public sealed class EmbeddedStartTests
{
    [Fact]
    public async Task A_data_folder_that_does_not_exist_yet_is_created_and_holds_the_database()
    {
        using var root = new TempFolder();
        // Two missing levels, so creating only the last one would not be enough.
        var folder = Path.Combine(root.Path, "first", "run");

        await using var backend = await EmbeddedBackend.StartAsync(
            new EmbeddedBackendOptions { DataDirectory = folder, TitleId = TestBackend.TitleId }, CancellationToken.None);
        using var http = new HttpClient { BaseAddress = backend.BaseAddress };
        var player = await new ApiClient(http, TestBackend.TitleId).LoginAsync("device-1");

        Assert.False(string.IsNullOrEmpty(player.PlayFabId));
        Assert.True(File.Exists(Path.Combine(folder, "quenvale.sqlite")));
    }
}
