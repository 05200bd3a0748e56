using System.Globalization;

namespace Quenvale.Backend.Configuration;

/// <summary>
/// Whether a redirect address a client names is one registered for it: the same text, or, for a
/// loopback address registered without a port (<c>http://127.0.0.1/path</c> or <c>http://[::1]/path</c>),
/// the same text with any port. A native app listens on a port the system gives it for each sign-in,
/// so the authorisation server must let the port vary (RFC 8252, section 7.3); nothing else may differ.
/// </summary>
internal static class RedirectAddresses
{
    private static readonly string[] LoopbackOrigins = ["http://127.0.0.1", "http://[::1]"];

    public static bool IsRegistered(IReadOnlyList<string> registered, string? candidate)
    {
        if (string.IsNullOrEmpty(candidate)) return false;
        foreach (var address in registered)
        {
            if (string.Equals(address, candidate, StringComparison.Ordinal) || SameLoopbackOnAnyPort(address, candidate)) return true;
        }
        return false;
    }

    private static bool SameLoopbackOnAnyPort(string registered, string candidate)
    {
        foreach (var origin in LoopbackOrigins)
        {
            if (!registered.StartsWith(origin + "/", StringComparison.Ordinal) || !candidate.StartsWith(origin + ":", StringComparison.Ordinal)) continue;
            var rest = candidate.AsSpan(origin.Length + 1);
            var digits = 0;
            while (digits < rest.Length && char.IsAsciiDigit(rest[digits])) digits++;
            return digits is > 0 and <= 5
                && int.Parse(rest[..digits], NumberStyles.None, CultureInfo.InvariantCulture) is > 0 and <= 65535
                && rest[digits..].SequenceEqual(registered.AsSpan(origin.Length));
        }
        return false;
    }
}
