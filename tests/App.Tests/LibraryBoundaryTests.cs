/*
 * Checks the boundary from build results, not source: the package assets that NuGet's restore
 * recorded for a project, and the files in the test's output folder. The projects must therefore
 * have been restored in the repository that holds this output.
 */
using System.Text.Json;

namespace BlastArena.App.Tests;

/// <summary>
/// The physics and drawing libraries are compiled against only by the projects that wrap them;
/// every other product project gets their runtime files and nothing to name in code.
/// </summary>
public sealed class LibraryBoundaryTests
{
    [Theory]
    [InlineData("app", "Jitter2")]
    [InlineData("app", "Raylib-cs")]
    [InlineData("game", "Jitter2")]
    [InlineData("core", "Jitter2")]
    public void Project_OutsideTheWrapper_HasNoCompileAssetsOfTheLibrary(string project, string package)
    {
        using var assets = JsonDocument.Parse(File.ReadAllText(Path.Combine(RepoRoot(), project, "obj", "project.assets.json")));
        // Single throws if a project is restored for more than one target, so adding a second
        // framework or runtime means choosing one here.
        var libraries = assets.RootElement.GetProperty("targets").EnumerateObject().Single().Value;
        // Keys have the form name/version; the slash keeps a package whose name merely starts the
        // same from matching.
        var library = libraries.EnumerateObject().Single(l => l.Name.StartsWith(package + "/", StringComparison.Ordinal)).Value;
        var compile = library.TryGetProperty("compile", out var c) ? c.EnumerateObject().Select(f => f.Name).ToArray() : [];
        // "_._" is NuGet's empty placeholder for a folder with no assets. A package with no
        // compile entry gives an empty list, which passes as well.
        Assert.All(compile, file => Assert.EndsWith("/_._", file));
    }

    [Theory]
    [InlineData("Jitter2.dll")]
    [InlineData("Raylib-cs.dll")]
    [InlineData("runtimes/linux-x64/native/libraylib.so")]
    public void AppOutput_StillHoldsTheLibrariesRuntimeFiles(string file) =>
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, file)), $"{file} is missing beside the app");

    static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "BlastArena.slnx"))) return dir.FullName;
        throw new InvalidOperationException($"No BlastArena.slnx above {AppContext.BaseDirectory}");
    }
}
