using System.Collections;
using BlastArena.Engine.Hosting;

namespace BlastArena.Bench.Reliability;

/// <summary>
/// <c>bench -- kill-child DATA_DIR SEED</c>: the process the kill bench kills. The game plays headless under the
/// autoplayer, level after level, on the store in DATA_DIR. It writes to standard output <c>resumed L</c> once
/// the progress is read, and <c>state L C</c> (level, coins) whenever the stored values change, before the
/// store writes them: so the file can only ever hold a state the bench has been told of.
/// </summary>
internal static class KillChild
{
    public static int Run(string[] args)
    {
        using var world = new World(new WorldSettings
        {
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"),
            DataDir = args[0],
            Seed = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture),
            LogSinks = [new ErrorStreamSink()],
        });
        Scene.Load("Scenes/Main");
        new SceneObject("StateReporter") { KeepAcrossLoads = true }.Add<StateReporter>();
        var player = new AutoPlayer(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture)) { ContinueAfterResult = true };
        var host = new WorldHost(world);
        bool resumed = false;
        while (true)
        {
            player.Feed(host);
            host.Step(1f / 60f);
            if (!resumed && DataManager.Ins.IsAlive() && DataManager.Ins.isLoadDone)
            {
                Console.Out.WriteLine($"resumed {DataManager.Ins.curLevel}");
                resumed = true;
            }
        }
    }

    /// <summary>Reports the stored progress at the end of each frame in which it changed.</summary>
    sealed class StateReporter : Component
    {
        int level, coin;
        bool reported;

        protected override void OnFirstFrame() => StartRoutine(Watch());

        IEnumerator Watch()
        {
            while (true)
            {
                // End-of-frame routines resume before the store writes the frame's changes.
                yield return WaitEndOfFrame.Instance;
                if (!Store.HasKey("Level")) continue;
                int l = Store.GetInt("Level"), c = Store.GetInt("Coin");
                if (reported && l == level && c == coin) continue;
                (level, coin, reported) = (l, c, true);
                Console.Out.WriteLine($"state {l} {c}");
            }
        }
    }

    /// <summary>Log lines go to standard error, so standard output carries only the reports.</summary>
    sealed class ErrorStreamSink : ILogSink
    {
        public void Write(LogLevel level, string text) => Console.Error.WriteLine($"{level}: {text}");
    }
}
