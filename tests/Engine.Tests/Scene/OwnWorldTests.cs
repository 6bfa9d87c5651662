/*
 * Tests pairs of worlds in which the second, made last, is the current one while an object of the
 * first is used. Objects are set up under the first world, often inactive so that their hooks
 * wait. The action then runs under the second world, and the assertions look for its effect in the
 * first and for no trace in the second.
 */
using System.Numerics;
using BlastArena.Engine.Hosting;
using BlastArena.Engine.Tests.Presentation;

namespace BlastArena.Engine.Tests;

/// <summary>Components work in the world they belong to, even when their hooks or calls run while another world is current.</summary>
public sealed class OwnWorldTests
{
    /// <summary>
    /// Without a capture the world gets no log sinks at all.
    /// </summary>
    static World NewWorld(LogCapture? log = null, int seed = 1) => new(new WorldSettings { Seed = seed, LogSinks = log == null ? [] : [log] });

    [Fact]
    public void CanvasAndPanel_EnabledAndShownWhileAnotherWorldIsCurrent_DrawAndAnimateInTheirOwnWorld()
    {
        using var mine = NewWorld();
        var canvas = new SceneObject("Canvas");
        // Kept inactive so that the enabling hooks first run after the other world has become
        // current.
        canvas.SetActive(false);
        canvas.Add<Canvas>();
        var panelObject = new SceneObject("Panel");
        panelObject.Transform.SetParent(canvas.Transform, keepWorld: false);
        panelObject.SetActive(false);
        panelObject.Add<UiRect>();
        panelObject.Add<UiImage>().Color = Color.White;
        var panel = panelObject.Add<UiPanel>();
        panel.Animation = UiPanelAnimation.Fade;
        var host = new WorldHost(mine);

        using var other = NewWorld();   // now current
        canvas.SetActive(true);
        panel.Show();
        // Steps of the other world must not advance the fade; the panel's own 30 frames, half a
        // second, have to complete it.
        for (int i = 0; i < 30; i++) other.Step(1f / 60f);
        for (int i = 0; i < 30; i++) mine.Step(1f / 60f);

        var item = Assert.Single(host.BuildUiDrawList().ToArray());
        Assert.Equal(1f, item.Color.A);
        Assert.Equal(0, new WorldHost(other).BuildUiDrawList().Length);
    }

    [Fact]
    public void ParticleEffect_CreatedWhileAnotherWorldIsCurrent_DrawsFromItsOwnRandomSource()
    {
        int expected;
        // The first number a fresh world with seed 5 yields, taken as the reference.
        using (NewWorld(seed: 5)) expected = Rng.Range(0, int.MaxValue);
        using var mine = NewWorld();
        var effect = new SceneObject("Effect");
        effect.SetActive(false);
        effect.Add<ParticleEffect>();

        using var other = NewWorld(seed: 5);   // now current
        effect.SetActive(true);

        // Had the effect drawn from the current world, this would be a later number of the
        // sequence and not the first.
        Assert.Equal(expected, Rng.Range(0, int.MaxValue));
    }

    [Fact]
    public void Camera_WhileAnotherWorldIsCurrent_MapsPointsOnItsOwnScreen()
    {
        using var mine = NewWorld();
        var camera = new SceneObject("Camera").Add<Camera>();
        new WorldHost(mine).SetScreenSize(100, 200);

        using var other = NewWorld();   // 540 × 960, current
        var point = camera.WorldToScreenPoint(new Vector3(0, 0, -5));
        var ray = camera.ScreenPointToRay(new Vector2(50, 100));

        // The point lies straight ahead of the camera, so it maps to the screen centre: (50, 100)
        // on 100 × 200. The current world's 540 × 960 would give (270, 480).
        Assert.Equal(new Vector2(50, 100), new Vector2(point.X, point.Y));
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), camera.ScreenToViewportPoint(new Vector3(50, 100, 0)));
        Assert.Equal(-Vector3.UnitZ, ray.Direction);
    }

    [Fact]
    public void AnimationPlayer_WarningWhileAnotherWorldIsCurrent_GoesToItsOwnLog()
    {
        var log = new LogCapture();
        var otherLog = new LogCapture();
        using var mine = NewWorld(log);
        var player = TestContent.BuildHumanoid().Transform.Find("Model")!.Owner.Add<AnimationPlayer>();
        player.animations = TestContent.HumanoidAnimations();

        using var other = NewWorld(otherLog);   // now current
        player.Play("NoSuchState");

        // The warning has to name the unknown state and reach the first world's sink; the second
        // capture must stay empty.
        Assert.Contains(log.Lines, l => l.Text.Contains("NoSuchState"));
        Assert.Empty(otherLog.Lines);
    }
}
