/*
 * Checks where the win panel and the pause menu put their buttons on the screen. A test opens a
 * panel through a running game and steps it, then OnScreen turns the buttons' local rectangles
 * into screen ones and Gap tells how far two of them lie apart. Limits are shares of the screen's
 * height or ratios of area, so they hold at different window sizes.
 */
using BlastArena.Engine.Hosting;

namespace BlastArena.Game.Tests;

/// <summary>Where the panels put their buttons on the screen, as a player's finger meets them.</summary>
public class PanelLayoutTests
{
    /// <summary>
    /// Maps two opposite corners through the transform, so scaling by the parents counts. The
    /// result is the button's true outline only while the UI is neither rotated nor mirrored.
    /// </summary>
    static Rect OnScreen(SceneObject o)
    {
        var rect = o.Get<UiRect>();
        var local = rect.Rect;
        var min = rect.Transform.TransformPoint(new Vector3(local.X, local.Y, 0f));
        var max = rect.Transform.TransformPoint(new Vector3(local.X + local.Width, local.Y + local.Height, 0f));
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// Takes the empty space along each axis, 0 where the two overlap on it, and joins both by
    /// Pythagoras: 3 px apart sideways and 4 px in height gives 5. Touching or overlapping
    /// rectangles give 0.
    /// </summary>
    static float Gap(Rect a, Rect b)
    {
        float dx = MathF.Max(0f, MathF.Max(a.X - (b.X + b.Width), b.X - (a.X + a.Width)));
        float dy = MathF.Max(0f, MathF.Max(a.Y - (b.Y + b.Height), b.Y - (a.Y + a.Height)));
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    static List<SceneObject> Buttons(SceneObject panel) => [.. panel.GetAllInChildren<UiButton>().Select(b => b.Owner)];

    // A slip off Next must not land on Previous, which rewinds the saved level.
    [Fact]
    public void WinPanel_NextIsTheLargeButton_PreviousIsSmallAndWellAwayFromIt()
    {
        using var game = GameSession.Started();
        UIController.Ins.ShowWin();
        game.Step();
        var panel = UIController.Ins.panelWin!;
        var next = OnScreen(panel.Transform.Find("Card/BtnNext")!.Owner);
        var previous = OnScreen(panel.Transform.Find("Card/BtnPrevious")!.Owner);

        Assert.True(next.Width * next.Height >= 4f * previous.Width * previous.Height, $"Next {next} is not far larger than Previous {previous}");
        Assert.True(Gap(next, previous) >= 0.05f * Screen.Height, $"Previous {previous} is only {Gap(next, previous)} px from Next {next}");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    [InlineData(1920, 1080)]
    [InlineData(180, 320)]
    public void PauseMenu_InAPortraitOrLandscapeWindow_ShowsEveryButtonWholeApartAndLargeEnough(int width, int height)
    {
        using var game = GameSession.Started();
        new WorldHost(game.World).SetScreenSize(width, height);
        game.Back();
        game.Step(2);
        var buttons = Buttons(PauseMenu.Ins.panelPause!).Select(OnScreen).ToList();

        Assert.Equal(5, buttons.Count);
        foreach (var b in buttons)
        {
            Assert.True(b.X >= 0 && b.Y >= 0 && b.X + b.Width <= width && b.Y + b.Height <= height, $"button {b} leaves the {width}×{height} screen");
            // The limit follows the window: 16 px at 180×320, 54 px at 1920×1080.
            Assert.True(b.Height >= 0.05f * height, $"button {b} is under 5% of the screen's height");
            foreach (var other in buttons)
                if (other != b) Assert.True(Gap(b, other) > 0f, $"buttons {b} and {other} touch");
        }
    }
}
