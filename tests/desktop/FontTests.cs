/*
 * Checks that DejaVu Sans is recognised in any letter case and in a list of names but not by
 * prefix (Mono is refused), and that the search finds its bold file where that is installed.
 */
using Shellstep.Desktop.UI;

namespace Shellstep.Desktop.Tests;

public class FontTests
{
    [Theory]
    [InlineData("DejaVu Sans", true)]
    [InlineData("DejaVu Sans,DejaVu Sans Bold", true)]
    [InlineData("dejavu sans", true)]
    [InlineData("DejaVu Sans Mono", false)]
    [InlineData("Liberation Sans", false)]
    [InlineData("", false)]
    public void OnlyTheGamesOwnFamilyCountsAsTheIntendedFont(string family, bool intended)
        => Assert.Equal(intended, FontLocator.IsIntended(family));

    [SkippableFact]
    public void WhenTheIntendedFontIsInstalledItIsTheOneFound()
    {
        // The result depends on the fonts of the machine, so without this file the test is
        // skipped, not failed.
        Skip.IfNot(File.Exists("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"), $"{FontLocator.Package} is not installed here");
        var found = FontLocator.Find();
        Assert.NotNull(found);
        Assert.True(found!.Value.Intended, $"found {found.Value.Family} at {found.Value.Path}");
        Assert.EndsWith("DejaVuSans-Bold.ttf", found.Value.Path);
    }
}
