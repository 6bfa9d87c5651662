/*
 * Opens real windows and checks what they draw, what they allocate and when they read input.
 * Picture tests build a scene through Render and compare single pixels of a captured frame with an
 * expected colour or range. Allocation tests run past the warm-up and require BytesPerFrame to be
 * zero. The scene helpers add objects to the world made last, so a world must exist before they
 * are called.
 */
using System.Numerics;
using BlastArena.Engine;

namespace BlastArena.Desktop.Tests;

// One window at a time: the native window layer is process-wide.
[CollectionDefinition(nameof(WindowCollection), DisableParallelization = true)]
public sealed class WindowCollection;

[Collection(nameof(WindowCollection))]
public sealed class WindowTests
{
    /// <summary>
    /// As bytes this is (51, 102, 153), unlike the red, white and blue of the shapes, so an
    /// uncovered pixel is easy to tell.
    /// </summary>
    static readonly Engine.Maths.Color Sky = new(0.2f, 0.4f, 0.6f);

    sealed class Frame(byte[] pixels, int width, int height)
    {
        public int Width => width;
        public int Height => height;

        /// <summary>The pixel at window coordinates (top-left origin).</summary>
        public (int R, int G, int B) At(int x, int y)
        {
            // Four bytes per pixel, row by row from the top: in a window 540 wide, (5, 5) starts
            // at (5 × 540 + 5) × 4 = 10820. The fourth byte is not read.
            int i = (y * width + x) * 4;
            return (pixels[i], pixels[i + 1], pixels[i + 2]);
        }
    }

    /// <summary>
    /// Builds a scene in a new world, draws two frames and returns the second. World and window are
    /// closed on return, so calls can follow one another; the Frame keeps only the pixel array.
    /// </summary>
    static Frame Render(Action build)
    {
        using var world = new World(new WorldSettings { LogSinks = [] });
        // Must come after the world is made, because the scene objects join the current world.
        build();
        using var host = new DesktopHost(world, new HostOptions { Frames = 1 });
        host.RunFrameAndCapture(out _, out _);
        var pixels = host.RunFrameAndCapture(out int w, out int h);
        return new Frame(pixels, w, h);
    }

    /// <summary>
    /// The camera keeps its default rotation and looks along -Z, so at z = 4 it faces a shape at
    /// the origin.
    /// </summary>
    static void CameraAt(Vector3 position)
    {
        var camera = new SceneObject("Camera").Add<Engine.Presentation.Camera>();
        camera.Transform.Position = position;
        camera.clearColor = Sky;
    }

    /// <summary>
    /// Rounds to the nearest byte, so that the clear colour can be compared exactly with a captured
    /// pixel.
    /// </summary>
    static (int, int, int) Bytes(Engine.Maths.Color c) => ((int)MathF.Round(c.R * 255), (int)MathF.Round(c.G * 255), (int)MathF.Round(c.B * 255));

    [DisplayFact]
    public void WindowsOneAfterAnother_EachOpensAndDraws()
    {
        // A virtual display resets when its last client leaves; a window opened just after another closed used to
        // meet that reset and come up without a GL context.
        for (int i = 0; i < 8; i++)
        {
            var frame = Render(() => CameraAt(new Vector3(0, 0, 4)));
            Assert.Equal(Bytes(Sky), frame.At(5, 5));
        }
    }

    [DisplayFact]
    public void RedBoxInFrontOfTheCamera_IsRedAtTheCentre_ClearColourAtACorner()
    {
        var frame = Render(() =>
        {
            CameraAt(new Vector3(0, 0, 4));
            var box = new SceneObject("Box").Add<ShapeRenderer>();
            box.color = new Engine.Maths.Color(0.9f, 0.1f, 0.1f);
        });

        Assert.Equal((540, 960), (frame.Width, frame.Height));
        // (270, 480) is the centre of the 540 × 960 window.
        var (r, g, b) = frame.At(270, 480);
        // Limits instead of exact values, because the lit face need not show the box's own colour;
        // the clear colour at the corner is compared exactly.
        Assert.True(r > 140 && g < 90 && b < 90, $"centre pixel ({r}, {g}, {b}) is not red");
        Assert.Equal(Bytes(Sky), frame.At(5, 5));
    }

