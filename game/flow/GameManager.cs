using System.Collections;
using BlastArena.Engine;

/// <summary>Starts the run: waits for the progress and the map manager, then loads the current level; the result panels load the later ones.</summary>
public class GameManager : Component
{
    static readonly WorldLocal<GameManager> ins = new();
    /// <summary>The live game manager of the current world, set when it is created.</summary>
    public static GameManager Ins { get => ins.Value; set => ins.Value = value; }

    static readonly WaitUntil managersReady = new(() => DataManager.Ins.IsAlive() && DataManager.Ins.isLoadDone && MapManager.Ins.IsAlive());

    /// <summary>Loads the level numbered <see cref="DataManager.curLevel"/>.</summary>
    public void LoadLevel() => MapManager.Ins.LoadMapNew();

    /// <summary>Waits, re-testing once per frame, until the progress was read and the map manager lives; then loads the level once.</summary>
    public IEnumerator WaitData()
    {
        yield return managersReady;
        LoadLevel();
    }

    /// <inheritdoc/>
    protected override void OnCreated() => Ins = this;

    /// <inheritdoc/>
    protected override void OnEnabled() => StartRoutine(WaitData());
}
