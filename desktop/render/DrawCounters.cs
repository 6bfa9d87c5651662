namespace BlastArena.Desktop;

/// <summary>What one frame handed to the GL: draw calls and triangles, counted where they are issued.</summary>
internal sealed class DrawCounters
{
    public int drawCalls;
    public long triangles;

    public void Add(int calls, long tris)
    {
        drawCalls += calls;
        triangles += tris;
    }

    public void Clear()
    {
        drawCalls = 0;
        triangles = 0;
    }
}
