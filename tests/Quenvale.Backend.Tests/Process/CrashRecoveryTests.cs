/*
 * Checks that a server killed in the middle of writes keeps the rewards it acknowledged. Eight
 * loops, one per player, claim addPoint from a child server process and count claims sent and
 * confirmed, until the 400th confirmation kills it. A second process opens the same database, and
 * each balance, read with the old session, must lie between the two counts.
 */
using System.Net;
using Quenvale.Backend.Tests.Support;

namespace Quenvale.Backend.Tests.Process;

public sealed class CrashRecoveryTests
{
    [Fact]
    public async Task Every_acknowledged_change_survives_a_kill_during_writes_and_tickets_survive_the_restart()
    {
        using var directory = new TempFolder();
        var database = Path.Combine(directory.Path, "crash.sqlite");
        string[] settings = ["--Backend:TitleId=QTEST", "--Backend:Rewards:addPoint:MaxClaimsPerDay=1000000",
            // A load of 64 clients, not a test of the call limits.
            "--Backend:RateLimits:Enabled=false"];
        const int players = 8, killAfterAcknowledged = 400;

        var server = await ServerProcess.StartAsync(database, settings);
        using var http = new HttpClient { BaseAddress = server.Address };
        var api = new ApiClient(http, "QTEST");
        var sessions = await Task.WhenAll(Enumerable.Range(0, players).Select(i => api.LoginAsync($"crash-device-{i}")));
        var acknowledged = new int[players];
        var sent = new int[players];
        var total = 0;
        var killing = 0;

        async Task LoadAsync(int i)
        {
            while (Volatile.Read(ref killing) == 0)
            {
                // Counted before the call, so a claim that was stored but whose answer was lost
                // still fits under the upper bound.
                Interlocked.Increment(ref sent[i]);
                try
                {
                    var result = await api.CloudAsync(sessions[i], "addPoint", new { amount = 3 });
                    if (!result.GetProperty("success").GetBoolean()) throw new InvalidOperationException(result.ToString());
                    acknowledged[i]++;
                    // Interlocked gives each caller a different total, so just one loop sees 400
                    // and starts the kill.
                    if (Interlocked.Increment(ref total) == killAfterAcknowledged) _ = KillAsync();
                }
                catch (Exception) when (Volatile.Read(ref killing) == 1)
                {
                    return; // the request died with the server: neither acknowledged nor counted as lost
                }
            }
        }
        Task KillAsync()
        {
            // Set before the kill, so the loops' exception filter already reads 1 when their
            // requests break; an error while it is 0 fails the test.
            Volatile.Write(ref killing, 1);
            return server.KillAsync();
        }

        await Task.WhenAll(Enumerable.Range(0, players).Select(LoadAsync));
        await server.DisposeAsync();

        await using var restarted = await ServerProcess.StartAsync(database, settings);
        using var http2 = new HttpClient { BaseAddress = restarted.Address };
        var api2 = new ApiClient(http2, "QTEST");
        for (var i = 0; i < players; i++)
        {
            var answer = await api2.CloudCallAsync(sessions[i], "getPoints");
            Assert.Equal(HttpStatusCode.OK, answer.Status); // the old ticket is still good
            var balance = int.Parse(answer.Data.GetProperty("FunctionResult").GetProperty("data").GetString()!);
            // With 50 claims confirmed and 51 sent, 150 and 153 both pass: the last claim may or
            // may not have been stored.
            Assert.InRange(balance, 3 * acknowledged[i], 3 * sent[i]);
            Assert.Equal(0, balance % 3);
        }
        Assert.True(total >= killAfterAcknowledged);
    }
}
