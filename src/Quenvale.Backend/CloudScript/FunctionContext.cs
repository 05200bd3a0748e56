using Quenvale.Backend.Accounts;
using Quenvale.Backend.Api;
using Quenvale.Backend.Configuration;
using Quenvale.Backend.Economy;
using Quenvale.Backend.Storage;

namespace Quenvale.Backend.CloudScript;

/// <summary>What a cloud function runs with: the calling player, its arguments, the services, and the log it returns.</summary>
internal sealed class FunctionContext
{
    public required string Function { get; init; }
    public required string PlayerId { get; init; }
    public required FunctionArguments Args { get; init; }
    public required BackendOptions Options { get; init; }
    public required IBackendStore Store { get; init; }
    public required ServerClock Clock { get; init; }
    public required IServiceProvider Services { get; init; }
    public required CancellationToken Cancellation { get; init; }

    /// <summary>Log statements returned to the caller in the answer's <c>Logs</c>.</summary>
    public List<LogStatement> Logs { get; } = [];

    public void Log(string message) => Logs.Add(new LogStatement("Info", message, null));

    /// <summary>A text answer of this function.</summary>
    public ResponseData Answer(bool success, string data) => new(Function, success, data);

    public static FunctionRefusedException Refuse(string message) => new(message);

    /// <summary>The currency of a symbol the client sent ("BTC" or "OVL"); any other symbol refuses the call.</summary>
    public static Currency CurrencyOf(string symbol) =>
        Currencies.TryParseSymbol(symbol, out var currency) ? currency : throw Refuse("symbol must be BTC or OVL.");
}

/// <summary>A cloud function: its name, answer form and body.</summary>
internal sealed record CloudFunction(string Name, AnswerShape Shape, Func<FunctionContext, Task<object>> Run);
