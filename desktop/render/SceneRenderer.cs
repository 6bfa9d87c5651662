using System.Numerics;
using BlastArena.Engine.Hosting;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BlastArena.Desktop;

/// <summary>
/// The 3D pass: the main camera's view (with its brain's shake) of every visible shape, lit and
/// in its drawn colour, the contact shadows, then particles as camera-facing quads and the debug lines.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    static readonly Engine.Maths.Color FallbackSky = new(0.1f, 0.12f, 0.16f);
    readonly LitShader shader = new();
    readonly MeshBatches batches;
    readonly Texture2D particle;
    Vector3 eye, forward;
    float pixelsPerUnit;     // on screen, of a length one unit in front of the eye

    public SceneRenderer(TextureCache textures)
    {
        batches = new MeshBatches(shader.Shader);
        particle = textures.Particle;
    }

    /// <summary>Clears the window and draws the scene of the hosted world; does nothing more when it has no camera. Laps the shapes and the particles on <paramref name="stats"/>.</summary>
    public void Draw(WorldHost host, FrameStats stats)
    {
        var camera = host.MainCamera;
        ClearBackground(Gpu.Rgba(camera?.clearColor ?? FallbackSky));
        if (camera == null)
        {
            stats.Lap(FramePhase.Scene);
            return;
        }

        var t = camera.Transform;
        eye = t.Position + (camera.Owner.TryGet<CameraBrain>(out var brain) ? brain.ShakeOffset : Vector3.Zero);
        forward = t.Forward;
        pixelsPerUnit = GetScreenHeight() / (2f * MathF.Tan(camera.fieldOfView * 0.5f * Motion.Deg2Rad));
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
        batches.DrawOpaque(stats.Counters);
        DrawShadows(host, interpolate, stats.Counters);
        batches.DrawTranslucent(stats.Counters);
        stats.Lap(FramePhase.Scene);
        DrawParticles(host.Particles, t.Right, stats.Counters);
        stats.Lap(FramePhase.Particles);
        DrawMarkLines(host);
        EndMode3D();
    }

    void SetLight(ReadOnlySpan<Engine.Presentation.Light> lights, Vector3 eye, Engine.Maths.Color sky)
    {
        Engine.Presentation.Light? light = lights.Length > 0 ? lights[0] : null;
        var direction = light?.Direction ?? Vector3.Normalize(new Vector3(-0.4f, -1f, -0.6f));
        var colour = light == null ? new Vector3(0.9f) : Gpu.Rgb(light.color, light.intensity);
        var ambient = light == null ? new Vector3(0.4f) : Gpu.Rgb(light.ambientColor);
        shader.SetFrame(direction, colour, ambient, eye, Gpu.Rgb(sky), 0.004f);
    }

    /// <summary>
    /// Bodies are drawn between their last two physics states, so motion is smooth at any frame
    /// rate: the correction moves the shape from the body's latest pose to the blended one.
    /// </summary>
    static bool BodyCorrection(WorldHost host, Engine.Scenes.Transform t, out Matrix4x4 correction)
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
        var color = Gpu.Vec(r.DrawColor);
        var unit = r.DrawMatrixAt(placement);
        switch (r.shape)
        {
            case Shape.Box: batches.Add(MeshKind.Cube, 0, color, unit); break;
            case Shape.Sphere: batches.Add(MeshKind.Sphere, Detail(unit, Radius(unit.M21, unit.M22, unit.M23)), color, unit); break;
            case Shape.Cylinder: batches.Add(MeshKind.Cylinder, Detail(unit, 0f), color, unit); break;
            case Shape.Plane: batches.Add(MeshKind.Plane, 0, color, unit); break;
            case Shape.Capsule: AddCapsule(r, color, placement, Detail(unit, 0f)); break;
        }
    }

    // The level of detail for a round shape of unit-size matrix `unit`; its round cross-section
    // spans the X and Z axes, and `other` is the half extent of a third round axis (0 if none).
    int Detail(in Matrix4x4 unit, float other)
    {
        float radius = MathF.Max(MathF.Max(Radius(unit.M11, unit.M12, unit.M13), Radius(unit.M31, unit.M32, unit.M33)), other);
        return RoundDetail.For(unit.Translation, radius, eye, forward, pixelsPerUnit);
    }

    static float Radius(float x, float y, float z) => 0.5f * MathF.Sqrt(x * x + y * y + z * z);

    static readonly Matrix4x4 UpsideDown = Matrix4x4.CreateRotationX(MathF.PI);

    // A capsule is an open tube with a half sphere on each end, so the ends stay round under any
    // height and no triangle is hidden inside the shape.
    void AddCapsule(ShapeRenderer r, Vector4 color, in Matrix4x4 world, int detail)
    {
        float d = r.size.X, body = MathF.Max(r.size.Y - d, 0f);
        if (body > 0f) batches.Add(MeshKind.Tube, detail, color, Matrix4x4.CreateScale(d, body, r.size.Z) * world);
        var end = Matrix4x4.CreateScale(d, d, r.size.Z);
        batches.Add(MeshKind.Hemisphere, detail, color, end * Matrix4x4.CreateTranslation(0, body * 0.5f, 0) * world);
        batches.Add(MeshKind.Hemisphere, detail, color, end * UpsideDown * Matrix4x4.CreateTranslation(0, -body * 0.5f, 0) * world);
    }

    // Discs lie this far above their floor, so that they never fight the floor for depth.
    const float ShadowLift = 0.02f;

    // Soft dark discs on the floor in one batch, after the opaque shapes so that whatever stands on
    // a disc hides it, and without writing depth so that overlapping discs darken together.
    void DrawShadows(WorldHost host, bool interpolate, DrawCounters counters)
    {
        var casters = host.ShadowCasters;
        if (casters.Length == 0) return;
        BeginSoftQuads();
        int discs = 0;
        for (int i = 0; i < casters.Length; i++)
        {
            var caster = casters[i];
            if (!caster.IsActiveAndEnabled) continue;
            var placement = caster.Transform.LocalToWorld;
            if (interpolate && BodyCorrection(host, caster.Transform, out var correction)) placement *= correction;
            if (!caster.TryGetDisc(placement, out var centre, out float radius, out float opacity)) continue;
            Rlgl.Color4ub(0, 0, 0, (byte)Math.Clamp((int)(opacity * 255f), 0, 255));
            float y = centre.Y + ShadowLift;
            // Counter-clockwise seen from above.
            Corner(new Vector3(centre.X - radius, y, centre.Z - radius), 0f, 0f);
            Corner(new Vector3(centre.X - radius, y, centre.Z + radius), 0f, 1f);
            Corner(new Vector3(centre.X + radius, y, centre.Z + radius), 1f, 1f);
            Corner(new Vector3(centre.X + radius, y, centre.Z - radius), 1f, 0f);
            discs++;
        }
        EndSoftQuads();
        if (discs > 0) counters.Add(1, discs * 2L);
    }

    // Blended quads of the soft disc texture, written into the draw batch between these two calls;
    // they test depth but do not write it.
    void BeginSoftQuads()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        BeginBlendMode(BlendMode.Alpha);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(particle.Id);
    }

    static void EndSoftQuads()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
        EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    // Camera-facing quads, upright along world Y, written straight into the draw batch with the
    // camera's right computed once per frame. Particles blend over the scene and each other
    // without writing depth, so their order does not matter.
    void DrawParticles(ReadOnlySpan<ParticleEffect> effects, Vector3 right, DrawCounters counters)
    {
        BeginSoftQuads();
        int quads = 0;
        for (int e = 0; e < effects.Length; e++)
        {
            var fx = effects[e];
            if (!fx.IsActiveAndEnabled || CanvasSpace.Holds(fx.Transform)) continue;
            var positions = fx.Positions;
            var sizes = fx.Sizes;
            var colors = fx.Colors;
            for (int i = 0; i < positions.Length; i++)
            {
                float half = sizes[i] * 0.5f;
                var across = right * half;
                var up = new Vector3(0f, half, 0f);
                var p = positions[i];
                var c = Gpu.Rgba(colors[i]);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Corner(p - across - up, 0f, 1f);
                Corner(p + across - up, 1f, 1f);
                Corner(p + across + up, 1f, 0f);
                Corner(p - across + up, 0f, 0f);
            }
            quads += positions.Length;
        }
        EndSoftQuads();
        if (quads > 0) counters.Add((quads + QuadsPerBatch - 1) / QuadsPerBatch, quads * 2L);
    }

    // The draw batch holds this many quads; a longer run is drawn in several calls.
    const int QuadsPerBatch = 8192;

    static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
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
