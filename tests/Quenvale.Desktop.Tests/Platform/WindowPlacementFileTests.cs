/*
 * Checks that a window position and its fullscreen flag survive a write and a read, and that
 * unusable content reads as null. Each test works in its own temporary folder.
 */
using Quenvale.Desktop.Platform;

namespace Quenvale.Desktop.Tests.Platform;

public sealed class WindowPlacementFileTests : IDisposable
{
    private readonly TempFolder _folder = new("quenvale-place-");

    private string Root => _folder.Path;

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(120, 80, false)]
    [InlineData(-1900, 0, true)]
    public void A_written_placement_is_read_back_by_a_later_session(int x, int y, bool fullscreen)
    {
        // Writing and reading use separate instances, so the value has to come from the disk. The
        // negative x must keep its sign.
        Assert.True(new WindowPlacementFile(Root).Write(new WindowPlacement(x, y, fullscreen)));

        Assert.Equal(new WindowPlacement(x, y, fullscreen), new WindowPlacementFile(Root).Read());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("10 20")]
    [InlineData("10 20 maximised")]
    [InlineData("x 20 windowed")]
    public void A_missing_or_damaged_file_gives_no_placement(string? content)
    {
        // Null stands for no file at all, while the empty string makes an empty file; both must
        // read as null without throwing.
        if (content is not null) File.WriteAllText(Path.Combine(Root, WindowPlacementFile.FileName), content);

        Assert.Null(new WindowPlacementFile(Root).Read());
    }
}
