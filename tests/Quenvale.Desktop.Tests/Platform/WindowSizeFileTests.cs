/*
 * Checks that a window size survives a write and a read, that unusable content reads as null, and
 * that a failed write is reported by its return value.
 */
using Quenvale.Desktop.Platform;

namespace Quenvale.Desktop.Tests.Platform;

public sealed class WindowSizeFileTests : IDisposable
{
    private readonly TempFolder _folder = new("quenvale-size-");

    private string Root => _folder.Path;

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_written_size_is_read_back_by_a_later_session()
    {
        Assert.True(new WindowSizeFile(Root).Write((600, 1000)));

        Assert.Equal((600, 1000), new WindowSizeFile(Root).Read());
        // No temporary file may be left beside the real one after a successful write.
        Assert.False(File.Exists(Path.Combine(Root, WindowSizeFile.FileName + ".tmp")));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("garbage")]
    [InlineData("10x10")]
    public void A_missing_or_damaged_file_gives_no_size(string? content)
    {
        if (content is not null) File.WriteAllText(Path.Combine(Root, WindowSizeFile.FileName), content);

        Assert.Null(new WindowSizeFile(Root).Read());
    }

    [Fact]
    public void A_folder_that_cannot_be_written_reports_failure_instead_of_throwing()
    {
        // The parent folders do not exist either. Write must return false here, neither creating
        // them nor letting the exception out.
        var file = new WindowSizeFile(Path.Combine(Root, "does", "not", "exist"));

        Assert.False(file.Write((540, 960)));
    }
}
