using System.Numerics;
using System.Runtime.InteropServices;
using BlastArena.Engine.Bodies;
using BlastArena.Engine.Presentation;
using BlastArena.Engine.Scenes;
using BlastArena.Engine.Worlds;

namespace BlastArena.Engine.Hosting;

/// <summary>
/// Everything a host (a window, a headless run, a bench) does with one world: it steps it, hands in
/// input between frames, sets and reads the screen size, switches the marks, pulls the mixed audio,
/// draws inside the frame at its fixed point and reads there what to draw. Every member acts on its
/// own world, whichever world is current.
/// Spans stay valid until the world next changes the list they show; read them on the world's thread.
/// </summary>
public sealed class WorldHost
{
    readonly World world;

    /// <summary>A host's handle on <paramref name="world"/>.</summary>
    public WorldHost(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        this.world = world;
    }

    /// <summary>The hosted world.</summary>
    public World World => world;

    /// <summary>
    /// Runs one frame of <paramref name="realDelta"/> real seconds (a playing script's recorded delta for its
    /// frames instead), its world current on this thread from then on; the frame draws through
    /// <see cref="DrawFrame"/> in its step 6. Throws for a delta that is negative or not finite.
    /// </summary>
    public void Step(float realDelta) => world.Step(realDelta);

    /// <summary>Makes the hosted world the current one on this thread, for a host that reads the static facades (the log, the clock) outside a frame.</summary>
    public void MakeCurrent() => world.MakeCurrent();

    /// <summary>Whether debug marks are drawn: while on, components' marks are made at the end of each frame (<see cref="MarkLines"/>, <see cref="MarkBoxes"/>).</summary>
    public bool MarksOn
    {
        get => world.MarksOn;
        set => world.MarksOn = value;
    }

    /// <summary>The screen width in pixels (540 until set; a replay sets the recorded size).</summary>
    public int ScreenWidth => world.presentation.screenWidth;

    /// <summary>The screen height in pixels (960 until set; a replay sets the recorded size).</summary>
    public int ScreenHeight => world.presentation.screenHeight;

    /// <summary>Drops events handed in but not yet applied: call it before feeding a frame, so events of a frame the host did not step (paused) do not pile up.</summary>
    public void BeginInput() => world.input.BeginInputFrame();

    /// <summary>Hands in one pointer or finger event; step 1 of the next <see cref="Step"/> applies the fed events in order. Throws for a finger index out of range or a position that is not finite.</summary>
    public void Feed(InputEvent e) => world.input.Feed(e);

    /// <summary>Sets the screen size in pixels (the window's client area); canvases are laid out again at once.</summary>
    public void SetScreenSize(int width, int height) => Screen.SetSize(world, width, height);

    /// <summary>Fills <paramref name="output"/> with the next mono samples at <paramref name="sampleRate"/> of every playing source, volume applied, clamped to 16 bits.</summary>
    public void MixAudio(Span<short> output, int sampleRate) => world.presentation.mixer.Mix(output, sampleRate);

    /// <summary>
    /// Called in step 6 of every <see cref="Step"/>: after the late hooks, tweens, animation,
    /// particles, audio clocks and marks; before end-of-frame routines and deferred destroys, so
    /// everything destroyed this frame is still drawn. Null: the world draws nothing. One per world: setting replaces.
    /// </summary>
    public Action? DrawFrame
    {
        get => world.drawFrame;
        set => world.drawFrame = value;
    }

    /// <summary>True once the game asked to end the run (<see cref="Application.Quit"/>); the host stops after the frame.</summary>
    public bool QuitRequested => world.quitRequested;

    /// <summary>True while the world's frames run paused (<see cref="Pause"/>).</summary>
    public bool Paused => world.paused;

    /// <summary>The world's main camera: the first enabled one tagged "MainCamera", else the first enabled one, else null.</summary>
    public Camera? MainCamera => Camera.MainOf(world);

    /// <summary>Enabled shape renderers in enabling order (check <see cref="ShapeRenderer.visible"/> and <see cref="Component.IsActiveAndEnabled"/>).</summary>
    public ReadOnlySpan<ShapeRenderer> Shapes => world.presentation.renderers.Span;

    /// <summary>Enabled lights in enabling order; the first is the scene's light.</summary>
    public ReadOnlySpan<Light> Lights => CollectionsMarshal.AsSpan(world.presentation.lights);

    /// <summary>Enabled shadow casters in enabling order; <see cref="ShadowCaster.TryGetDisc(in Matrix4x4, out Vector3, out float, out float)"/> gives each disc.</summary>
    public ReadOnlySpan<ShadowCaster> ShadowCasters => CollectionsMarshal.AsSpan(world.presentation.shadowCasters);

    /// <summary>Enabled particle effects in enabling order.</summary>
    public ReadOnlySpan<ParticleEffect> Particles => CollectionsMarshal.AsSpan(world.presentation.particleEffects);

    /// <summary>Wall time the last frame spent in its physics steps (physics-step hooks, the physics engine, contact events, routines waiting for the step); zero for a frame without a step.</summary>
    public TimeSpan PhysicsTime => world.PhysicsTime;

    /// <summary>Routines started since the world was made: a frame that starts one allocates it, the rest of a long run can be measured apart.</summary>
    public long RoutinesStarted => world.routines.Started;

    /// <summary>Bytes the physics library has allocated inside its own steps so far (its buffers grow as pairs appear); zero without physics.</summary>
    public long PhysicsLibraryBytes => world.PhysicsIfAny?.LibraryAllocatedBytes ?? 0;

    /// <summary>True while the world has physics bodies, whose drawing poses may differ from their transforms.</summary>
    public bool HasBodies => world.PhysicsIfAny is { Bodies.Count: > 0 };

    /// <summary>
    /// Where to draw <paramref name="body"/>: its last two physics states blended by how far the
    /// clock is into the next physics step, so motion is smooth at any frame rate. False before its
    /// first step and after its transform was written since (a teleport): then draw the transform.
    /// </summary>
    public bool TryInterpolatedPose(Body body, out Vector3 position, out Quaternion rotation) =>
        body.TryInterpolatedPose(world.PhysicsInterpolation, out position, out rotation);

    /// <summary>The UI of all enabled canvases as quads in draw order, rebuilt by this call into a reused buffer.</summary>
    public ReadOnlySpan<UiDrawItem> BuildUiDrawList() => world.ui.BuildDrawList().Items;

    /// <summary>The immediate overlay's draws of the current frame, in the order they were made.</summary>
    public ReadOnlySpan<GuiDraw> GuiDraws => world.gui.DrawsOf(world.time.Frame);

    /// <summary>This frame's debug lines (empty while <see cref="MarksOn"/> is off).</summary>
    public ReadOnlySpan<MarkLine> MarkLines => world.marks.Lines;

    /// <summary>This frame's debug rectangles in screen pixels (empty while <see cref="MarksOn"/> is off).</summary>
    public ReadOnlySpan<MarkBox> MarkBoxes => world.marks.Boxes;
}
