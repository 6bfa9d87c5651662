/*
 * Takes a parsed command line into a GameWorld and checks that --no-shake leaves exactly the
 * contact shadows and the hit flash on in the world.
 */
using BlastArena.Engine;

namespace BlastArena.App.Tests;

public sealed class GameWorldTests
{
    [Fact]
    public void Touches_SwitchedOffOnTheCommandLine_AreOffInTheWorld()
    {
        var options = CommandLine.Parse(["--no-shake", "--scene", "Scenes/Demo", "--seed", "1"]).Options!;
        using var game = new GameWorld(options, Path.Combine(Path.GetTempPath(), "blast-arena-tests-" + Guid.NewGuid().ToString("N")), TextWriter.Null);
        Assert.Equal(Touches.ContactShadows | Touches.HitFlash, game.World.Touches);
    }
}
