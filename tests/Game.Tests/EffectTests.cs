/*
 * Checks that played effects appear, follow and remove themselves, and that LookCam turns an
 * object toward the camera. The effect tests take their templates from EffectManager.Ins in a
 * started session and find the clone through its AutoDes component. The axis test needs only a
 * bare World.
 */
namespace BlastArena.Game.Tests;

public class EffectTests
{
    [Theory]
    [InlineData(nameof(EffectManager.effBombPf))]
    [InlineData(nameof(EffectManager.effAppearHp))]
    [InlineData(nameof(EffectManager.effRehibilitate))]
    [InlineData(nameof(EffectManager.effAppearBomb))]
    [InlineData(nameof(EffectManager.effBloodPlayer))]
    [InlineData(nameof(EffectManager.effBloodRed))]
    [InlineData(nameof(EffectManager.effBloodYellow))]
    [InlineData(nameof(EffectManager.effBloodViolet))]
    public void Effect_Played_StaysWherePlacedPlaysAndRemovesItself(string field)
    {
        using var game = GameSession.Started();
        // Attribute arguments must be constants, so each row carries a field name and the template
        // is read by reflection; nameof makes a renamed field fail at compile time.
        var template = (Template)typeof(EffectManager).GetField(field)!.GetValue(EffectManager.Ins)!;
        var at = new Vector3(1f, 0.5f, 2f);
        int before = Scene.FindAll<AutoDes>().Count;

        Effect.Play(template, at);
        game.Step();

        // The last AutoDes found is taken as the new clone; the count on the next line confirms
        // that exactly one was added.
        var clone = Scene.FindAll<AutoDes>()[^1].Owner;
        Assert.Equal(before + 1, Scene.FindAll<AutoDes>().Count);
        Assert.Equal(at, clone.Transform.Position);
        Assert.True(clone.ActiveInHierarchy);
        Assert.True(clone.Get<ParticleEffect>().IsAlive(true));
        // The lifetime comes from the clone itself, so each effect is held to its own duration
        // plus a small margin.
        game.StepSeconds(clone.Get<AutoDes>().timeDes + 0.05f);
        Assert.False(clone.IsAlive());
    }

    [Fact]
    public void Effect_PlayedOnTheHealthPickup_MovesWithThePlayer()
    {
        using var game = GameSession.Started();
        var player = game.Player;

        Effect.PlayOn(EffectManager.Ins.effRehibilitate!, player.Transform);
        var clone = player.Owner.GetInChildren<AutoDes>()!.Owner;
        // No step follows this move: the clone hangs below the player in the hierarchy and must
        // have moved along at once.
        player.Transform.Position += new Vector3(1f, 0f, 0f);

        Assert.Equal(player.Transform.Position, clone.Transform.Position);
    }

    [Theory]
    [InlineData(0f, -10f, 0f)]
    [InlineData(3f, -5f, -4f)]
    [InlineData(-2f, 1f, 2f)]
    public void Billboard_OffsetFromTheCamera_TurnsItsForwardAxisToTheCamera(float x, float y, float z)
    {
        using var game = GameSession.Started();
        var camera = Camera.Main!.Transform;
        var billboard = new SceneObject("Billboard");
        billboard.Transform.Position = camera.Position + new Vector3(x, y, z);
        billboard.Add<LookCam>();

        game.Step();

        var toCamera = Vector3.Normalize(camera.Position - billboard.Transform.Position);
        Assert.True(Vector3.Distance(toCamera, billboard.Transform.Forward) < 1e-3f, $"forward {billboard.Transform.Forward}, to camera {toCamera}");
        // Straight below the camera the forward axis points along world up, which therefore cannot
        // settle the roll; the object's up must then be negative z.
        if (x == 0f && z == 0f) Assert.True(Vector3.Distance(-Vector3.UnitZ, billboard.Transform.Up) < 1e-3f, $"up {billboard.Transform.Up}");
    }

    /// <summary>
    /// The last row casts 6, a value beyond the named directions tested above it, and expects the
    /// up vector as the fallback.
    /// </summary>
    [Theory]
    [InlineData(LookCam.Axis.up, 0f, 1f, 0f)]
    [InlineData(LookCam.Axis.down, 0f, -1f, 0f)]
    [InlineData(LookCam.Axis.left, -1f, 0f, 0f)]
    [InlineData(LookCam.Axis.right, 1f, 0f, 0f)]
    [InlineData(LookCam.Axis.forward, 0f, 0f, 1f)]
    [InlineData(LookCam.Axis.back, 0f, 0f, -1f)]
    [InlineData((LookCam.Axis)6, 0f, 1f, 0f)]
    public void GetAxis_Value_IsTheWorldVectorOfThatName(LookCam.Axis axis, float x, float y, float z)
    {
        using var world = new World(new WorldSettings { LogSinks = [] });
        Assert.Equal(new Vector3(x, y, z), new SceneObject("B").Add<LookCam>().GetAxis(axis));
    }
}
