using Quenvale.BackendClient.Models;
using Quenvale.Host;
using Quenvale.Host.Headless;

namespace Quenvale.BackendClient.Tests.Support;

/// <summary>A headless host, a loopback transport to the test server and a client, with the log captured.</summary>
internal sealed class ClientHarness : IDisposable
{
    public ClientHarness(Uri? baseAddress, string titleId = BackendServer.TitleId)
    {
        Headless = new HeadlessHost();
        Headless.Host.Log.AddSink(Log);
        Transport = new LoopbackTransport(Headless.Host.MainThread);
        Settings = new BackendClientSettings { TitleId = titleId, BaseAddress = baseAddress };
        Client = new BackendApi(Transport, Settings, Headless.Host.Log, Headless.Host.MainThread);
    }

    public HeadlessHost Headless { get; }
    public LoopbackTransport Transport { get; }
    public BackendClientSettings Settings { get; }
    public BackendApi Client { get; }
    public MemoryLogSink Log { get; } = new();

    /// <summary>Runs frames (the network taking no virtual time) until the condition holds; fails after 10 virtual seconds.</summary>
    public void RunUntil(Func<bool> condition)
    {
        var held = Headless.RunUntil(() =>
        {
            Transport.WaitForAnswers();
            return condition();
        }, 10);
        Assert.True(held, "The expected answer did not arrive.");
    }

    /// <summary>Calls an operation and runs frames until it answers.</summary>
    public Outcome<T> Call<T>(Action<Action<T>, Action<BackendError>> operation) where T : class
    {
        var outcome = new Outcome<T>();
        operation(r => outcome.Result = r, e => outcome.Error = e);
        RunUntil(() => outcome.Done);
        return outcome;
    }

    public LoginResult Login(string customId)
    {
        var outcome = Call<LoginResult>((ok, fail) => Client.LoginWithCustomID(new LoginWithCustomIDRequest
        {
            CustomId = customId,
            CreateAccount = true,
            InfoRequestParameters = new GetPlayerCombinedInfoRequestParams { GetUserVirtualCurrency = true, GetUserAccountInfo = true },
        }, ok, fail));
        Assert.True(outcome.Result is not null, outcome.Error?.GenerateErrorReport());
        return outcome.Result;
    }

    public void Dispose()
    {
        Transport.Dispose();
        Headless.Dispose();
    }
}

/// <summary>Which callback an operation called, with its argument.</summary>
internal sealed class Outcome<T> where T : class
{
    public T? Result { get; set; }
    public BackendError? Error { get; set; }
    public bool Done => Result is not null || Error is not null;
}
