/*
 * Drives the embedded backend over HTTP with the client calls for login, renaming and account
 * lookup. The nested GameBackend is a class fixture: xUnit runs its InitializeAsync before the
 * tests and shares the one server among them. Accounts and names therefore outlive a single test,
 * and the tests log in under custom ids of their own. LoginAsync yields the session ticket that
 * the later PostAsync calls pass along.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Quenvale.Host;

namespace Quenvale.Desktop.Tests.Backend;

/// <summary>
/// The embedded backend as the game starts it, in a process with the game's invariant globalization,
/// holds display names to the standalone server's rules: one name however it is composed, and the
/// same refusals.
/// </summary>
public sealed class EmbeddedDisplayNameTests(EmbeddedDisplayNameTests.GameBackend backend) : IClassFixture<EmbeddedDisplayNameTests.GameBackend>
{
    [Fact]
    public void This_process_has_no_normalisation_of_its_own_as_the_game()
    {
        // TryGetSwitch returns whether the switch is set at all, so its value has to be checked as
        // well.
        Assert.True(AppContext.TryGetSwitch("System.Globalization.Invariant", out var invariant) && invariant);
        // Shows that the runtime leaves "e" plus a combining accent uncomposed here. If it
        // composed them, the name tests could pass without the backend doing any composing itself.
        Assert.NotEqual("Caf\u00E9", "Cafe\u0301".Normalize(NormalizationForm.FormC));
    }

    [Fact]
    public async Task Cafe_typed_precomposed_and_decomposed_is_one_name()
    {
        // Two accounts are needed, because a name is refused as taken when another player holds
        // it.
        var ann = await backend.LoginAsync("cafe-ann");
        var bob = await backend.LoginAsync("cafe-bob");

        // Ann must be first: her decomposed name, "e" followed by U+0301, is the one that Bob's
        // attempt and the lookup are compared with.
        var decomposed = await backend.PostAsync("UpdateUserTitleDisplayName", new { DisplayName = "Cafe\u0301" }, ann);
        // Differs from Ann's name in both composition and case, so the refusal shows that neither
        // makes a name distinct.
        var precomposed = await backend.PostAsync("UpdateUserTitleDisplayName", new { DisplayName = "CAF\u00C9" }, bob);
        var found = await backend.PostAsync("GetAccountInfo", new { TitleDisplayName = "caf\u00E9" }, bob);

        Assert.Equal(HttpStatusCode.OK, decomposed.Status);
        // The answer holds the single character U+00E9, so the name is stored or returned
        // composed, not as typed.
        Assert.Equal("Caf\u00E9", decomposed.Body.GetProperty("data").GetProperty("DisplayName").GetString());
        Assert.Equal((HttpStatusCode.BadRequest, "NameNotAvailable"), (precomposed.Status, precomposed.Body.GetProperty("error").GetString()));
        Assert.Equal("Caf\u00E9", found.Body.GetProperty("data").GetProperty("AccountInfo").GetProperty("TitleInfo").GetProperty("DisplayName").GetString());
    }

    [Theory]
    [MemberData(nameof(DisplayNameCases.Refused), MemberType = typeof(DisplayNameCases))]
    public async Task Names_the_standalone_server_refuses_are_refused(string name)
    {
        // The theory's rows share one server, so a fresh id gives each row an account without a
        // name from an earlier row.
        var player = await backend.LoginAsync("refused-" + Guid.NewGuid().ToString("N"));

        var answer = await backend.PostAsync("UpdateUserTitleDisplayName", new { DisplayName = name }, player);

        Assert.Equal((HttpStatusCode.BadRequest, "InvalidParams"), (answer.Status, answer.Body.GetProperty("error").GetString()));
    }

    /// <summary>One embedded backend for the class, started by the game's own starter.</summary>
    public sealed class GameBackend : IAsyncLifetime
    {
        private readonly TempFolder _data = new("quenvale-names-");
        private BackendConnection? _connection;
        private HttpClient? _http;

        public async Task InitializeAsync()
        {
            _connection = EmbeddedBackendStarter.Start(new BackendChoice(null, null), _data.Path, new DebugLog());
            // Started yields null when the backend fails, so this turns the recorded reason into
            // the exception that the class's tests report.
            var server = await _connection.Started ?? throw new InvalidOperationException(_connection.Settings.UnavailableReason);
            _http = new HttpClient { BaseAddress = server.BaseAddress };
        }

        /// <summary>
        /// The client and server go before the data folder, since the server keeps its database
        /// there. The null-conditional calls cover a start that failed before those fields were
        /// set.
        /// </summary>
        public Task DisposeAsync()
        {
            _http?.Dispose();
            _connection?.Dispose();
            _data.Dispose();
            return Task.CompletedTask;
        }

        public async Task<string> LoginAsync(string customId)
        {
            // Logs in without a ticket, as this call is what issues one; CreateAccount makes an
            // unknown custom id succeed.
            var answer = await PostAsync("LoginWithCustomID", new { TitleId = EmbeddedBackendStarter.DefaultTitleId, CustomId = customId, CreateAccount = true }, null);
            Assert.Equal(HttpStatusCode.OK, answer.Status);
            return answer.Body.GetProperty("data").GetProperty("SessionTicket").GetString()!;
        }

        public async Task<(HttpStatusCode Status, JsonElement Body)> PostAsync(string method, object body, string? ticket)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "Client/" + method)
            {
                Content = new StringContent(JsonSerializer.Serialize(body), Encoding.UTF8, "application/json"),
            };
            if (ticket is not null) request.Headers.Add("X-Authorization", ticket);
            using var response = await _http!.SendAsync(request);
            using var document = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
            // Clone detaches the element from the document, which is disposed on return and would
            // make the body unreadable.
            return (response.StatusCode, document.RootElement.Clone());
        }
    }
}
