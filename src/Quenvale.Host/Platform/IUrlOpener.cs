namespace Quenvale.Host.Platform;

/// <summary>Opens an address outside the game (the system browser). Replaceable so tests can capture it.</summary>
public interface IUrlOpener
{
    /// <summary>Opens <paramref name="url"/>. Never throws: a failure is logged.</summary>
    void Open(string url);
}
