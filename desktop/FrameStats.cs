namespace BlastArena.Desktop;

/// <summary>Frame rate and the share of each frame spent stepping the world, for the overlay and the exit report.</summary>
internal sealed class FrameStats
{
    const int Window = 60;
    readonly float[] recent = new float[Window];
    int frames, next;
    double totalSeconds, simulationSeconds;
    string overlay = "";
    int overlayFrame = -1;

    public void AddSimulation(TimeSpan elapsed) => simulationSeconds += elapsed.TotalSeconds;

    /// <summary>Counts one frame: <paramref name="work"/> is what this host spent, <paramref name="frameSeconds"/> the window's frame time.</summary>
    public void AddFrame(TimeSpan work, float frameSeconds)
    {
        frames++;
        totalSeconds += frameSeconds > 0f ? frameSeconds : work.TotalSeconds;
        recent[next] = frameSeconds;
        next = (next + 1) % Window;
    }

    /// <summary>"60 fps · 16.7 ms", refreshed twice a second so that it stays readable and the text cache stays small.</summary>
    public string Overlay()
    {
        if (overlayFrame >= 0 && frames - overlayFrame < 30) return overlay;
        float sum = 0;
        int n = Math.Min(frames, Window);
        for (int i = 0; i < n; i++) sum += recent[i];
        float mean = n > 0 ? sum / n : 0f;
        overlay = mean > 0f ? $"{1f / mean:0} fps · {mean * 1000f:0.0} ms" : "";
        overlayFrame = frames;
        return overlay;
    }

    /// <summary>"render: N fps, simulation S% of the frame" over the whole run.</summary>
    public string Report()
    {
        double fps = totalSeconds > 0 ? frames / totalSeconds : 0;
        double share = totalSeconds > 0 ? simulationSeconds / totalSeconds * 100 : 0;
        return $"render: {fps:0} fps, simulation {share:0.0}% of the frame";
    }
}
