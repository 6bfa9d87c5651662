using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BlastArena.Engine.Hosting;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BlastArena.Desktop;

/// <summary>
/// The window around a world: each frame it feeds the mouse in, steps the world with the real
/// frame time, draws the scene, the UI and the overlays, and pumps the audio. Escape and the
/// window losing the focus reach the world as pause requests, which the game answers
/// (<see cref="Pause"/>); F11 switches full screen; the game may end the run (<see cref="Application.Quit"/>).
/// </summary>
public sealed class DesktopHost : IDisposable
{
    /// <summary>Title of the window.</summary>
    public const string Title = "Blast Arena";
    /// <summary>Seconds of one frame with <see cref="HostOptions.FixedStep"/>, and of a frame whose real time reads zero.</summary>
    public const float FixedFrameSeconds = 1f / 60f;
    const float MaxFrameSeconds = 0.25f;
    /// <summary>Frames per second of play when the display reports no refresh rate (a virtual display): frames beyond it are drawn for no one.</summary>
    public const int DefaultFrameCap = 60;

    readonly WorldHost host;
    readonly HostOptions options;
    readonly TextureCache textures;
    readonly TextDrawer text;
    readonly SceneRenderer scene;
    readonly UiRenderer ui;
    readonly AudioOut audio;
    readonly InputFeed input = new();
    readonly WindowPlacement placement;
    readonly FrameStats stats = new();
    readonly NoticeDrawer notices;
    bool focused;
    long drawTicks;      // time of the last Draw, taken out of the simulation's share

    /// <summary>
    /// Opens the window (resizable, as <see cref="HostOptions.Window"/> says) for <paramref name="world"/>; check
    /// <see cref="Display.IsUsable"/> first. Throws <see cref="WindowException"/> when no usable window opens.
    /// </summary>
    public DesktopHost(World world, HostOptions options)
    {
        host = new WorldHost(world);
        this.options = options;
        NativeHeap.KeepFreedMemory();
        unsafe { SetTraceLogCallback(&OnNativeLog); }
        // The native layer crashes the process when it cannot reach the display, so it is asked only once the display answers.
        if (!Display.IsReachable())
            throw new WindowException($"the display cannot be reached (DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")})");
        SetConfigFlags(ConfigFlags.ResizableWindow);
        // A replay's screen is the recorded one: the window opens at that size and the world keeps it.
        void Open() => InitWindow(options.Replay ? host.ScreenWidth : options.Window.Width, options.Replay ? host.ScreenHeight : options.Window.Height, Title);
        if (Paced(options)) SoftwareRasterizer.OpenWith(SoftwareRasterizer.PacedThreads, Open);
        else Open();
        if (!IsWindowReady()) throw new WindowException("the window layer opened none (its messages are above)");
        try
        {
            SetWindowMinSize(WindowSettings.MinWidth, WindowSettings.MinHeight);
            placement = new WindowPlacement(options.Window, options.KeepWindow);
            if (!options.Replay) placement.Apply();
            SetExitKey(KeyboardKey.Null);
            SetTargetFPS(Paced(options) ? options.FrameCap ?? DisplayRate() : 0);
            host.MakeCurrent();
            host.MarksOn = options.Marks;
            host.DrawFrame = Draw;
            if (!options.Replay) host.SetScreenSize(GetScreenWidth(), GetScreenHeight());
            textures = new TextureCache();
            text = new TextDrawer();
            scene = new SceneRenderer(textures);
            ui = new UiRenderer(textures, text);
            notices = new NoticeDrawer(text);
            audio = new AudioOut();
            focused = IsWindowFocused();
        }
        catch
        {
            // A window without a usable GL context (its shaders do not compile) is closed again, and the world draws nothing.
            host.DrawFrame = null;
            CloseWindow();
            throw;
        }
    }

    // A counted run (a screenshot, a measurement) goes as fast as it can unless given a cap; play and replays keep a pace.
    static bool Paced(HostOptions options) => options.FrameCap is int cap ? cap > 0 : options.Frames == null || options.Replay;

    static int DisplayRate()
    {
        int rate = GetMonitorRefreshRate(GetCurrentMonitor());
        return rate > 0 ? rate : DefaultFrameCap;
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
        while (!WindowShouldClose() && !host.QuitRequested)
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
        placement.Follow();
        float delta = options.FixedStep ? FixedFrameSeconds : Math.Clamp(GetFrameTime(), 0f, MaxFrameSeconds);
        if (!host.Paused) options.BeforeStep?.Invoke();
        FeedInput();
        long stepStart = Stopwatch.GetTimestamp();
        drawTicks = 0;
        host.Step(delta > 0f ? delta : FixedFrameSeconds);         // draws in its step 6
        stats.AddSimulation(Stopwatch.GetElapsedTime(stepStart) - TimeSpan.FromTicks(drawTicks));
        textures.Sweep();
        stats.AddFrame(Stopwatch.GetElapsedTime(start), GetFrameTime());
    }

    // A replay plays its recorded input, pause requests included. While paused, the person at the
    // window works the menu, not the feed the host was given (an autoplayer). Losing the focus pauses
    // only a game a person plays: a fed or counted run (a demo, a bench, a picture) plays on when
    // another window of the desktop comes to the front.
    void FeedInput()
    {
        if (options.Replay) return;
        if (options.Input != null && !host.Paused) options.Input(host);
        else input.Feed(host);
        if (IsKeyPressed(KeyboardKey.Escape) || IsGamepadButtonPressed(0, GamepadButton.MiddleRight)) host.Feed(new InputEvent(InputEventKind.Back, 0, Vector2.Zero));
        bool now = IsWindowFocused();
        if (focused && !now && options.Input == null && options.Frames == null) host.Feed(new InputEvent(InputEventKind.FocusLost, 0, Vector2.Zero));
        focused = now;
    }

    void HandleWindowKeys()
    {
        if (IsKeyPressed(KeyboardKey.F11)) ToggleBorderlessWindowed();
    }

    void FollowWindowSize()
    {
        if (options.Replay) return;
        int w = GetScreenWidth(), h = GetScreenHeight();
        if (w > 0 && h > 0 && (w != host.ScreenWidth || h != host.ScreenHeight)) host.SetScreenSize(w, h);
    }

    void Draw()
    {
        long start = Stopwatch.GetTimestamp();
        stats.StartLaps();
        BeginDrawing();
        scene.Draw(host, stats);
        ui.Draw(host, stats.Counters);
        if (options.Notice?.Invoke() is { } notice) notices.Draw(notice, GetScreenWidth(), GetScreenHeight());
        if (options.ShowFps) DrawFps();
        Rlgl.DrawRenderBatchActive();
        stats.Lap(FramePhase.Ui);
        // This frame's new sounds go to the device before the picture is shown and the frame waits for
        // its turn, so they are heard with the picture rather than a frame's wait after it.
        audio.Pump(host);
        EndDrawing();
        stats.Lap(FramePhase.Swap);
        drawTicks = Stopwatch.GetElapsedTime(start).Ticks;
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
        placement.Close();
        host.DrawFrame = null;
        audio.Dispose();
        scene.Dispose();
        text.Dispose();
        textures.Dispose();
        // The native layer keeps its window flags across windows of one process: a window closed in
        // full screen would open the next one thinking it is full screen.
        if (IsWindowState(ConfigFlags.BorderlessWindowMode)) ToggleBorderlessWindowed();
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
