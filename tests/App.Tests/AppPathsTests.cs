/*
 * Checks that an explicit option is used exactly as given, and that otherwise the data folder
 * comes from the environment or home and the content folder from the executable's place.
 */
namespace BlastArena.App.Tests;

public sealed class AppPathsTests
{
    /// <summary>
    /// A null, empty or relative XDG_DATA_HOME falls back to .local/share under home; "blast-arena"
    /// is appended in each case except the option's.
    /// </summary>
    [Theory]
    [InlineData(null, null, "/home/ann/.local/share/blast-arena")]
    [InlineData("", null, "/home/ann/.local/share/blast-arena")]
    [InlineData("relative/data", null, "/home/ann/.local/share/blast-arena")]
    [InlineData("/srv/data", null, "/srv/data/blast-arena")]
    [InlineData("/srv/data", "mine", "mine")]
    public void DataDir_FromOptionThenXdgThenHome(string? xdgDataHome, string? option, string expected)
    {
        var options = new AppOptions { DataDir = option };
        string dir = AppPaths.DataDir(options, name => name == "XDG_DATA_HOME" ? xdgDataHome : null, "/home/ann");
        Assert.Equal(expected, dir);
    }

    [Fact]
    public void ContentRoot_Default_IsBesideTheExecutable()
    {
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "content"), AppPaths.ContentRoot(new AppOptions()));
        Assert.Equal("c", AppPaths.ContentRoot(new AppOptions { ContentRoot = "c" }));
    }
}
