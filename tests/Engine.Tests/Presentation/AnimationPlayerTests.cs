/*
 * Checks how an AnimationPlayer turns a small JSON set of states into bone poses and timed method
 * calls. Each test gets a fresh world with the chain Model, Rig, hips, arm and a player on Model
 * with cross-fading off. It calls Play, steps the world in frames of 1/60 s through Run, and reads
 * the bones, the player's state or the captured log. Object names must match the bone names and
 * event target paths in the JSON.
 */
using System.Numerics;

namespace BlastArena.Engine.Tests.Presentation;

public sealed class AnimationPlayerTests : IDisposable
{
    const float Frame = 1f / 60f;
    readonly LogCapture log = new();
    readonly World world;
    readonly AnimationPlayer player;
    readonly Transform arm, hips;

    /// <summary>
    /// Rotation keys are a time followed by three angles in degrees. Idle swings the arm out and
    /// back, so its angle tells the time; Wave keeps 90 degrees throughout, so its pose is the same
    /// at any moment. Impact neither loops nor names a next state, and Shout has events but no
    /// tracks. Several tests rely on these lengths and key times.
    /// </summary>
    const string Json = """
    {
      "states": {
        "Idle":  { "length": 1.0, "loop": true,
                   "tracks": { "arm": { "rotation": [[0, 0, 0, 0], [0.5, 90, 0, 0], [1.0, 0, 0, 0]] } } },
        "Wave":  { "length": 0.5, "next": "Idle",
                   "tracks": { "arm": { "rotation": [[0, 0, 0, 90], [0.5, 0, 0, 90]] } } },
        "Impact": { "length": 0.2,
                   "tracks": { "hips": { "position": [[0, 0, 1, 0], [0.2, 0, 0.5, 0.3]] },
                               "arm":  { "rotation": [[0, 0, 0, 0], [0.2, 45, 0, 0]] } } },
        "Shout": { "length": 1.0, "loop": true,
                   "events": [ { "time": 0.25, "target": "Rig/hips", "method": "Hit", "argument": 7 },
                               { "time": 0.5, "method": "Ping" } ] }
      }
    }
    """;