    [DisplayFact]
    public void ImageAnchoredTopLeft_IsDrawnThereAtTheCanvasScale()
    {
        var frame = Render(() =>
        {
            CameraAt(Vector3.Zero);
            var canvas = new SceneObject("Canvas");
            canvas.Add<Canvas>();
            var element = new SceneObject("Badge");
            element.Transform.SetParent(canvas.Transform, keepWorld: false);
            var rect = element.Add<UiRect>();
            // The UI's Y axis points up, so (0, 1) is the top-left corner; using it as the pivot
            // too makes the image grow right and down from there.
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0, 1);
            rect.SizeDelta = new Vector2(200, 100);            // canvas units; 540 × 960 is half of 1080 × 1920
            element.Add<UiImage>().Color = Engine.Maths.Color.White;
        });

        // At half scale the badge covers 100 × 50 pixels: (50, 25) is its middle and (98, 48) lies
        // just inside the far corner, while (103, 25) and (50, 53) are just outside.
        Assert.Equal((255, 255, 255), frame.At(50, 25));
        Assert.Equal((255, 255, 255), frame.At(98, 48));
        Assert.Equal(Bytes(Sky), frame.At(103, 25));
        Assert.Equal(Bytes(Sky), frame.At(50, 53));
    }

    static ShapeRenderer TranslucentBox(string name, float z, Engine.Maths.Color color)
    {
        var box = new SceneObject(name).Add<ShapeRenderer>();
        box.Transform.Position = new Vector3(0, 0, z);
        box.color = color;
        return box;
    }

    // A near red box and a far blue one, both translucent and in that scene order: the near one is
    // drawn first, so its depth hides the far one. Shown after a window that drew the far colour
    // first, the frame must be the same as in a fresh window.
    [DisplayFact]
    public void TranslucentShapes_AfterEarlierFramesShowedOthers_DrawInSceneOrderAsInAFreshWindow()
    {
        var red = new Engine.Maths.Color(0.9f, 0.1f, 0.1f, 0.6f);
        var blue = new Engine.Maths.Color(0.1f, 0.1f, 0.9f, 0.6f);
        void NearRedThenFarBlue()
        {
            TranslucentBox("Near", 1f, red);
            TranslucentBox("Far", -1f, blue);
        }
        // The reference picture: the same two boxes in a window that has drawn nothing else.
        var fresh = Render(() =>
        {
            CameraAt(new Vector3(0, 0, 4));
            NearRedThenFarBlue();
        });

        using var world = new World(new WorldSettings { LogSinks = [] });
        CameraAt(new Vector3(0, 0, 4));
        // Has the same colour and place as the far box, so this window meets blue before red.
        var earlier = TranslucentBox("Earlier", -1f, blue);
        using var host = new DesktopHost(world, new HostOptions { Frames = 1 });
        host.RunFrameAndCapture(out _, out _);
        // Hidden, not destroyed: it no longer draws, but the window has already handled its
        // colour.
        earlier.Owner.SetActive(false);
        NearRedThenFarBlue();
        // One frame is dropped before the capture, as Render does, so both pictures come from the
        // second frame of their scene.
        host.RunFrameAndCapture(out _, out _);
        var after = new Frame(host.RunFrameAndCapture(out int w, out int h), w, h);

        Assert.Equal(fresh.At(270, 480), after.At(270, 480));
    }

    [DisplayFact]
    public void FpsReport_OfABox_CountsOneDrawOfTwelveTriangles()
    {
        using var world = new World(new WorldSettings { LogSinks = [] });
        CameraAt(new Vector3(0, 0, 4));
        new SceneObject("Box").Add<ShapeRenderer>();
        // Three frames past the warm-up give the report something to measure.
        using var host = new DesktopHost(world, new HostOptions { Frames = DesktopHost.WarmUpFrames + 3, FpsReport = true });
        var output = new StringWriter();

        Assert.Equal(0, host.Run(output, TextWriter.Null));
        // Six faces of two triangles each make twelve, and a single box needs one draw call.
        Assert.Contains("1 draw calls, 12 triangles", output.ToString());
        Assert.True(host.FramesPerSecond > 0);
    }

    // A white floor seen from above with a caster standing on it at the centre of the view.
    static void FloorWithCasterAt(Vector3 position)
    {
        var camera = new SceneObject("Camera").Add<Engine.Presentation.Camera>();
        camera.Transform.Position = new Vector3(0, 10, 0);
        // The view points straight down, so the usual up direction would be parallel to it; -Z is
        // given instead and becomes the top of the picture.
        camera.Transform.LookAt(Vector3.Zero, -Vector3.UnitZ);
        camera.clearColor = Sky;
        var floor = new SceneObject("Floor").Add<ShapeRenderer>();
        (floor.shape, floor.size, floor.color) = (Shape.Plane, new Vector3(20, 1, 20), Engine.Maths.Color.White);
        var bomb = new SceneObject("Bomb");
        bomb.Transform.Position = position;
        var caster = bomb.Add<ShadowCaster>();
        (caster.radius, caster.darkness) = (1.5f, 0.6f);
    }

    [DisplayTheory]
    [InlineData(Touches.All, true)]
    [InlineData(Touches.None, false)]
    public void ContactShadow_DarkensTheFloorUnderTheCaster_UnlessSwitchedOff(Touches touches, bool dark)
    {
        var frame = Render(() =>
        {
            // Set before the scene is built, inside the callback, because the world to change is
            // the one Render has just made.
            World.Current.Touches = touches;
            FloorWithCasterAt(Vector3.Zero);
        });

        var (r, g, b) = frame.At(270, 480);
        // Dark means that all three channels are below 200; without the shadow the white floor
        // must fail that test.
        Assert.Equal(dark, r < 200 && g < 200 && b < 200);
        // This pixel is 360 rows above the centre, well outside the disc, and shows that the
        // shadow darkens its own place and not the whole floor.
        Assert.True(frame.At(270, 120).R > 230, "the floor away from the disc is not white");
    }

    [DisplayFact]
    public void HitFlash_DrawsTheShapeNearWhite()
    {
        var frame = Render(() =>
        {
            CameraAt(new Vector3(0, 0, 4));
            var box = new SceneObject("Box").Add<ShapeRenderer>();
            box.color = new Engine.Maths.Color(0.9f, 0.1f, 0.1f);
            // Ten seconds is far longer than the two frames drawn, so the flash is still on when
            // the picture is taken.
            box.Flash(seconds: 10f);
        });

        var (r, g, b) = frame.At(270, 480);
        // The same box without a flash has green and blue below 90, so values above 110 can only
        // come from the flash.
        Assert.True(r > 150 && g > 110 && b > 110, $"centre pixel ({r}, {g}, {b}) is not flashing");
    }

    [DisplayFact]
    public void SteadyFrames_OfShapesShadowsParticlesAndText_AllocateNothing()
    {
        using var world = new World(new WorldSettings { LogSinks = [] });
        FloorWithCasterAt(new Vector3(0, 0.5f, 0));
        foreach (var shape in (Shape[])[Shape.Sphere, Shape.Capsule, Shape.Cylinder, Shape.Box])
        {
            var r = new SceneObject(shape.ToString()).Add<ShapeRenderer>();
            r.shape = shape;
            // The shape's enum value sets X, which places the shapes side by side.
            r.Transform.Position = new Vector3((int)shape - 2, 0.5f, 0);
        }
        // A looping effect keeps emitting, so new particles are part of the steady frames being
        // measured.
        var sparks = new SceneObject("Sparks").Add<ParticleEffect>();
        (sparks.looping, sparks.rate) = (true, 200f);
        var canvas = new SceneObject("Canvas");
        canvas.Add<Canvas>();
        var label = new SceneObject("Label");
        label.Transform.SetParent(canvas.Transform, keepWorld: false);
        label.Add<UiRect>().SizeDelta = new Vector2(400, 100);
        label.Add<UiText>().Text = "Level 1";
        using var host = new DesktopHost(world, new HostOptions { Frames = DesktopHost.WarmUpFrames + 60 });

        host.Run(TextWriter.Null, TextWriter.Null);
        Assert.Equal(0, host.BytesPerFrame);
    }

    // A ball that moves between far (the coarsest mesh) and near (full detail), both seen in the
    // warm-up, then staying at each longer than an unused group is kept, as shapes do under an
    // orbiting camera.
    [DisplayFact]
    public void SteadyFrames_OfABallMovingBetweenDetailLevels_AllocateNothing()
    {
        // The ball is far in frames 0 to 29, near from 30 to 159, far from 160 to 289, and so on,
        // 30 + 4 × 130 = 550 frames in all. With the camera at z = 4 the two distances are 104 and
        // 9.
        const int FarFirst = 30, Stay = 130;
        using var world = new World(new WorldSettings { LogSinks = [] });
        CameraAt(new Vector3(0, 0, 4));
        var ball = new SceneObject("Ball").Add<ShapeRenderer>();
        ball.shape = Shape.Sphere;
        using var host = new DesktopHost(world, new HostOptions
        {
            Frames = FarFirst + 4 * Stay,
            Input = _ => ball.Transform.Position = new Vector3(0, 0, Clock.Frame < FarFirst || (Clock.Frame - FarFirst) / Stay % 2 == 1 ? -100f : -5f),
        });

        host.Run(TextWriter.Null, TextWriter.Null);
        Assert.Equal(0, host.BytesPerFrame);
    }

    // A box hit now and then: each flash draws it in another colour for a moment, and the flash
    // colour's group is dropped between hits. The first hit falls in the warm-up.
    [DisplayFact]
    public void SteadyFrames_OfABoxFlashingNowAndThen_AllocateNothing()
    {
        const int Every = 190;
        using var world = new World(new WorldSettings { LogSinks = [] });
        CameraAt(new Vector3(0, 0, 4));
        var box = new SceneObject("Box").Add<ShapeRenderer>();
        box.color = new Engine.Maths.Color(0.9f, 0.1f, 0.1f);
        using var host = new DesktopHost(world, new HostOptions
        {
            Frames = DesktopHost.WarmUpFrames + 3 * Every,
            Input = _ =>
            {
                // Hits fall on frames 10, 200, 390 and so on; the first one takes the one-time
                // allocations during the warm-up.
                if (Clock.Frame % Every == 10) box.Flash();
            },
        });

        host.Run(TextWriter.Null, TextWriter.Null);
        Assert.Equal(0, host.BytesPerFrame);
    }

    [DisplayFact]
    public void Input_RunsOncePerFrameBeforeTheWorldSteps_ItsEventsReachThatFrame()
    {
        using var world = new World(new WorldSettings { LogSinks = [] });
        CameraAt(new Vector3(0, 0, 4));
        var framesSeen = new List<long>();
        var downs = new List<long>();
        Fingers.Down += _ => downs.Add(Clock.Frame);
        using var window = new DesktopHost(world, new HostOptions
        {
            Frames = 3,
            Input = host =>
            {
                framesSeen.Add(Clock.Frame);
                // Input runs before the step, so the clock still shows 1 here; the step then moves
                // it to 2, the frame in which the Down event arrives.
                if (Clock.Frame == 1) host.Feed(new Engine.Hosting.InputEvent(Engine.Hosting.InputEventKind.Down, 0, new Vector2(10, 10)));
            },
        });

        window.Run(TextWriter.Null, TextWriter.Null);
        Assert.Equal([0L, 1L, 2L], framesSeen);
        Assert.Equal([2L], downs);
    }

    // A notice that stays is drawn every frame: an error panel over the HUD, a toast at the bottom, the sky elsewhere.
    [DisplayTheory]
    [InlineData(true, 500, 30)]
    [InlineData(false, 270, 935)]
    public void Notice_DrawnOverTheGame_WhereItBelongsAndWithoutAllocatingWhileItStays(bool isError, int x, int y)
    {
        using var world = new World(new WorldSettings { LogSinks = [] });
        CameraAt(new Vector3(0, 0, 4));
        // Made once, so the Notice callback returns the same object each frame; a new one per call
        // would itself allocate.
        var notice = isError
            ? new HostNotice("content not reloaded", ["Level/Level7.json: object \"Level7/Enemies/Grey\": component EnemyCs: field \"idEnemy\": kind 9 has no HUD icon slot; the kinds are 1 (red), 2 (violet), 3 (yellow) and 4 (grey)", "1 error"], true)
            : new HostNotice("reloaded", ["Level/Level7.json"], false);
        using var host = new DesktopHost(world, new HostOptions { Frames = DesktopHost.WarmUpFrames + 30, Notice = () => notice });

        host.Run(TextWriter.Null, TextWriter.Null);
        Assert.Equal(0, host.BytesPerFrame);
        // The host is still open after Run, so one more frame can be drawn and captured with the
        // notice in it.
        var frame = new Frame(host.RunFrameAndCapture(out int w, out int h), w, h);

        var (r, g, b) = frame.At(x, y);
        // The error panel is a dark red near the top, while the toast is dark in all three
        // channels near the bottom of the 960 rows.
        Assert.True(isError ? r > 90 && g < 60 && b < 60 : r < 80 && g < 80 && b < 80, $"pixel ({r}, {g}, {b}) at ({x}, {y}) is not the {(isError ? "error panel" : "toast")}");
        // The same column far from the notice must show plain sky: row 900 below the panel, row
        // 600 above the toast.
        Assert.Equal(Bytes(Sky), frame.At(x, isError ? 900 : 600));
    }
}
