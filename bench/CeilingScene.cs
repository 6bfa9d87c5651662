using System.Numerics;
using BlastArena.Engine.Hosting;

namespace BlastArena.Bench;

/// <summary>
/// A still copy of what a world shows in 3D: its main camera, its light and every visible shape at
/// its world placement, and nothing else (no UI, particles, bodies or game components). Drawn, it
/// is the frame rate the same meshes allow: the ceiling of the scene it was copied from.
/// </summary>
internal sealed class CeilingScene
{
    readonly record struct Placement(Vector3 Position, Quaternion Rotation, Vector3 Scale)
    {
        public static Placement Of(Engine.Scenes.Transform t)
        {
            Matrix4x4.Decompose(t.LocalToWorld, out var scale, out var rotation, out var position);
            return new Placement(position, rotation, scale);
        }

        public SceneObject Place(string name)
        {
            var o = new SceneObject(name);
            o.Transform.Position = Position;
            o.Transform.Rotation = Rotation;
            o.Transform.LocalScale = Scale;
            return o;
        }
    }

    readonly record struct ShapeCopy(Shape Shape, Engine.Maths.Color Color, Vector3 Size, Placement At);
    readonly record struct CameraCopy(float FieldOfView, float Near, float Far, Engine.Maths.Color Clear, Placement At);
    readonly record struct LightCopy(Engine.Maths.Color Color, float Intensity, Engine.Maths.Color Ambient, Placement At);

    readonly List<ShapeCopy> shapes = [];
    CameraCopy? camera;
    LightCopy? light;

    /// <summary>Copies what <paramref name="world"/> shows now.</summary>
    public static CeilingScene Of(World world)
    {
        var host = new WorldHost(world);
        host.MakeCurrent();
        var still = new CeilingScene();
        // In the host's drawing order: which group is drawn (and submitted) first matters to the fill.
        foreach (var r in host.Shapes)
            if (r.IsActiveAndEnabled && r.visible) still.shapes.Add(new ShapeCopy(r.shape, r.color, r.size, Placement.Of(r.Transform)));
        if (Camera.Main is { } c) still.camera = new CameraCopy(c.fieldOfView, c.nearClip, c.farClip, c.clearColor, Placement.Of(c.Transform));
        var lights = Scene.FindAll<Light>();
        foreach (var l in lights)
            if (l.Enabled)
            {
                still.light = new LightCopy(l.color, l.intensity, l.ambientColor, Placement.Of(l.Transform));
                break;
            }
        return still;
    }

    /// <summary>A new world holding the copy, with nothing to call between frames.</summary>
    public RenderRun Start()
    {
        var world = RenderScenes.NewWorld();
        foreach (var s in shapes)
        {
            var r = s.At.Place("Shape").Add<ShapeRenderer>();
            (r.shape, r.color, r.size) = (s.Shape, s.Color, s.Size);
        }
        if (camera is { } c)
        {
            var copy = c.At.Place("Camera").Add<Camera>();
            (copy.fieldOfView, copy.nearClip, copy.farClip, copy.clearColor) = (c.FieldOfView, c.Near, c.Far, c.Clear);
        }
        if (light is { } l)
        {
            var copy = l.At.Place("Light").Add<Light>();
            (copy.color, copy.intensity, copy.ambientColor) = (l.Color, l.Intensity, l.Ambient);
        }
        return new RenderRun(world, null);
    }
}
