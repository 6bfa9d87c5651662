namespace BlastArena.App.Tests;

/// <summary>Product projects build their XML documentation, so a broken doc reference fails the build.</summary>
public sealed class DocumentationFileTests
{
    [Theory]
    [InlineData("BlastArena.Engine")]
    [InlineData("BlastArena.Desktop")]
    [InlineData("Quorvel.Core.Runtime")]
    [InlineData("BlastArena.Game")]
    [InlineData("blast-arena")]
    public void ProductAssembly_HasItsDocumentationFileBesideIt(string assembly) =>
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, assembly + ".xml")), $"{assembly}.xml was not built");
}
