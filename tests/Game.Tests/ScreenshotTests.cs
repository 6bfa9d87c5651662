/*
 * Plays scripted moments of the game without a window, then draws the same world in a real one and
 * checks that the picture it writes is not close to blank. The case name picks both the moment and
 * the file name, and the level number is stored before the session starts. The theory attribute
 * sets Skip when no display is usable, so the play before the picture does not run there either.
 */
using BlastArena.Desktop;

namespace BlastArena.Game.Tests;

/// <summary>A theory that needs a display; without one it is skipped with that reason.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!Display.IsUsable()) Skip = "No display: run the tests under xvfb-run to open a window.";
    }
}

/// <summary>
/// Moments of play reached headless as a person plays them, then drawn in a real window and written to
/// <c>screenshots/</c> beside the tests, so that what a player sees can be looked at.
/// </summary>
[Collection(nameof(WindowCollection))]
public class ScreenshotTests
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "screenshots");

    [DisplayTheory]
    [InlineData("level1-explosion", 1)]
    [InlineData("level2-held-bomb", 2)]
    [InlineData("level2-enemies-chasing", 2)]
    [InlineData("level5-enemies-chasing", 5)]
    [InlineData("level1-win", 1)]
    [InlineData("level4-lose", 4)]
    public void Screenshot_OfAMomentOfPlay_ShowsAFullScene(string name, int level)
    {
        using var game = GameSession.StartedWithStore(("Level", level));
        var ui = UIController.Ins;
        switch (name)
        {
            case "level1-explosion":
                game.PickUpBomb();
                var box = game.Level.Owner.Transform.Find("Boxes")!.GetChild(0).Owner;
                // Both positions are flattened to the floor, so a difference in height adds
                // nothing to the 2.5 units.
                Assert.True(game.RunToward(() => box.Transform.Position, () => Vector3.Distance(GameSession.Floor(box.Transform.Position), GameSession.Floor(game.Player.Transform.Position)) < 2.5f, 600));
                game.ThrowToward(box.Transform.Position);
                Assert.True(game.StepUntil(() => Scene.FindAll<BombZone>().Count > 0, 300));
                // The zone has only just appeared here, so the picture is taken 20 frames into the
                // blast.
                game.Step(20);
                break;
            case "level2-held-bomb":
                Assert.True(game.Play(() => game.Player.isBomb && game.Player.canMove, 60 * 30));
                game.Step(10);
                break;
            case "level2-enemies-chasing":
            case "level5-enemies-chasing":
                // Level 5 waits until two enemies at once hold a bomb and can move, level 2 until
                // one does.
                int carrying = level == 5 ? 2 : 1;
                Assert.True(game.Play(() => game.Level.lstEnemy.Count(e => e.isBomb && e.canMove) >= carrying, 60 * 60));
                // The condition never holds, so this plays on for 20 frames, and its result is not
                // asserted.
                game.Play(() => false, 20);
                break;
            case "level1-win":
                Assert.True(game.Play(() => ui.panelWin!.ActiveSelf, 60 * 120));
                game.Step(30);
                break;
            default:
                Assert.True(game.StepUntil(() => ui.panelLose!.ActiveSelf, 60 * 120));
                game.Step(30);
                break;
        }

        Directory.CreateDirectory(Folder);
        var file = Path.Combine(Folder, name + ".png");
        var errors = new StringWriter();
        // The host is disposed before the file is read back below.
        using (var host = new DesktopHost(game.World, new HostOptions { Frames = 2, Screenshot = file }))
            Assert.Equal(0, host.Run(TextWriter.Null, errors));

        Assert.Equal("", errors.ToString());
        var shot = Png.Read(File.ReadAllBytes(file), file);
        var colours = new HashSet<uint>();
        var pixels = shot.Pixels;
        // Four bytes make one pixel, read as a single number, so two pixels that differ in any one
        // channel count as two colours.
        for (int i = 0; i < pixels.Length; i += 4) colours.Add(BitConverter.ToUInt32(pixels.Slice(i, 4)));
        Assert.True(colours.Count > 200, $"{file} shows only {colours.Count} colours");
    }
}
