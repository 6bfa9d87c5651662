using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BlastArena.Engine;
using BlastArena.Engine.Hosting;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BlastArena.Desktop;

/// <summary>
/// The window around a world: each frame it feeds the mouse in, steps the world with the real
/// frame time (unless paused), draws the scene, the UI and the overlays, and pumps the audio.
/// Escape pauses by not stepping; F11 switches full screen.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    /// <summary>Title of the window.</summary>
    public const string Title = "Blast Arena";
    /// <summary>Seconds of one frame with <see cref="HostOptions.FixedStep"/>, and of a frame whose real time reads zero.</summary>
    public const float FixedFrameSeconds = 1f / 60f;
    const float MaxFrameSeconds = 0.25f;

    readonly World world;
    readonly WorldHost host;
    readonly HostOptions options;
    readonly TextureCache textures;
    readonly TextDrawer text;
    readonly SceneRenderer scene;
    readonly UiRenderer ui;
    readonly AudioOut audio;
    readonly InputFeed input = new();
    readonly FrameStats stats = new();
    readonly NoticeDrawer notices;
    bool paused;
    long drawTicks;      // time of the last Draw, taken out of the simulation's share

    /// <summary>Opens the window (540 × 960, resizable) for <paramref name="world"/>; check <see cref="Display.IsUsable"/> first.</summary>
    public DesktopHost(World world, HostOptions options)
    {
        this.world = world;
        host = new WorldHost(world);
        this.options = options;
        NativeHeap.KeepFreedMemory();
        unsafe { SetTraceLogCallback(&OnNativeLog); }
        SetConfigFlags(ConfigFlags.ResizableWindow);
        // A replay's screen is the recorded one: the window opens at that size and the world keeps it.
        InitWindow(options.Replay ? Screen.Width : 540, options.Replay ? Screen.Height : 960, Title);
        SetWindowMinSize(180, 320);
        SetExitKey(KeyboardKey.Null);
        // A counted run (a screenshot) goes as fast as it can; play and replays keep the display's pace.
        SetTargetFPS(options.Frames == null || options.Replay ? GetMonitorRefreshRate(GetCurrentMonitor()) : 0);
        world.MakeCurrent();
        world.MarksOn = options.Marks;
        host.DrawFrame = Draw;
        if (!options.Replay) host.SetScreenSize(GetScreenWidth(), GetScreenHeight());
        textures = new TextureCache();
        text = new TextDrawer();
        scene = new SceneRenderer(textures);
        ui = new UiRenderer(textures, text);
        notices = new NoticeDrawer(text);
        audio = new AudioOut();
    }

    /// <summary>Frames at the start of a run that the frame figures leave out: the JIT and the driver's caches warm up.</summary>
    public const int WarmUpFrames = FrameStats.WarmUpFrames;

    /// <summary>Frames per second over the frames run so far, leaving out the warm-up; 0 before any.</summary>
    public double FramesPerSecond => stats.FramesPerSecond;

    /// <summary>Percent of the frame time spent stepping the world (drawing excluded), leaving out the warm-up.</summary>
    public double SimulationPercent => stats.SimulationPercent;

    /// <summary>Managed bytes allocated per frame on this thread, leaving out the warm-up.</summary>
    public double BytesPerFrame => stats.BytesPerFrame;

    /// <summary>Runs until the window closes or the frame count is reached; returns the exit code.</summary>
    public int Run(TextWriter output, TextWriter errors)
    {
        int frame = 0;
        while (!WindowShouldClose())
        {
            RunFrame();
            if (options.Frames is int n && ++frame >= n) break;
        }
        if (options.Screenshot is { } path && !SaveScreenshot(path, errors)) return 1;
        if (options.FpsReport) output.WriteLine(stats.Report());
        return 0;
    }

    /// <summary>One frame; its order is the host's timing contract.</summary>
    void RunFrame()
    {
        long start = Stopwatch.GetTimestamp();
        HandleWindowKeys();
        FollowWindowSize();
        float delta = options.FixedStep ? FixedFrameSeconds : Math.Clamp(GetFrameTime(), 0f, MaxFrameSeconds);
        if (paused) Draw();
        else
        {
            options.BeforeStep?.Invoke();
            if (options.Input != null) options.Input(host);
            else if (!options.Replay) input.Feed(host);
            long stepStart = Stopwatch.GetTimestamp();
            drawTicks = 0;
            world.Step(delta > 0f ? delta : FixedFrameSeconds);        // draws in its step 6
            stats.AddSimulation(Stopwatch.GetElapsedTime(stepStart) - TimeSpan.FromTicks(drawTicks));
        }
        audio.Pump(host);
        textures.Sweep();
        stats.AddFrame(Stopwatch.GetElapsedTime(start), GetFrameTime());
    }

    void HandleWindowKeys()
    {
        if (IsKeyPressed(KeyboardKey.Escape)) paused = !paused;
        if (IsKeyPressed(KeyboardKey.F11)) ToggleBorderlessWindowed();
    }

    void FollowWindowSize()
    {
        if (options.Replay) return;
        int w = GetScreenWidth(), h = GetScreenHeight();
        if (w > 0 && h > 0 && (w != Screen.Width || h != Screen.Height)) host.SetScreenSize(w, h);
    }

    void Draw()
    {
        long start = Stopwatch.GetTimestamp();
        stats.StartLaps();
        BeginDrawing();
        scene.Draw(host, stats);
        ui.Draw(host, stats.Counters);
        if (paused) DrawPauseOverlay();
        if (options.Notice?.Invoke() is { } notice) notices.Draw(notice, GetScreenWidth(), GetScreenHeight());
        if (options.ShowFps) DrawFps();
        Rlgl.DrawRenderBatchActive();
        stats.Lap(FramePhase.Ui);
        EndDrawing();
        stats.Lap(FramePhase.Swap);
        drawTicks = Stopwatch.GetElapsedTime(start).Ticks;
    }

    void DrawPauseOverlay()
    {
        int w = GetScreenWidth(), h = GetScreenHeight();
        DrawRectangle(0, 0, w, h, new Raylib_cs.Color(0, 0, 0, 140));
        float size = MathF.Max(24f, h * 0.05f);
        var label = text.Measure("Paused", size);
        text.Draw("Paused", new Vector2((w - label.X) * 0.5f, (h - label.Y) * 0.5f), size, Raylib_cs.Color.White);
        float small = size * 0.45f;
        var hint = text.Measure("Esc to resume", small);
        text.Draw("Esc to resume", new Vector2((w - hint.X) * 0.5f, (h + label.Y) * 0.5f + small), small, new Raylib_cs.Color(220, 220, 220, 255));
    }

    void DrawFps()
    {
        var line = stats.Overlay();
        text.Draw(line, new Vector2(9, 9), 18, new Raylib_cs.Color(0, 0, 0, 160));
        text.Draw(line, new Vector2(8, 8), 18, Raylib_cs.Color.White);
    }

    /// <summary>Steps and draws one frame, then returns the window's pixels (RGBA, top row first).</summary>
    internal unsafe byte[] RunFrameAndCapture(out int width, out int height)
    {
        RunFrame();
        var image = LoadImageFromScreen();
        try
        {
            ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            width = image.Width;
            height = image.Height;
            return new ReadOnlySpan<byte>(image.Data, width * height * 4).ToArray();
        }
        finally { UnloadImage(image); }
    }

    static bool SaveScreenshot(string path, TextWriter errors)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(folder))
        {
            errors.WriteLine($"blast-arena: cannot write the screenshot '{full}': the folder '{folder}' does not exist");
            return false;
        }
        var image = LoadImageFromScreen();
        bool written = ExportImage(image, full);
        UnloadImage(image);
        if (!written) errors.WriteLine($"blast-arena: could not write the screenshot '{full}'");
        return written;
    }

    /// <summary>Closes the window and the audio device.</summary>
    public void Dispose()
    {
        host.DrawFrame = null;
        audio.Dispose();
        scene.Dispose();
        text.Dispose();
        textures.Dispose();
        CloseWindow();
    }

    // The native layer reports through a C callback; only its warnings and errors reach standard
    // error, except a missing sound device, which the audio output reports once in the game's log.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static unsafe void OnNativeLog(int level, sbyte* format, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning) return;
        var message = Logging.GetLogMessage((nint)format, (nint)args);
        if (!message.StartsWith("AUDIO: Failed to initialize playback device", StringComparison.Ordinal))
            Console.Error.WriteLine("window: " + message);
    }
}
