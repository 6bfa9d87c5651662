using BlastArena.Engine.Hosting;

namespace BlastArena.Game.Tests;

public class AutoPlayerTests
{
    [Fact]
    public void AutoPlayer_OnLevel1_WinsThroughThePointerThenTapsNextAndPlaysLevel2()
    {
        using var game = GameSession.Started(seed: 3);
        var host = new WorldHost(game.World);
        var auto = new AutoPlayer(seed: 3) { ContinueAfterResult = true };
        LevelResult? first = null;

        bool next = game.StepUntil(() =>
        {
            first ??= auto.Result;
            if (MapManager.Ins.data!.Path == "Data/Level2") return true;
            auto.Feed(host);
            return false;
        }, 60 * 240);

        Assert.True(first is { Won: true, Seconds: > 5f, HpLeft: > 0f }, $"level 1 ended {first?.ToString() ?? "without a result"}");
        Assert.True(next, "the win panel's Next was never tapped");
        Assert.Equal(2, DataManager.Ins.curLevel);
    }

    /// <summary>A demo left running for weeks: its looks and its level's seconds must not follow a clock that has lost its resolution.</summary>
    [Fact]
    public void AutoPlayer_InAWorldThatRanForWeeks_PlaysAsInAFreshOne()
    {
        var fresh = PlayLevel1(ranBefore: 0f);
        var old = PlayLevel1(ranBefore: 60 * 86400f);

        Assert.True(fresh.Result is { Won: true }, $"level 1 ended {fresh.Result?.ToString() ?? "without a result"}");
        Assert.Equal(fresh, old);
    }

    /// <summary>Level 1 played by the autoplayer in a world that first ran <paramref name="ranBefore"/> real seconds: the pointer events it made and the result.</summary>
    static (int Events, LevelResult? Result) PlayLevel1(float ranBefore)
    {
        using var game = new GameSession(seed: 3, loadScene: false);
        game.World.Step(ranBefore);
        Scene.Load("Scenes/Main");
        game.StepUntil(() => MapManager.Ins.level.IsAlive(), 10);
        game.Step();
        var host = new WorldHost(game.World);
        var auto = new AutoPlayer(seed: 3);
        var fed = InputScript.Record(game.World);
        game.StepUntil(() =>
        {
            if (auto.Result != null) return true;
            auto.Feed(host);
            return false;
        }, 60 * 120);
        return (fed.Count, auto.Result);
    }

    /// <summary>A person's finger crosses the glass at a finite speed: the novice's never moves farther in a frame than its speed allows, the expert's jumps.</summary>
    [Fact]
    public void Novice_DragsNoFasterThanAPersonsFinger_TheExpertJumps()
    {
        // The farthest the pointer moved between two frames while held, in novice finger steps.
        float Fastest(AutoPlayProfile profile)
        {
            using var game = GameSession.Started(seed: 2);
            float step = AutoPlayProfile.Novice.FingerSpeed * Screen.Height * GameSession.Frame;
            var host = new WorldHost(game.World);
            var auto = new AutoPlayer(profile, seed: 2);
            float fastest = 0f;
            Vector2? last = null;
            game.StepUntil(() =>
            {
                if (auto.Result != null) return true;
                auto.Feed(host);
                game.World.Step(GameSession.Frame);
                if (Pointer.Held && !Pointer.Down && last is { } before) fastest = MathF.Max(fastest, Vector2.Distance(before, Pointer.Position));
                last = Pointer.Held ? Pointer.Position : null;
                return false;
            }, 60 * 60);
            return fastest / step;
        }

        float novice = Fastest(AutoPlayProfile.Novice), expert = Fastest(AutoPlayProfile.Expert);

        Assert.InRange(novice, 0.5f, 1.001f);
        Assert.True(expert > 2f, $"the expert's fastest drag, {expert:0.#} novice steps in a frame, is no jump");
    }
}
