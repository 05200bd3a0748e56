/*
 * Checks FontLocator.Locate against small folder trees in a temporary folder that is removed after
 * each test. Locate takes an optional explicit path and a list of folders, and returns either a
 * path with a null error or null with a message. The files hold only the text "font", so a match
 * depends on name and place, not on content.
 */
using Quenvale.Desktop.Platform;

namespace Quenvale.Desktop.Tests.Platform;

public sealed class FontLocatorTests : IDisposable
{
    private readonly TempFolder _folder = new("quenvale-fonts-");

    private string Root => _folder.Path;

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Finds_the_font_in_a_subfolder_of_a_searched_folder_in_search_order()
    {
        var empty = Directory.CreateDirectory(Path.Combine(Root, "empty")).FullName;
        var nested = Directory.CreateDirectory(Path.Combine(Root, "share", "truetype", "dejavu")).FullName;
        var later = Directory.CreateDirectory(Path.Combine(Root, "later")).FullName;
        File.WriteAllText(Path.Combine(nested, FontLocator.FontFileName), "font");
        File.WriteAllText(Path.Combine(later, FontLocator.FontFileName), "font");

        // The missing folder must be passed over without failing and the empty one without a
        // match. Both remaining folders hold the font, so the result shows that the earlier one
        // wins although its copy lies two levels deeper.
        var found = FontLocator.Locate(null, [Path.Combine(Root, "missing"), empty, Path.Combine(Root, "share"), later], out var error);

        Assert.Null(error);
        Assert.Equal(Path.Combine(nested, FontLocator.FontFileName), found);
    }

    [Fact]
    public void A_missing_font_names_the_package_that_provides_it()
    {
        var found = FontLocator.Locate(null, [Root], out var error);

        Assert.Null(found);
        Assert.Contains(FontLocator.FontFileName, error);
        Assert.Contains("fonts-dejavu-core", error);
        Assert.Contains("--font", error);
    }

    [Fact]
    public void An_explicit_font_is_used_as_given_and_must_exist()
    {
        var mine = Path.Combine(Root, "Mine.ttf");
        File.WriteAllText(mine, "font");

        // No folders are given, so the path can only come from the explicit argument.
        Assert.Equal(mine, FontLocator.Locate(mine, [], out _));
        // The default folders may well hold a font, yet a wrong explicit path must fail and not
        // fall back to them.
        Assert.Null(FontLocator.Locate(Path.Combine(Root, "nope.ttf"), FontLocator.DefaultFolders(), out var error));
        Assert.Contains("nope.ttf", error);
    }
}
