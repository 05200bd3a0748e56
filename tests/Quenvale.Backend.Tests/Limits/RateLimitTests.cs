/*
 * Checks that calls beyond a configured bucket are answered with 429, and whose calls share a
 * bucket. Each test starts a backend with small buckets, spends them with successful calls and
 * then looks at the next answer. Player calls are counted per player, in a burst and a sustained
 * bucket side by side, while account creation is counted per client address. That address is
 * varied in two ways: by binding the socket to another loopback address, and by a forwarding
 * header that counts only behind a known proxy.
 */
using System.Net;
using System.Net.Sockets;
using Quenvale.Backend.Configuration;
using Quenvale.Backend.Tests.Support;

namespace Quenvale.Backend.Tests.Limits;

public sealed class RateLimitTests
{
    // Long periods: the buckets refill on the real clock, and a test must not race the refill.
    private static readonly TimeSpan LongPeriod = TimeSpan.FromHours(1);

    [Fact]
    public async Task A_player_past_the_burst_is_answered_429_with_when_to_retry_and_other_players_are_not()
    {
        // The burst equals the number of successful calls below, so the fourth is the first one
        // over. Logging in must not use up any of the three.
        await using var backend = await TestBackend.StartAsync(o => o.RateLimits.PlayerBurst = new CallBucket { Calls = 3, Period = LongPeriod });
        var ann = await backend.Api.LoginAsync("device-A");
        var bob = await backend.Api.LoginAsync("device-B");

        for (var call = 0; call < 3; call++) Assert.Equal(HttpStatusCode.OK, (await backend.Api.PostAsync("GetUserInventory", "{}", ann.Ticket)).Status);
        // Sent through the plain HTTP client so that the Retry-After header can be compared with
        // the body.
        using var request = new HttpRequestMessage(HttpMethod.Post, "Client/GetUserInventory") { Content = new StringContent("{}", null, "application/json") };
        request.Headers.Add("X-Authorization", ann.Ticket);
        using var refused = await backend.Http.SendAsync(request);
        var body = System.Text.Json.JsonDocument.Parse(await refused.Content.ReadAsStringAsync()).RootElement;

        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        var retryAfter = int.Parse(refused.Headers.GetValues("Retry-After").Single(), System.Globalization.CultureInfo.InvariantCulture);
        // The wait is given in whole seconds: at least 1, so that a client does not retry at once,
        // and at most the period of 3600.
        Assert.InRange(retryAfter, 1, (int)LongPeriod.TotalSeconds);
        Assert.Equal(retryAfter, body.GetProperty("retryAfterSeconds").GetInt32());
        Assert.Equal((429, "TooManyRequests", "APIClientRequestRateLimitExceeded", 1199),
            (body.GetProperty("code").GetInt32(), body.GetProperty("status").GetString(), body.GetProperty("error").GetString(), body.GetProperty("errorCode").GetInt32()));
        // The other player calls after the first one has been refused, which shows that the bucket
        // is not shared between them.
        Assert.Equal(HttpStatusCode.OK, (await backend.Api.PostAsync("GetUserInventory", "{}", bob.Ticket)).Status);
    }

