/*
 * Drives a test backend through a login, an authorisation, a cloud call, a wallet page request and
 * two bad requests, then searches everything it logged for the secrets those calls used. The
 * capturing provider passes itself to the loggers it creates, so lines of different categories
 * meet in one queue. The queue is concurrent because server threads may write to it at the same
 * time.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Quenvale.Backend.Tests.Support;

namespace Quenvale.Backend.Tests.Api;

public sealed class SecretLoggingTests
{
    private sealed class CapturingProvider : ILoggerProvider
    {
        public ConcurrentQueue<string> Lines { get; } = new();
        public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);
        public void Dispose() { }

        private sealed class Logger(CapturingProvider owner, string category) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
            public bool IsEnabled(LogLevel logLevel) => true;
            /// <summary>
            /// The exception is appended to the formatted message, so a secret that shows only in
            /// an exception's text is caught too.
            /// </summary>
            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
                owner.Lines.Enqueue($"{category}: {formatter(state, exception)} {exception}");
        }
    }

    [Fact]
    public async Task Tickets_codes_verifiers_tokens_and_keys_never_reach_the_log()
    {
        var capture = new CapturingProvider();
        await using var backend = await TestBackend.StartAsync(logging: builder =>
        {
            // A higher minimum would drop the most detailed lines before the search could see
            // them.
            builder.SetMinimumLevel(LogLevel.Trace);
            builder.AddProvider(capture);
        });
        var api = backend.Api;
        var player = await api.LoginAsync("device-A");
        var verifier = new string('v', 43);
        var code = await api.AuthorizeAsync(verifier, "state-secret-1", "tag");
        await api.CloudAsync(player, "getUserData", new
        {
            client_id = "quenvale-dev", code_verifier = verifier, grant_type = "authorization_code", redirect_uri = "quenvale://zbd/callback", code,
        });
        var wallet = await backend.Http.GetAsync("login?apiKey=development-only-wallet-api-key&redirectUrl=app%3A%2F%2FQuenvale%2Fconnect");
        // The forged ticket contains the real one, so logging the rejected value verbatim would
        // fail the search.
        await api.PostAsync("GetAccountInfo", "{}", "forged-" + player.Ticket);
        // The JSON lacks its closing brace, which exercises the handling of an unreadable body.
        await api.PostAsync("ExecuteCloudScript", "{\"FunctionName\":\"getPoints\"", player.Ticket);

        // With nothing captured, the searches below would pass without proving anything.
        Assert.NotEmpty(capture.Lines);
        var log = string.Join('\n', capture.Lines);
        foreach (var secret in new[] { player.Ticket, code, verifier, "development-only-wallet-api-key", "development-only-zbd-client-secret" })
            Assert.DoesNotContain(secret, log);
        Assert.Equal(System.Net.HttpStatusCode.OK, wallet.StatusCode);
    }
}
