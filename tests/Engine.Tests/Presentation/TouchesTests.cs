/*
 * Exercises three visual extras through the values a host would read: TryGetDisc for shadows,
 * ShakeOffset for the camera and DrawColor for flashes. Shadows are worked out when asked for,
 * whereas shakes and flashes run over time and need world steps. The helpers Caster and MainCamera
 * set explicit tuning values, and the expected numbers in the tests derive from those.
 * world.Touches decides which extras show, and the last test switches them.
 */
using System.Numerics;
using BlastArena.Engine.Hosting;

namespace BlastArena.Engine.Tests.Presentation;

/// <summary>Contact shadows, camera shake and hit flash: what each would have the host draw, and each switched off.</summary>
public sealed class TouchesTests : IDisposable
{
    const float Frame = 1f / 60f;
    readonly World world = new(new WorldSettings { Seed = 1, LogSinks = [] });

    public void Dispose() => world.Dispose();

    void Run(float seconds)
    {
        // The small margin keeps rounding in the summed t from adding one more step at the end.
        for (float t = 0; t < seconds - 1e-4f; t += Frame) world.Step(Frame);
    }

    static ShadowCaster Caster(Vector3 position, float scale = 1f)
    {
        var o = new SceneObject("Bomb");
        o.Transform.Position = position;
        o.Transform.LocalScale = new Vector3(scale);
        var c = o.Add<ShadowCaster>();
        (c.radius, c.darkness, c.fadeHeight) = (0.5f, 0.4f, 2f);
        return c;
    }

    /// <summary>
    /// Fading is linear in distance from the floor, up or down: at height 1 of a fade height of 2
    /// half remains, so darkness 0.4 becomes 0.2. The radius shrinks less, from 0.5 to 0.4, and
    /// also follows the object's scale.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.5f, 0.4f)]        // on the floor: full disc
    [InlineData(1f, 1f, 0.4f, 0.2f)]        // halfway up: smaller and lighter
    [InlineData(-1f, 1f, 0.4f, 0.2f)]       // sunk halfway into the floor: as faint as halfway up
    [InlineData(0f, 2f, 1f, 0.4f)]          // grown twice as large
    public void ShadowDisc_LiesOnTheFloorUnderTheCaster_ShrinkingAndFadingWithHeight(float height, float scale, float radius, float alpha)
    {
        var caster = Caster(new Vector3(3, height, -2), scale);

        Assert.True(caster.TryGetDisc(out var centre, out float r, out float a));
        // The disc keeps the caster's x and z but lies at y = 0, whatever the height.
        Assert.Equal(new Vector3(3, 0, -2), centre);
        Assert.Equal(radius, r, 3);
        Assert.Equal(alpha, a, 3);
    }

    /// <summary>
    /// At height 2 the linear fade has just reached zero, so the limit itself already counts as no
    /// shadow. TryGetDisc reports this by returning false, not by giving an empty disc.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f)]                    // at the fade height
    [InlineData(-2.5f, 1f)]                 // sunk out of sight
    [InlineData(0f, 0f)]                    // scaled to nothing (a hidden limb, an item before it grows)
    public void ShadowDisc_HighUpOrScaledToZero_IsNone(float height, float scale) =>
        Assert.False(Caster(new Vector3(0, height, 0), scale).TryGetDisc(out _, out _, out _));

    [Fact]
    public void ShadowCasters_AreListedWhileEnabled()
    {
        var host = new WorldHost(world);
        var caster = Caster(Vector3.Zero);
        Assert.Equal([caster], host.ShadowCasters.ToArray());
        caster.Owner.SetActive(false);
        Assert.True(host.ShadowCasters.IsEmpty);
    }

    (Camera camera, CameraBrain brain) MainCamera()
    {
        // Callers rely on this position when they choose shake points, since strength depends on
        // the distance from the camera at (0, 10, 10). The tag is what lets ShakeMain find the
        // brain.
        var o = new SceneObject("Main Camera") { Tag = "MainCamera" };
        o.Transform.Position = new Vector3(0, 10, 10);
        var camera = o.Add<Camera>();
        var brain = o.Add<CameraBrain>();
        (brain.shakeAmplitude, brain.shakeSeconds, brain.shakeRange) = (0.3f, 0.3f, 20f);
        world.Step(Frame);
        return (camera, brain);
    }

    // The largest view offset over the next `seconds`.
    float PeakShake(CameraBrain brain, float seconds)
    {
        // Takes the maximum over the steps because the offset varies from frame to frame, and a
        // single reading could catch it near zero. It advances the world, so any running shake has
        // moved on when it returns.
        float peak = 0f;
        for (float t = 0; t < seconds; t += Frame)
        {
            world.Step(Frame);
            peak = MathF.Max(peak, brain.ShakeOffset.Length());
        }
        return peak;
    }

    [Fact]
    public void Shake_OffsetsTheViewBriefly_NeverTheCameraTransform()
    {
        var (camera, brain) = MainCamera();
        brain.Shake(new Vector3(0, 0, 5));

        float peak = PeakShake(brain, 0.2f);
        // The upper bound is shakeAmplitude; the lower one asks for a visible shake from about
        // 11.2 units away, a little over half the range.
        Assert.InRange(peak, 0.05f, 0.3f);
        Assert.Equal(new Vector3(0, 10, 10), camera.Transform.Position);
        // Together with the 0.2 s above this makes 0.35 s, past the shake's 0.3 s, so the offset
        // must be exactly zero again.
        Run(0.15f);
        Assert.Equal(Vector3.Zero, brain.ShakeOffset);
    }

