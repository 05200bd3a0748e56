/*
 * Checks how DataDirectory chooses the data folder on Linux, using a fake environment lookup, and
 * that resolving a path creates the folder with access for its owner alone.
 */
using Quenvale.Host.Storage;

namespace Quenvale.Host.Tests.Storage;

public sealed class DataDirectoryTests
{
    /// <summary>
    /// A blank override counts as none. An empty or relative XDG_DATA_HOME is passed over in favour
    /// of .local/share under the home folder; an override is taken as given, without the added
    /// quenvale folder.
    /// </summary>
    [Theory]
    [InlineData("/srv/q", "/xdg", "/home/ann", "/srv/q")]
    [InlineData(null, "/xdg", "/home/ann", "/xdg/quenvale")]
    [InlineData(null, "relative/xdg", "/home/ann", "/home/ann/.local/share/quenvale")]
    [InlineData(null, "", "/home/ann", "/home/ann/.local/share/quenvale")]
    [InlineData("  ", null, "/home/bob", "/home/bob/.local/share/quenvale")]
    public void On_linux_the_override_wins_then_xdg_data_home_then_the_home_folder(string? overridePath, string? xdg, string home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };

        Assert.Equal(expected, DataDirectory.Locate(overridePath, name => env.GetValueOrDefault(name), isLinux: true));
    }

    [Fact]
    public void Resolving_creates_the_folder_private_to_its_owner()
    {
        using var dir = new TempFolder();
        // Two levels are missing, so the parent has to be created as well.
        var target = Path.Combine(dir.Path, "nested", "quenvale");

        var path = DataDirectory.Resolve(target);

        Assert.Equal(target, path);
        Assert.True(Directory.Exists(path));
        // Unix file modes are not supported on Windows, where reading them throws.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(path));
    }
}
