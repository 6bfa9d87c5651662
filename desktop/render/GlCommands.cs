using System.Runtime.InteropServices;

namespace BlastArena.Desktop;

/// <summary>
/// The one GL call the drawing layer does not wrap. A software rasterizer bins a frame's triangles
/// on this thread and fills pixels on its worker threads only once commands are submitted, so the
/// 3D pass submits in stages to let the fill start while later groups are still being set up.
/// </summary>
internal static partial class GlCommands
{
    static bool missing;

    /// <summary>Submits the commands issued so far (glFlush); does nothing where the GL library cannot be found by that name.</summary>
    public static void Submit()
    {
        if (missing) return;
        try { Flush(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { missing = true; }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void Flush();
}
