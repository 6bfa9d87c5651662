/*
 * Opens the pause menu over a running game at an upright or a wide screen size, then feeds held
 * and released keys through DirectionalDrag. The menu must stay open, the sound and music settings
 * unchanged and the level the same object, with no pointer left held.
 */
using BlastArena.Engine.Hosting;

namespace BlastArena.Game.Tests;

/// <summary>The keys and the pad run and throw; they work no menu. A drag of theirs starts at the screen's centre, where the pause menu has its buttons.</summary>
public class KeysInThePauseMenuTests
{
    [Theory]
    [InlineData(540, 960, "D", false)]
    [InlineData(540, 960, "U", false)]
    [InlineData(540, 960, "", true)]
    [InlineData(960, 540, "D", false)]
    [InlineData(960, 540, "", true)]
    [InlineData(960, 540, "L", true)]
    public void KeysPressedAndLetGo_WhileTheMenuIsOpen_SwitchNothingAndLeaveItOpen(int width, int height, string keys, bool space)
    {
        using var game = GameSession.Started();
        var host = new WorldHost(game.World);
        host.SetScreenSize(width, height);
        game.Step();
        game.Back();
        game.Step();
        Assert.True(PauseMenu.Ins.IsOpen);
        var level = game.Level;

        var drag = new DirectionalDrag();
        var direction = DirectionalDrag.FromKeys(keys.Contains('U'), keys.Contains('D'), keys.Contains('L'), keys.Contains('R'));
        for (int frame = 0; frame < 30; frame++)
        {
            host.BeginInput();
            // The direction is held for 10 frames and the button for 12, so in the row with both
            // the button is let go last. The remaining 18 frames give a late click time to show.
            drag.Feed(host, frame < 10 ? direction : Vector2.Zero, space && frame < 12);
            game.Step();
        }

        Assert.True(PauseMenu.Ins.IsOpen && Pause.IsPaused, "the menu closed");
        Assert.Equal((1, 1), (Store.GetInt("Sound", 1), Store.GetInt("Music", 1)));
        Assert.Same(level, game.Level);
        Assert.False(Pointer.Held);
    }
}
