using BlastArena.Engine.Hosting;

namespace BlastArena.Bench;

/// <summary>
/// A level of the game's main scene played by the autoplayer through the pointer; when the
/// level ends it is loaded again, as the replay button does. Call <see cref="Act"/> before each frame.
/// </summary>
internal sealed class LevelPlay
{
    readonly AutoPlayer player = new();
    readonly WorldHost host;
    readonly UIController ui;

    /// <summary>Loads the main scene into <paramref name="world"/> (the current world), starting at <paramref name="level"/>, which must exist.</summary>
    public LevelPlay(World world, int level)
    {
        Scene.Load("Scenes/Main");
        DataManager.Ins.curLevel = level;
        host = new WorldHost(world);
        ui = UIController.Ins;
    }

    /// <summary>Times the level was loaded again after it ended.</summary>
    public int Restarts { get; private set; }

    /// <summary><see cref="RestartIfEnded"/>, then <see cref="Feed"/>.</summary>
    public void Act()
    {
        RestartIfEnded();
        Feed();
    }

    /// <summary>Loads the level again when its result panel shows.</summary>
    public void RestartIfEnded()
    {
        if (!ui.panelWin!.ActiveSelf && !ui.panelLose!.ActiveSelf) return;
        ui.panelWin.SetActive(false);
        ui.panelLose!.SetActive(false);
        GameManager.Ins.LoadLevel();
        Restarts++;
    }

    /// <summary>Feeds this frame's pointer events.</summary>
    public void Feed() => player.Feed(host);
}
