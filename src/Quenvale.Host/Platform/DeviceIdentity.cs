using System.Security.Cryptography;
using Quenvale.Host.Storage;

namespace Quenvale.Host.Platform;

/// <summary>
/// The identifier of this device for the backend's silent login: 128 random bits as 32 lowercase hex
/// digits, generated once and kept in the user's data folder (<c>device-id</c>), so it survives restarts
/// and differs per user and per machine. Nothing about the machine goes into it.
/// </summary>
public static class DeviceIdentity
{
    /// <summary>The file's name inside the data folder.</summary>
    public const string FileName = "device-id";

    private const int HexLength = 32;

    /// <summary>
    /// The identifier stored in <paramref name="dataDirectory"/>, or a new one stored there. A damaged file
    /// is replaced by a new identifier, which the log reports (the backend then sees a new device). If
    /// the folder cannot be written the identifier lives for this run only, and the log says so.
    /// </summary>
    public static string LoadOrCreate(string dataDirectory, DebugLog log)
    {
        var file = new StoreFile(Path.Combine(dataDirectory, FileName), log, TimeProvider.System);
        string? stored;
        try
        {
            stored = file.Read()?.Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The device identifier could not be read ({e.Message}); a new one is used for this run.");
            return Generate();
        }
        if (stored is not null && IsWellFormed(stored)) return stored;
        if (stored is not null) log.Warning("The device identifier file was damaged; a new identifier replaces it.");

        var id = Generate();
        try
        {
            file.Write(id + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The device identifier could not be stored ({e.Message}); it lasts for this run only.");
        }
        return id;
    }

    private static string Generate() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(HexLength / 2));

    private static bool IsWellFormed(string id) => id.Length == HexLength && id.All(char.IsAsciiHexDigitLower);
}
