namespace Quenvale.Backend.Economy;

/// <summary>The two balances a player holds.</summary>
internal enum Currency
{
    /// <summary>Satoshis: the virtual currency "PT", symbol "BTC"; stored in whole sats.</summary>
    Sats,
    /// <summary>Orvel tokens: symbol "OVL"; stored exactly in hundredths of a token.</summary>
    Tokens,
}

/// <summary>Codes, symbols and the exact fixed-point form of amounts.</summary>
internal static class Currencies
{
    /// <summary>Minor units per token: balances keep exactly two decimals.</summary>
    public const long TokenScale = 100;

    /// <summary>The code stored in the balance and ledger tables.</summary>
    public static string Code(Currency currency) => currency == Currency.Sats ? "PT" : "OVL";

    /// <summary>Reads the symbol the client sends: "BTC" for sats, "OVL" for tokens.</summary>
    public static bool TryParseSymbol(string? symbol, out Currency currency)
    {
        switch (symbol)
        {
            case "BTC": currency = Currency.Sats; return true;
            case "OVL": currency = Currency.Tokens; return true;
            default: currency = default; return false;
        }
    }

    /// <summary>Minor units of a whole amount (sats stay sats, tokens become hundredths).</summary>
    public static long MinorUnits(Currency currency, long whole) =>
        currency == Currency.Sats ? whole : checked(whole * TokenScale);

    /// <summary>
    /// Minor units of an exact decimal amount; false when it has more decimals than the currency
    /// keeps (sats: none, tokens: two) or does not fit.
    /// </summary>
    public static bool TryMinorUnits(Currency currency, decimal amount, out long minor)
    {
        var scaled = currency == Currency.Sats ? amount : amount * TokenScale;
        minor = 0;
        if (scaled != decimal.Truncate(scaled) || scaled > long.MaxValue || scaled < long.MinValue) return false;
        minor = (long)scaled;
        return true;
    }

    /// <summary>The amount in the currency's own unit, exactly.</summary>
    public static decimal FromMinorUnits(Currency currency, long minor) =>
        currency == Currency.Sats ? minor : minor / (decimal)TokenScale;
}
