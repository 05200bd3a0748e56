namespace Quenvale.Desktop.Audio;

/// <summary>
/// Tells whether opening the sound device is worth trying. On Linux, where no sound card, sound
/// server or ALSA configuration exists (CI, a bare Xvfb), opening it only fills the terminal with
/// ALSA errors before failing, so the game goes silent straight away instead.
/// </summary>
internal static class SoundDeviceCheck
{
    /// <summary>True when a sound device or server may exist.</summary>
    public static bool MayHaveDevice(Func<string, string?> environment, Func<string, bool> exists, Func<string, bool> hasPcmDevice)
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(environment("ALSA_CONFIG_PATH")) || !string.IsNullOrEmpty(environment("PULSE_SERVER"))) return true;
        if (hasPcmDevice("/dev/snd")) return true;
        if (exists("/etc/asound.conf")) return true;
        var home = environment("HOME");
        if (!string.IsNullOrEmpty(home) && exists(Path.Combine(home, ".asoundrc"))) return true;
        var runtime = environment("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) && (exists(Path.Combine(runtime, "pulse", "native")) || exists(Path.Combine(runtime, "pipewire-0")));
    }

    /// <summary>The check against this machine.</summary>
    public static bool MayHaveDevice() => MayHaveDevice(Environment.GetEnvironmentVariable, File.Exists, HasPcmDevice);

    private static bool HasPcmDevice(string folder)
    {
        try
        {
            return Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder, "pcm*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
