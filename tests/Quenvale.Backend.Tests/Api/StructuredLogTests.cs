/*
 * Checks that a refused leaderboard call leaves one log line that can be traced to its player
 * without revealing the session ticket. The capture provider keeps the open scopes as a linked
 * chain in an async-local value, and each logged line is stored with a copy of the chain as it
 * stood at that moment. The test provokes one refusal and then reads the line and its scopes from
 * the queue.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Quenvale.Backend.Tests.Support;

namespace Quenvale.Backend.Tests.Api;

public sealed class StructuredLogTests
{
    /// <summary>Records each line with the scopes open around it, as a structured log sink would.</summary>
    private sealed class ScopeCapture : ILoggerProvider
    {
        /// <summary>
        /// An async-local value follows each request through its awaits, so requests running side
        /// by side do not see each other's scopes.
        /// </summary>
        private readonly AsyncLocal<ImmutableScopes?> _scopes = new();

        public ConcurrentQueue<(string Line, IReadOnlyList<object> Scopes)> Lines { get; } = new();
        public ILogger CreateLogger(string categoryName) => new Logger(this);
        public void Dispose() { }

        private sealed record ImmutableScopes(object State, ImmutableScopes? Outer);

        private sealed class Logger(ScopeCapture owner) : ILogger
        {
            public IDisposable BeginScope<TState>(TState state) where TState : notnull
            {
                // The previous chain is remembered and put back on disposal. Opening A and then B
                // gives B over A, and closing B leaves A.
                var outer = owner._scopes.Value;
                owner._scopes.Value = new ImmutableScopes(state, outer);
                return new Exit(() => owner._scopes.Value = outer);
            }

            public bool IsEnabled(LogLevel logLevel) => true;

            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
            {
                var scopes = new List<object>();
                // The states are copied innermost first, because the scopes will have been closed
                // by the time the test reads them.
                for (var scope = owner._scopes.Value; scope is not null; scope = scope.Outer) scopes.Add(scope.State);
                owner.Lines.Enqueue((formatter(state, exception), scopes));
            }
        }

        private sealed class Exit(Action exit) : IDisposable
        {
            public void Dispose() => exit();
        }
    }

    [Fact]
    public async Task A_refused_call_is_logged_with_the_players_id_in_its_scope_and_without_the_ticket()
    {
        var capture = new ScopeCapture();
        await using var backend = await TestBackend.StartAsync(logging: builder =>
        {
            builder.SetMinimumLevel(LogLevel.Information);
            builder.AddProvider(capture);
        });
        var player = await backend.Api.LoginAsync("device-A");

        await backend.Api.PostAsync("GetLeaderboard", new { StatisticName = "Nope", StartPosition = 0 }, player.Ticket);

        var (line, scopes) = Assert.Single(capture.Lines, l => l.Line.Contains("Refused /Client/GetLeaderboard", StringComparison.Ordinal));
        Assert.Contains("InvalidParams", line, StringComparison.Ordinal);
        // Scopes that are not key and value pairs are skipped. The fields of the rest are pooled,
        // so PlayerId must occur once over the whole chain.
        var fields = scopes.OfType<IEnumerable<KeyValuePair<string, object>>>().SelectMany(scope => scope);
        Assert.Equal(player.PlayFabId, Assert.Single(fields, field => field.Key == "PlayerId").Value);
        Assert.DoesNotContain(capture.Lines, l => l.Line.Contains(player.Ticket, StringComparison.Ordinal) || l.Scopes.Any(s => s.ToString()!.Contains(player.Ticket, StringComparison.Ordinal)));
    }
}
