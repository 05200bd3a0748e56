/*
 * Checks on Linux which findings make SoundDeviceCheck.MayHaveDevice report that a sound device is
 * worth trying. The environment, file and folder lookups are passed in as delegates, so the answer
 * doesn't depend on the machine running the test.
 */
using Quenvale.Desktop.Audio;

namespace Quenvale.Desktop.Tests.Audio;

public class SoundDeviceCheckTests
{
    [Theory]
    [InlineData(false, null, null, null)]
    [InlineData(true, "/dev/snd", null, null)]
    [InlineData(true, null, "/etc/asound.conf", null)]
    [InlineData(true, null, "/home/p/.asoundrc", null)]
    [InlineData(true, null, "/run/user/1/pulse/native", null)]
    [InlineData(true, null, "/run/user/1/pipewire-0", null)]
    [InlineData(true, null, null, "ALSA_CONFIG_PATH")]
    public void A_device_is_tried_only_when_something_could_play_sound(bool expected, string? pcmFolder, string? file, string? variable)
    {
        if (!OperatingSystem.IsLinux()) return;
        // The file rows lie under these two folders, so they match just because HOME and
        // XDG_RUNTIME_DIR resolve here.
        string? Env(string name) => name switch
        {
            "HOME" => "/home/p",
            "XDG_RUNTIME_DIR" => "/run/user/1",
            _ when name == variable => "/some/asound.conf",
            _ => null,
        };

        var result = SoundDeviceCheck.MayHaveDevice(Env, path => path == file, folder => folder == pcmFolder);

        Assert.Equal(expected, result);
    }
}
