using Quenvale.Game.Menu;

namespace Quenvale.Desktop;

/// <summary>
/// Where the withdraw panel's outside services are, from the environment: <c>QUENVALE_ZBD_URL</c>
/// (ZEBEDEE's API base address), <c>QUENVALE_ZBD_CLIENT_ID</c> (the game's ZEBEDEE client id) and
/// <c>QUENVALE_TIME_URL</c> (the public time service's base address). Unset, each points at the game
/// backend, whose stand-ins answer for ZEBEDEE and the time service.
/// </summary>
internal static class AccountServiceSettings
{
    public const string ZbdUrlVariable = "QUENVALE_ZBD_URL";
    public const string ZbdClientIdVariable = "QUENVALE_ZBD_CLIENT_ID";
    public const string TimeUrlVariable = "QUENVALE_TIME_URL";

    public static WithdrawalSettings FromEnvironment(Func<string, string?> environment)
    {
        var defaults = new WithdrawalSettings();
        return new WithdrawalSettings
        {
            ZbdBaseUrl = Value(environment, ZbdUrlVariable) ?? defaults.ZbdBaseUrl,
            ZbdClientId = Value(environment, ZbdClientIdVariable) ?? defaults.ZbdClientId,
            TimeServiceBase = Value(environment, TimeUrlVariable) ?? defaults.TimeServiceBase,
        };
    }

    private static string? Value(Func<string, string?> environment, string name) =>
        environment(name) is { } value && !string.IsNullOrWhiteSpace(value) ? value.Trim() : null;
}
