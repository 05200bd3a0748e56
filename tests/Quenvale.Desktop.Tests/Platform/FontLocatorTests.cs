using Quenvale.Desktop.Platform;

namespace Quenvale.Desktop.Tests.Platform;

public sealed class FontLocatorTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("quenvale-fonts-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void Finds_the_font_in_a_subfolder_of_a_searched_folder_in_search_order()
    {
        var empty = Directory.CreateDirectory(Path.Combine(_root, "empty")).FullName;
        var nested = Directory.CreateDirectory(Path.Combine(_root, "share", "truetype", "dejavu")).FullName;
        var later = Directory.CreateDirectory(Path.Combine(_root, "later")).FullName;
        File.WriteAllText(Path.Combine(nested, FontLocator.FontFileName), "font");
        File.WriteAllText(Path.Combine(later, FontLocator.FontFileName), "font");

        var found = FontLocator.Locate(null, [Path.Combine(_root, "missing"), empty, Path.Combine(_root, "share"), later], out var error);

        Assert.Null(error);
        Assert.Equal(Path.Combine(nested, FontLocator.FontFileName), found);
    }

    [Fact]
    public void A_missing_font_names_the_package_that_provides_it()
    {
        var found = FontLocator.Locate(null, [_root], out var error);

        Assert.Null(found);
        Assert.Contains(FontLocator.FontFileName, error);
        Assert.Contains("fonts-dejavu-core", error);
        Assert.Contains("--font", error);
    }

    [Fact]
    public void An_explicit_font_is_used_as_given_and_must_exist()
    {
        var mine = Path.Combine(_root, "Mine.ttf");
        File.WriteAllText(mine, "font");

        Assert.Equal(mine, FontLocator.Locate(mine, [], out _));
        Assert.Null(FontLocator.Locate(Path.Combine(_root, "nope.ttf"), FontLocator.DefaultFolders(), out var error));
        Assert.Contains("nope.ttf", error);
    }
}
