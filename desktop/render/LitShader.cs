/*
 * Draws instanced meshes with one GLSL program that shades each pixel and fades it into fog. The
 * constructor compiles the program, points the instance matrix at its vertex attribute and looks
 * up the uniform locations once. SetFrame then uploads light, eye and fog through those locations,
 * and draws that use Shader read the values until the next upload. All of it needs a live GL
 * context, from construction to Dispose.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BlastArena.Desktop;

/// <summary>The one shader of the 3D pass: instanced meshes lit by a directional light, hemisphere ambient and distance fog.</summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// The instance matrix places the vertex in the world first, so mvp must carry only what comes
    /// after that. Scale in the matrix changes the normal's length, which the fragment stage
    /// normalizes away.
    /// </summary>
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 worldNormal;
        out vec3 worldPos;
        void main() {
            vec4 p = instanceTransform * vec4(vertexPosition, 1.0);
            worldPos = p.xyz;
            worldNormal = mat3(instanceTransform) * vertexNormal;
            gl_Position = mvp * p;
        }
        """;

    /// <summary>
    /// lightDir is the way the light travels, hence the minus. Ambient runs from 0.55 for a normal
    /// facing straight down (sky 0) to 1.0 facing up (sky 1). Fog grows with distance: density 0.02
    /// at 50 units gives 1 - exp(-1), about 63% fog colour. Alpha stays unfogged.
    /// </summary>
    const string Fragment = """
        #version 330
        in vec3 worldNormal;
        in vec3 worldPos;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 eyePos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        out vec4 finalColor;
        void main() {
            vec3 n = normalize(worldNormal);
            vec3 l = -normalize(lightDir);
            float diffuse = max(dot(n, l), 0.0);
            float sky = 0.5 + 0.5 * n.y;                       // hemisphere: brighter facing up
            // Powers as products: the software rasterizer runs this for every pixel, and pow() costs it a log and an exp.
            vec3 toEye = eyePos - worldPos;
            float distance = length(toEye);
            vec3 v = toEye / distance;
            float edge = 1.0 - max(dot(n, v), 0.0);
            float rim = edge * edge * edge * 0.25;
            float s = max(dot(reflect(-l, n), v), 0.0);
            float s2 = s * s, s4 = s2 * s2, s8 = s4 * s4;
            float specular = s8 * s8 * s8 * 0.25;                // s^24
            vec3 lit = colDiffuse.rgb * (ambientColor * (0.55 + 0.45 * sky) + lightColor * diffuse) + lightColor * specular + rim;
            float fog = 1.0 - exp(-fogDensity * distance);
            finalColor = vec4(mix(lit, fogColor, clamp(fog, 0.0, 1.0)), colDiffuse.a);
        }
        """;

    readonly int lightDir, lightColor, ambientColor, eyePos, fogColor, fogDensity;

    public LitShader()
    {
        Shader = LoadShaderFromMemory(Vertex, Fragment);
        // Seen when the display went away under the window: the driver then compiles nothing.
        if (!IsShaderValid(Shader))
            throw new WindowException("the 3D shader did not compile, so the GL context is unusable (the driver's message is above)");
        unsafe
        {
            // Locs points to memory that copies of the struct share, so this write lasts although
            // the property returns a copy. Raylib's instanced drawing takes the matrix attribute
            // from this slot.
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(Shader, "instanceTransform");
        }
        lightDir = GetShaderLocation(Shader, "lightDir");
        lightColor = GetShaderLocation(Shader, "lightColor");
        ambientColor = GetShaderLocation(Shader, "ambientColor");
        eyePos = GetShaderLocation(Shader, "eyePos");
        fogColor = GetShaderLocation(Shader, "fogColor");
        fogDensity = GetShaderLocation(Shader, "fogDensity");
    }

    public Shader Shader { get; }

    /// <summary>Sets the per-frame uniforms; call before the 3D pass.</summary>
    public void SetFrame(Vector3 light, Vector3 lightRgb, Vector3 ambientRgb, Vector3 eye, Vector3 fogRgb, float fog)
    {
        // Needs a nonzero direction, of any length, since the shader normalizes it.
        SetShaderValue(Shader, lightDir, light, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, lightColor, lightRgb, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, ambientColor, ambientRgb, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, eyePos, eye, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, fogColor, fogRgb, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, fogDensity, fog, ShaderUniformDataType.Float);
    }

    public void Dispose() => UnloadShader(Shader);
}