    [Fact]
    public async Task The_sustained_bucket_counts_beside_the_burst()
    {
        await using var backend = await TestBackend.StartAsync(o =>
        {
            // Three calls cannot fill a burst of 100, so the refusal of the third can only come
            // from the sustained bucket of two.
            o.RateLimits.PlayerBurst = new CallBucket { Calls = 100, Period = TimeSpan.FromSeconds(1) };
            o.RateLimits.PlayerSustained = new CallBucket { Calls = 2, Period = LongPeriod };
        });
        var ann = await backend.Api.LoginAsync("device-A");
        var answers = new List<HttpStatusCode>();
        for (var call = 0; call < 3; call++) answers.Add((await backend.Api.PostAsync("GetUserInventory", "{}", ann.Ticket)).Status);
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], answers);
    }

    [Fact]
    public async Task Account_creation_is_throttled_per_client_address_but_existing_accounts_still_log_in()
    {
        await using var backend = await TestBackend.StartAsync(o => o.RateLimits.AccountCreation = new CallBucket { Calls = 2, Period = LongPeriod });
        // These two logins create accounts and use up the address's whole allowance.
        await backend.Api.LoginAsync("device-1");
        await backend.Api.LoginAsync("device-2");

        var third = await backend.Api.PostAsync("LoginWithCustomID", new { TitleId = TestBackend.TitleId, CustomId = "device-3", CreateAccount = true });
        // Also sent with CreateAccount set, but the account exists, so nothing is created and the
        // empty bucket does not matter.
        var again = await backend.Api.PostAsync("LoginWithCustomID", new { TitleId = TestBackend.TitleId, CustomId = "device-1", CreateAccount = true });
        // Repeats the refused device from another source address. Its success shows that the limit
        // hangs on the address and not on the device or the server as a whole.
        using var elsewhere = FromAddress(backend.Backend.BaseAddress, IPAddress.Parse("127.0.0.2"));
        var fromElsewhere = await new ApiClient(elsewhere, TestBackend.TitleId).PostAsync("LoginWithCustomID",
            new { TitleId = TestBackend.TitleId, CustomId = "device-3", CreateAccount = true });

        Assert.Equal((HttpStatusCode.TooManyRequests, "APIClientRequestRateLimitExceeded"), (third.Status, third.Error));
        Assert.True(third.Body.GetProperty("retryAfterSeconds").GetInt32() >= 1);
        Assert.Equal(HttpStatusCode.OK, again.Status);
        Assert.False(again.Data.GetProperty("NewlyCreated").GetBoolean());
        Assert.Equal(HttpStatusCode.OK, fromElsewhere.Status);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Behind_a_known_proxy_the_forwarded_address_is_counted_and_otherwise_the_header_is_ignored(bool proxyKnown)
    {
        await using var backend = await TestBackend.StartAsync(o =>
        {
            o.RateLimits.AccountCreation = new CallBucket { Calls = 1, Period = LongPeriod };
            // The test client connects over loopback, so this makes the sender of the header a
            // known proxy.
            if (proxyKnown) o.Proxies.KnownProxies.Add("127.0.0.1");
        });

        async Task<HttpStatusCode> CreateAsync(string device, string forwardedFor)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "Client/LoginWithCustomID")
            {
                Content = new StringContent($"{{\"TitleId\":\"{TestBackend.TitleId}\",\"CustomId\":\"{device}\",\"CreateAccount\":true}}", null, "application/json"),
            };
            request.Headers.Add("X-Forwarded-For", forwardedFor);
            using var answer = await backend.Http.SendAsync(request);
            return answer.StatusCode;
        }

        // One creation is allowed per address. With the proxy known, the first and second calls
        // count for different forwarded addresses and pass, and the third repeats the first
        // address and is refused. With the proxy unknown, all three count for the loopback
        // connection, so the second is refused already.
        var first = await CreateAsync("device-1", "203.0.113.7");
        var otherCaller = await CreateAsync("device-2", "198.51.100.9");
        var sameCaller = await CreateAsync("device-3", "203.0.113.7");

        Assert.Equal(HttpStatusCode.OK, first);
        Assert.Equal(proxyKnown ? HttpStatusCode.OK : HttpStatusCode.TooManyRequests, otherCaller);
        Assert.Equal(HttpStatusCode.TooManyRequests, sameCaller);
    }

    /// <summary>A client whose connections come from another loopback address, as a second machine's would.</summary>
    private static HttpClient FromAddress(Uri baseAddress, IPAddress local) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, cancellation) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            // Binding before connecting fixes the source address the server sees; port 0 lets the
            // system choose a free port.
            socket.Bind(new IPEndPoint(local, 0));
            await socket.ConnectAsync(context.DnsEndPoint, cancellation);
            // The stream takes over the socket, so closing the connection closes the socket too.
            return new NetworkStream(socket, ownsSocket: true);
        },
    }) { BaseAddress = baseAddress };
}
