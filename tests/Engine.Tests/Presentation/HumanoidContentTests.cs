/*
 * Checks that the humanoid template and its animation set fit together: the bones exist, each
 * listed state plays without a log line, and chosen states end or pose as expected. Each test
 * builds the rig with TestContent, adds an AnimationPlayer to its Model child, plays a state and
 * steps the world at 1/60 s before reading bones or CurrentState. The world logs only into the
 * LogCapture field, which is how a warning becomes a test failure.
 */
using System.Numerics;

namespace BlastArena.Engine.Tests.Presentation;

public sealed class HumanoidContentTests : IDisposable
{
    readonly LogCapture log = new();
    readonly World world;

    public HumanoidContentTests() => world = new World(new WorldSettings { Seed = 1, LogSinks = [log] });

    public void Dispose() => world.Dispose();

    public static readonly TheoryData<string> GameStates =
        ["Idle", "Idle_NoBom", "Run", "Run_NoBom", "Hop", "Prone", "Grab_Bomb", "Atk", "Impact", "Revert_Impact", "Win", "Die"];

    [Fact]
    public void Rig_HasTheSharedBoneHierarchy()
    {
        var model = TestContent.BuildHumanoid().Transform.Find("Model")!;
        // The other tests look up some of these paths with a null-forgiving Find, so a renamed
        // bone is reported by name here.
        foreach (var path in new[] { "hips/spine/head", "hips/spine/armLeft/handLeft/posBomb", "hips/spine/armRight/handRight", "hips/legLeft", "hips/legRight" })
            Assert.True(model.Find(path) != null, $"no {path} below Model");
        Assert.NotEmpty(model.Owner.GetAllInChildren<ShapeRenderer>(includeInactive: true));
    }

    [Theory]
    [MemberData(nameof(GameStates))]
    public void EveryGameState_PlaysOnTheRig_WithoutWarnings(string state)
    {
        var model = TestContent.BuildHumanoid().Transform.Find("Model")!;
        var player = model.Owner.Add<AnimationPlayer>();
        player.animations = TestContent.HumanoidAnimations();
        player.Play(state);
        // Half a second of play, enough to pose the rig before the head is read.
        for (int i = 0; i < 30; i++) world.Step(1f / 60f);

        Assert.Empty(log.Lines);
        Assert.True(player.CurrentState is not null);
        var head = model.Find("hips/spine/head")!.Position;
        // The range is wide because it must hold for upright and lying states alike. A NaN height
        // fails it too, since both comparisons are then false.
        Assert.True(head.Y > 0.2f && head.Y < 2.2f, $"head at {head} in {state}");
    }

    [Theory]
    [InlineData("Atk", "Idle_NoBom")]
    [InlineData("Grab_Bomb", "Idle")]
    [InlineData("Revert_Impact", "Idle_NoBom")]
    public void ActionStates_FollowUpWithTheRightIdle(string state, string followUp)
    {
        var model = TestContent.BuildHumanoid().Transform.Find("Model")!;
        var player = model.Owner.Add<AnimationPlayer>();
        player.animations = TestContent.HumanoidAnimations();
        player.Play(state);
        // 90 frames are 1.5 s, in which the action must end and hand over by itself; the test
        // never calls Play again.
        for (int i = 0; i < 90; i++) world.Step(1f / 60f);
        Assert.Equal(followUp, player.CurrentState);
    }

    [Fact]
    public void Impact_HoldsItsLastPose()
    {
        var model = TestContent.BuildHumanoid().Transform.Find("Model")!;
        var player = model.Owner.Add<AnimationPlayer>();
        player.animations = TestContent.HumanoidAnimations();
        player.Play("Impact");
        for (int i = 0; i < 60; i++) world.Step(1f / 60f);
        var spine = model.Find("hips/spine")!;
        // The pose after one second is kept and compared exactly after another, so even a slight
        // drift of the spine fails.
        var held = spine.LocalRotation;
        for (int i = 0; i < 60; i++) world.Step(1f / 60f);
        Assert.Equal("Impact", player.CurrentState);
        Assert.Equal(held, spine.LocalRotation);
        // Guards the comparison above: a clip that never turned the spine would also leave it
        // unchanged.
        Assert.NotEqual(Quaternion.Identity, held);
    }

    [Theory]
    [InlineData("Idle")]
    [InlineData("Run")]
    public void BombStates_HoldTheThrowingHandAboveTheHead(string state)
    {
        var model = TestContent.BuildHumanoid().Transform.Find("Model")!;
        var player = model.Owner.Add<AnimationPlayer>();
        player.animations = TestContent.HumanoidAnimations();
        player.Play(state);
        for (int i = 0; i < 20; i++) world.Step(1f / 60f);
        // posBomb hangs below the left hand, so its height follows the whole arm chain and not
        // just the hand's own rotation.
        var bomb = model.Find("hips/spine/armLeft/handLeft/posBomb")!.Position;
        var head = model.Find("hips/spine/head")!.Position;
        Assert.True(bomb.Y > head.Y, $"bomb at {bomb.Y}, head at {head.Y}");
    }
}
