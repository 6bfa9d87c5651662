using System.Numerics;
using BlastArena.Engine;
using BlastArena.Engine.Hosting;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BlastArena.Desktop;

/// <summary>The 3D pass: the main camera's view of every visible shape, lit, then particles as camera-facing quads and the debug lines.</summary>
internal sealed class SceneRenderer : IDisposable
{
    static readonly Engine.Color FallbackSky = new(0.1f, 0.12f, 0.16f);
    readonly LitShader shader = new();
    readonly MeshBatches batches;
    readonly Texture2D particle;

    public SceneRenderer(TextureCache textures)
    {
        batches = new MeshBatches(shader.Shader);
        particle = textures.Particle;
    }

    /// <summary>Clears the window and draws the scene of the hosted world; does nothing more when it has no camera.</summary>
    public void Draw(WorldHost host)
    {
        var camera = host.MainCamera;
        ClearBackground(Gpu.Rgba(camera?.clearColor ?? FallbackSky));
        if (camera == null) return;

        var t = camera.Transform;
        var eye = t.Position;
        var view = new Camera3D(eye, eye + t.Forward, t.Up, camera.fieldOfView, CameraProjection.Perspective);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetClipPlanes(camera.nearClip, camera.farClip);
        BeginMode3D(view);

        SetLight(host.Lights, eye, camera.clearColor);
        bool interpolate = host.HasBodies;
        var renderers = host.Shapes;
        for (int i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            if (!r.visible || !r.IsActiveAndEnabled) continue;
            var placement = r.Transform.LocalToWorld;
            if (interpolate && BodyCorrection(host, r.Transform, out var correction)) placement *= correction;
            AddShape(r, placement);
        }
        batches.Flush();
        DrawParticles(host.Particles, view);
        DrawMarkLines(host);
        EndMode3D();
    }

    void SetLight(ReadOnlySpan<Engine.Light> lights, Vector3 eye, Engine.Color sky)
    {
        Engine.Light? light = lights.Length > 0 ? lights[0] : null;
        var direction = light?.Direction ?? Vector3.Normalize(new Vector3(-0.4f, -1f, -0.6f));
        var colour = light == null ? new Vector3(0.9f) : Gpu.Rgb(light.color, light.intensity);
        var ambient = light == null ? new Vector3(0.4f) : Gpu.Rgb(light.ambientColor);
        shader.SetFrame(direction, colour, ambient, eye, Gpu.Rgb(sky), 0.004f);
    }

    /// <summary>
    /// Bodies are drawn between their last two physics states, so motion is smooth at any frame
    /// rate: the correction moves the shape from the body's latest pose to the blended one.
    /// </summary>
    static bool BodyCorrection(WorldHost host, Engine.Transform t, out Matrix4x4 correction)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p.Owner.TryGet<Body>(out var body))
            {
                if (!body.IsActiveAndEnabled || !host.TryInterpolatedPose(body, out var position, out var rotation)) break;
                correction = Matrix4x4.CreateTranslation(-p.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(p.Rotation))
                    * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
                return true;
            }
        correction = default;
        return false;
    }

    void AddShape(ShapeRenderer r, in Matrix4x4 placement)
    {
        var color = Gpu.Vec(r.color);
        var unit = r.DrawMatrixAt(placement);
        switch (r.shape)
        {
            case Shape.Box: batches.Add(MeshKind.Cube, color, unit); break;
            case Shape.Sphere: batches.Add(MeshKind.Sphere, color, unit); break;
            case Shape.Cylinder: batches.Add(MeshKind.Cylinder, color, unit); break;
            case Shape.Plane: batches.Add(MeshKind.Plane, color, unit); break;
            case Shape.Capsule: AddCapsule(r, color, placement); break;
        }
    }

    // A capsule is a cylinder with a sphere on each end, so the ends stay round under any height.
    void AddCapsule(ShapeRenderer r, Vector4 color, in Matrix4x4 world)
    {
        float d = r.size.X, body = MathF.Max(r.size.Y - d, 0f);
        batches.Add(MeshKind.Cylinder, color, Matrix4x4.CreateScale(d, body, r.size.Z) * world);
        var end = Matrix4x4.CreateScale(d, d, r.size.Z);
        batches.Add(MeshKind.Sphere, color, end * Matrix4x4.CreateTranslation(0, body * 0.5f, 0) * world);
        batches.Add(MeshKind.Sphere, color, end * Matrix4x4.CreateTranslation(0, -body * 0.5f, 0) * world);
    }

    void DrawParticles(ReadOnlySpan<ParticleEffect> effects, Camera3D view)
    {
        // Particles blend over the scene and each other without writing depth, so their order does not matter.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        BeginBlendMode(BlendMode.Alpha);
        for (int e = 0; e < effects.Length; e++)
        {
            var fx = effects[e];
            if (!fx.IsActiveAndEnabled || CanvasSpace.Holds(fx.Transform)) continue;
            var positions = fx.Positions;
            var sizes = fx.Sizes;
            var colors = fx.Colors;
            for (int i = 0; i < positions.Length; i++)
                DrawBillboard(view, particle, positions[i], sizes[i], Gpu.Rgba(colors[i]));
        }
        EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    static void DrawMarkLines(WorldHost host)
    {
        foreach (var line in host.MarkLines) DrawLine3D(line.From, line.To, Gpu.Rgba(line.Color));
    }

    public void Dispose()
    {
        batches.Dispose();
        shader.Dispose();
    }
}
