namespace Quenvale.Backend.Configuration;

/// <summary>Finds secrets still at their development defaults, which a production server must not run with.</summary>
internal static class DevelopmentSecrets
{
    /// <summary>The settings (as configuration keys) that still hold a development default.</summary>
    public static IReadOnlyList<string> InUse(BackendOptions options)
    {
        var found = new List<string>();
        if (options.Zbd.ClientSecret == ZbdOptions.DevelopmentClientSecret) found.Add($"{BackendOptions.SectionName}:Zbd:ClientSecret");
        if (options.Wallet.ApiKey == WalletOptions.DevelopmentApiKey) found.Add($"{BackendOptions.SectionName}:Wallet:ApiKey");
        return found;
    }

    /// <summary>The one line a refused start prints: which settings to set, or how to allow the defaults on purpose.</summary>
    public static string RefusalLine(IReadOnlyList<string> settings) =>
        $"Refusing to start in Production with development secrets: set {string.Join(" and ", settings)} " +
        $"(or {BackendOptions.SectionName}:AllowDevelopmentSecrets=true to run with them anyway).";
}
