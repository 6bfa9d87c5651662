/*
 * Checks the lists of renderers and lights that the world's presentation keeps for drawing, and
 * the values a renderer or light hands over. Components join a list when they become enabled on an
 * active object and leave it when disabled, deactivated or destroyed; no step is needed in
 * between. The order is that of enabling, so a renderer that returns goes to the end. Tests read
 * the list directly or through WorldHost.Shapes.
 */
using System.Numerics;

namespace BlastArena.Engine.Tests.Presentation;

public sealed class RegistryTests : IDisposable
{
    readonly World world = new(new WorldSettings { Seed = 1, LogSinks = [] });

    public void Dispose() => world.Dispose();

    [Fact]
    public void Renderers_AreListedWhileEnabledOnActiveObjects()
    {
        var renderers = world.presentation.renderers;
        var box = new SceneObject("Box").Add<ShapeRenderer>();
        var ball = new SceneObject("Ball").Add<ShapeRenderer>();
        Assert.Equal([box, ball], renderers.Span.ToArray());

        // Two different ways out, deactivating the owner and disabling the component, must both
        // empty the list.
        box.Owner.SetActive(false);
        ball.Enabled = false;
        Assert.Empty(renderers.Span.ToArray());

        box.Owner.SetActive(true);
        Scene.DestroyNow(box.Owner);
        Assert.Empty(renderers.Span.ToArray());
    }

    [Fact]
    public void Renderers_LeavingAndJoiningInAnyOrder_StayInEnablingOrder()
    {
        var r = new ShapeRenderer[6];
        for (int i = 0; i < r.Length; i++) r[i] = new SceneObject($"R{i}").Add<ShapeRenderer>();
        var host = new BlastArena.Engine.Hosting.WorldHost(world);

        r[1].Enabled = false;
        r[4].Owner.SetActive(false);
        Assert.Equal([r[0], r[2], r[3], r[5]], host.Shapes.ToArray());

        // From 0, 2, 3, 5: enabling 1 appends it, destroying 0 and disabling 3 remove them, and
        // activating 4 appends it, which gives 2, 5, 1, 4.
        r[1].Enabled = true;
        Scene.DestroyNow(r[0].Owner);
        r[3].Enabled = false;
        // Disabling twice must count once; a second removal must not take out another entry or
        // upset the order.
        r[3].Enabled = false;
        r[4].Owner.SetActive(true);
        Assert.Equal([r[2], r[5], r[1], r[4]], host.Shapes.ToArray());

        r[2].Enabled = false;
        r[3].Enabled = true;
        Assert.Equal([r[5], r[1], r[4], r[3]], host.Shapes.ToArray());
    }

    /// <summary>Headless nobody reads the list, which once grew by every renderer that was ever enabled.</summary>
    [Fact]
    public void Renderers_EnabledAndDisabledForLongWithoutADraw_DoNotGrowTheList()
    {
        var r = new ShapeRenderer[20];
        for (int i = 0; i < r.Length; i++) r[i] = new SceneObject($"R{i}").Add<ShapeRenderer>();
        void Churn(int times)
        {
            for (int n = 0; n < times; n++)
            {
                r[n % r.Length].Enabled = false;
                r[n % r.Length].Enabled = true;
            }
        }

        // Warm-up: each of the 20 renderers goes through 50 rounds, so buffers reach their lasting
        // size before allocation is measured.
        Churn(1000);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Churn(10_000);

        // Nothing has read the list so far, so leftover entries must be cleared by enabling and
        // disabling themselves; relying on a read would let the buffer grow and allocate.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(20, world.presentation.renderers.Span.Length);
    }

    [Fact]
    public void DrawMatrix_AppliesTheSizeThenThePlacement()
    {
        var o = new SceneObject("Crate");
        o.Transform.Position = new Vector3(1, 2, 3);
        o.Transform.LocalScale = new Vector3(2, 2, 2);
        var r = o.Add<ShapeRenderer>();
        r.size = new Vector3(0.5f, 1f, 0.25f);
        // The unit cube's corner times size is (0.25, 0.5, 0.125), doubled by the scale to (0.5,
        // 1, 0.25), then moved by (1, 2, 3). Applying the position before the scale would double
        // it too.
        var corner = Vector3.Transform(new Vector3(0.5f, 0.5f, 0.5f), r.DrawMatrix);
        Assert.Equal(new Vector3(1.5f, 3f, 3.25f), corner);
    }

    [Fact]
    public void Light_ShinesAlongItsForward_AndIsListed()
    {
        var o = new SceneObject("Sun");
        // The 0.0001 keeps the direction from lying exactly on the vertical axis, yet shifts it
        // far less than the 1e-3 tolerance below.
        o.Transform.LookAt(new Vector3(0, -1, 0.0001f));
        var light = o.Add<Light>();
        Assert.Single(world.presentation.lights);
        Assert.True(Vector3.Distance(new Vector3(0, -1, 0), light.Direction) < 1e-3f);
    }
}