    [Fact]
    public void ShakeMain_ReachesTheMainCamerasBrain_AndIsHarmlessWithoutOne()
    {
        // No camera exists yet, so this call only has to return without throwing.
        CameraBrain.ShakeMain(Vector3.Zero);
        var (_, brain) = MainCamera();
        CameraBrain.ShakeMain(new Vector3(0, 10, 5));
        Assert.True(PeakShake(brain, 0.1f) > 0f);
    }

    /// <summary>
    /// Distances from the camera are 2, about 15.6 and about 41.2, against a range of 20. Each 0.4
    /// s measurement outlasts the 0.3 s shake, so one shake cannot leak into the next reading.
    /// </summary>
    [Fact]
    public void Shake_ScalesDownWithDistance_AndNothingBeyondTheRange()
    {
        var (_, brain) = MainCamera();
        brain.Shake(new Vector3(0, 10, 8));
        float near = PeakShake(brain, 0.4f);
        brain.Shake(new Vector3(0, 0, -2));
        float far = PeakShake(brain, 0.4f);
        brain.Shake(new Vector3(0, 0, -30));
        float beyond = PeakShake(brain, 0.4f);

        Assert.True(near > far * 1.5f && far > 0f, $"near {near}, far {far}");
        Assert.Equal(0f, beyond);
    }

    [Fact]
    public void Shake_AWeakerOneDuringAStrongOne_KeepsTheStrongOne()
    {
        var (_, brain) = MainCamera();
        brain.Shake(new Vector3(0, 10, 9));
        world.Step(Frame);
        // Reference peak for the strong shake, 1 unit from the camera, taken from one step after
        // its start. The run below then lets it die out completely.
        float alone = PeakShake(brain, 0.1f);
        Run(0.5f);

        brain.Shake(new Vector3(0, 10, 9));
        // Same single step as in the reference, so both peaks cover the same stretch of the shake.
        // That only works if the offset depends on the time since the shake began and not on the
        // world's clock.
        world.Step(Frame);
        // About 14.1 units away and so weaker; it must neither replace the running shake nor add
        // to it.
        brain.Shake(Vector3.Zero);
        float withWeaker = PeakShake(brain, 0.1f);

        Assert.True(alone > 0f);
        Assert.Equal(alone, withWeaker, 4);
    }

    [Fact]
    public void Flash_TurnsTheDrawnColourTowardWhiteForATenthOfASecond_TheColourStays()
    {
        var body = new SceneObject("Enemy");
        var limb = new SceneObject("Arm");
        // The renderer sits on a child, so FlashAll has to search below the object it is given.
        limb.Transform.SetParent(body.Transform, keepWorld: false);
        var r = limb.Add<ShapeRenderer>();
        r.color = new Color(0.8f, 0.1f, 0.1f);
        world.Step(Frame);

        ShapeRenderer.FlashAll(body);
        world.Step(Frame);
        // Green and blue start at 0.1, so passing 0.6 takes a strong pull toward white. Only
        // DrawColor may change; color keeps the set value, and the drawn colour returns to it.
        Assert.True(r.DrawColor.G > 0.6f && r.DrawColor.B > 0.6f, $"not flashing: {r.DrawColor}");
        Assert.Equal(new Color(0.8f, 0.1f, 0.1f), r.color);
        Run(0.1f);
        Assert.Equal(r.color, r.DrawColor);
    }

    [Fact]
    public void FlashAll_OnceWarm_AllocatesNothing()
    {
        var body = new SceneObject("Enemy");
        for (int i = 0; i < 3; i++) new SceneObject($"Limb{i}").Transform.SetParent(body.Transform, keepWorld: false);
        for (int i = 0; i < 3; i++) body.Transform.GetChild(i).Owner.Add<ShapeRenderer>();
        // The first call may allocate, so it is made before the count begins; the 100 calls after
        // it must not add a byte on this thread.
        ShapeRenderer.FlashAll(body);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) ShapeRenderer.FlashAll(body);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void EachTouch_SwitchedOff_ShowsNothing()
    {
        var caster = Caster(Vector3.Zero);
        var (_, brain) = MainCamera();
        var r = new SceneObject("Box").Add<ShapeRenderer>();
        r.color = new Color(0.2f, 0.2f, 0.2f);
        // Switched off after the caster, brain and renderer exist, so the setting has to act on
        // live components and not only on new ones.
        world.Touches = Touches.None;

        brain.Shake(new Vector3(0, 10, 9));
        r.Flash();
        Assert.Equal(0f, PeakShake(brain, 0.2f));
        Assert.Equal(r.color, r.DrawColor);
        Assert.False(caster.TryGetDisc(out _, out _, out _));

        // Turning on shadows alone brings the disc back at once, without a step, because
        // TryGetDisc looks at the setting when called.
        world.Touches = Touches.ContactShadows;
        Assert.True(caster.TryGetDisc(out _, out _, out _));
    }
}