    public AnimationPlayerTests()
    {
        world = new World(new WorldSettings { Seed = 1, LogSinks = [log] });
        var model = new SceneObject("Model");
        var rig = new SceneObject("Rig");
        rig.Transform.SetParent(model.Transform, false);
        hips = new SceneObject("hips").Transform;
        hips.SetParent(rig.Transform, false);
        // This is the rest position of hips, set before the player is added; a test later expects
        // hips to come back to it.
        hips.LocalPosition = new Vector3(0, 1, 0);
        arm = new SceneObject("arm").Transform;
        arm.SetParent(hips, false);
        player = model.Add<AnimationPlayer>();
        // Without a fade the bones match the keys from the first step, so tests can compare poses
        // directly.
        player.crossFade = 0f;
        player.animations = AnimationSet.Parse(Json, "Animations/Test.json");
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Time passes in whole frames: 0.25 s becomes 15 steps. Rounding rather than truncating keeps
    /// a quotient just under 15 from losing a frame.
    /// </summary>
    void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) world.Step(Frame);
    }

    static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(Motion.Angle(expected, actual) < 0.5f, $"off by {Motion.Angle(expected, actual)}°");

    [Fact]
    public void Play_PosesTheBonesFromTheKeysInScaledTime()
    {
        player.Play("Idle");
        Run(0.25f);
        // 0.25 s is halfway between the keys at 0 and 0.5 s, so the arm is halfway from 0 to 90
        // degrees.
        Near(Motion.FromEuler(new Vector3(45, 0, 0)), arm.LocalRotation);

        Clock.Scale = 0.5f;
        // At half scale these 0.5 s add only 0.25 s of state time, which brings it to 0.5 s, the
        // 90 degree key.
        Run(0.5f);
        Near(Motion.FromEuler(new Vector3(90, 0, 0)), arm.LocalRotation);
        Assert.Equal(0.5f, player.StateTime, 3);
    }

    [Fact]
    public void Play_OfTheStateAlreadyPlaying_ContinuesIt()
    {
        player.Play("Idle");
        Run(0.3f);
        player.Play("Idle");
        Run(0.1f);
        // 0.3 + 0.1 = 0.4; a restart by the second Play would give 0.1.
        Assert.Equal(0.4f, player.StateTime, 3);
    }

    [Fact]
    public void Play_OfAnotherState_StartsItFromItsBeginning()
    {
        player.Play("Idle");
        Run(0.3f);
        player.Play("Wave");
        // Both values are read before another step, so the switch and the reset must happen inside
        // Play itself.
        Assert.Equal("Wave", player.CurrentState);
        Assert.Equal(0f, player.StateTime);
        Run(0.1f);
        Near(Motion.FromEuler(new Vector3(0, 0, 90)), arm.LocalRotation);
    }

    [Fact]
    public void NonLoopingState_WithFollowUp_MovesOnToIt()
    {
        player.Play("Wave");
        // 0.45 s is still short of Wave's 0.5 s length. The next 0.1 s crosses it, leaving Idle
        // about 0.05 s in.
        Run(0.45f);
        Assert.Equal("Wave", player.CurrentState);
        Run(0.1f);
        Assert.Equal("Idle", player.CurrentState);
        Assert.True(player.StateTime < 0.1f);
    }

    [Fact]
    public void Impact_HoldsItsLastPose()
    {
        player.Play("Impact");
        // Ten times the state's length, so the pose read below is the last key's, held and not
        // wrapped round.
        Run(2f);
        Assert.Equal("Impact", player.CurrentState);
        Assert.True(player.IsHolding);
        Assert.Equal(new Vector3(0, 0.5f, 0.3f), hips.LocalPosition);
        Near(Motion.FromEuler(new Vector3(45, 0, 0)), arm.LocalRotation);
    }

    [Fact]
    public void BonesAStateLeavesOut_ReturnToTheirRestPose()
    {
        player.Play("Impact");
        Run(0.5f);
        player.Play("Idle");
        Run(0.1f);
        // Impact lowered hips to 0.5, and Idle has no track for it, so the height of 1 must come
        // from the rest pose.
        Assert.Equal(new Vector3(0, 1, 0), hips.LocalPosition);
    }

    [Fact]
    public void Keys_NeverTouchScale()
    {
        arm.LocalScale = Vector3.Zero;
        // Impact rotates the arm, so the player does write to this transform, yet the zero scale
        // must survive.
        player.Play("Impact");
        Run(0.5f);
        Assert.Equal(Vector3.Zero, arm.LocalScale);
    }

    [Fact]
    public void UnknownState_WarnsOncePerState_AndKeepsThePose()
    {
        player.Play("Idle");
        Run(0.25f);
        var pose = arm.LocalRotation;
        // A failed Play leaves the current state running. The repeated "Dance" adds no second
        // warning, while "Fly" is a new name and gets its own: two in all.
        player.Play("Dance");
        player.Play("Dance");
        player.Play("Fly");
        Assert.Equal("Idle", player.CurrentState);

        var warnings = log.At(LogLevel.Warning);
        Assert.Equal(2, warnings.Count);
        Assert.Equal("Animation state \"Dance\" not found on Model (Animations/Test.json)", warnings[0]);
        Assert.Contains("\"Fly\"", warnings[1]);
        Assert.Equal(pose, arm.LocalRotation);
    }

    [Fact]
    public void UnknownState_WarnsOncePerPlayer()
    {
        var other = new SceneObject("Enemy").Add<AnimationPlayer>();
        other.animations = player.animations;
        // Both players share one AnimationSet, yet each warns for itself: one warning from the
        // first, one from the two calls on the other.
        player.Play("Dance");
        other.Play("Dance");
        other.Play("Dance");
        Assert.Equal(2, log.At(LogLevel.Warning).Count(w => w.StartsWith("Animation state \"Dance\"")));
    }

    /// <summary>
    /// A decoy with a matching method: a binding that ignored the component name could land here,
    /// and the exception would show it.
    /// </summary>
    sealed class OtherListener : Component
    {
        public void Ping() => throw new InvalidOperationException("the event was meant for the Listener");
    }

    sealed class Listener : Component
    {
        public readonly List<string> calls = [];
        public void Hit(int amount) => calls.Add($"Hit {amount}");
        public void Ping() => calls.Add("Ping");
    }

    [Fact]
    public void TimedEvents_CallTheirMethodsOncePerPass_WithTheArgument()
    {
        var onHips = hips.Owner.Add<Listener>();
        var onModel = player.Owner.Add<Listener>();
        // Hit is due at 0.25 s on the object at path Rig/hips; Ping, without a target, is due at
        // 0.5 s on the player's own object. The runs stop at 0.2, 0.3, 0.6 and 1.6 s, so the last
        // one covers the second pass, with events at 1.25 and 1.5 s.
        player.Play("Shout");
        Run(0.2f);
        Assert.Empty(onHips.calls);
        Run(0.1f);
        Assert.Equal(["Hit 7"], onHips.calls);
        Run(0.3f);
        Assert.Equal(["Ping"], onModel.calls);
        Run(1f);
        Assert.Equal(["Hit 7", "Hit 7"], onHips.calls);
        Assert.Equal(["Ping", "Ping"], onModel.calls);
    }

    [Fact]
    public void TimedEvents_NamingAComponentType_ReachTheNamedComponent_OrOneOutsideTheRig()
    {
        // The first event names a type found nowhere on the rig and gives no target, so it has to
        // reach a component elsewhere in the scene. The second gives both path and type, which
        // leaves one candidate on hips.
        player.animations = AnimationSet.Parse("""
        { "states": { "Cheer": { "length": 1.0, "events": [
            { "time": 0.1, "component": "CallRecorder", "method": "Take", "argument": 3 },
            { "time": 0.2, "target": "Rig/hips", "component": "Listener", "method": "Ping" } ] } } }
        """, "Animations/Cheer.json");
        hips.Owner.Add<OtherListener>(); // has Ping too, and comes first, but is not the named type
        var onHips = hips.Owner.Add<Listener>();
        player.Play("Cheer");
        var elsewhere = new SceneObject("SoundController").Add<Ui.CallRecorder>(); // another root, made after the player bound its events
        Run(0.3f);

        Assert.Equal(["int 3"], elsewhere.Calls);
        Assert.Equal(["Ping"], onHips.calls);
        Assert.Empty(log.At(LogLevel.Error));
    }

    [Fact]
    public void TimedEvent_ToAMissingMethod_IsLoggedOnceAsAnError()
    {
        player.Play("Shout");
        // Nothing here has a Hit or a Ping, so each of the two events gives one error, in time
        // order.
        Run(1.2f);
        var errors = log.At(LogLevel.Error);
        Assert.Equal(2, errors.Count);
        Assert.Contains("Hit(int)", errors[0]);
        Assert.Contains("state \"Shout\"", errors[0]);
    }

    [Fact]
    public void MissingBone_IsReportedOnce_AndTheOthersStillPlay()
    {
        // The old arm hangs below hips and goes with it, so the new arm right under Model is the
        // one to be found: bones are looked up by name, not by a fixed path. The warning names
        // hips although Idle, the state played, does not use it.
        Scene.DestroyNow(hips.Owner);
        var model = player.Owner;
        var lone = new SceneObject("arm");
        lone.Transform.SetParent(model.Transform, false);
        var fresh = model.Add<AnimationPlayer>();
        fresh.crossFade = 0f;
        fresh.animations = player.animations;
        // With the first player off, the pose checked below can only come from the new one.
        player.Enabled = false;
        fresh.Play("Idle");
        Run(0.25f);

        Assert.Single(log.At(LogLevel.Warning), w => w.Contains("\"hips\"") && w.Contains("not found below Model"));
        Near(Motion.FromEuler(new Vector3(45, 0, 0)), lone.Transform.LocalRotation);
    }

    [Fact]
    public void CrossFade_BlendsFromTheInterruptedPose()
    {
        player.crossFade = 0.2f;
        player.Play("Idle");
        Run(0.5f);
        Near(Motion.FromEuler(new Vector3(90, 0, 0)), arm.LocalRotation);
        player.Play("Wave");
        Run(0.1f);
        // The two poses, 90 degrees about x and 90 about z, lie 120 degrees apart. Half of the 0.2
        // s fade should leave roughly 60, and the wide range allows for an eased blend.
        float halfway = Motion.Angle(Motion.FromEuler(new Vector3(0, 0, 90)), arm.LocalRotation);
        Assert.InRange(halfway, 20f, 100f);
        Run(0.2f);
        Near(Motion.FromEuler(new Vector3(0, 0, 90)), arm.LocalRotation);
    }

    [Fact]
    public void Enabling_PlaysTheDefaultState()
    {
        var o = new SceneObject("Other");
        // Enabling is what starts the default state, so the set and the state name must be in
        // place before SetActive(true).
        o.SetActive(false);
        var p = o.Add<AnimationPlayer>();
        p.animations = player.animations;
        p.defaultState = "Wave";
        o.SetActive(true);
        Assert.Equal("Wave", p.CurrentState);

        var first = new SceneObject("First");
        first.SetActive(false);
        var q = first.Add<AnimationPlayer>();
        q.animations = player.animations;
        first.SetActive(true);
        // No defaultState was set on this player, and it starts "Idle".
        Assert.Equal("Idle", q.CurrentState);
    }
}
