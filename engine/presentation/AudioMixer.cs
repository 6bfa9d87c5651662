namespace BlastArena.Engine.Presentation;

/// <summary>
/// The world's playing sources: advances their clocks in real time and renders their mixed
/// sound for the host. Knows nothing of devices; call it on the world's thread.
/// </summary>
internal sealed class AudioMixer
{
    public readonly List<AudioSource> sources = [];
    float[] scratch = [];

    /// <summary>Step 5 of the frame: every enabled source's clock moves on by <paramref name="realDelta"/> seconds.</summary>
    public void Advance(float realDelta)
    {
        for (int i = 0; i < sources.Count; i++) sources[i].AdvanceClock(realDelta);
    }

    /// <summary>
    /// Fills <paramref name="output"/> with the next mono samples at <paramref name="sampleRate"/>
    /// of every playing source (volume applied, clamped to 16 bits). Each source keeps its own
    /// render cursor, restarted by Play and by seeking.
    /// </summary>
    public void Mix(Span<short> output, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), $"Sample rate must be positive, not {sampleRate}.");
        if (scratch.Length < output.Length) scratch = new float[output.Length];
        var mix = scratch.AsSpan(0, output.Length);
        mix.Clear();
        double step = (double)AudioClip.SampleRate / sampleRate;
        for (int s = 0; s < sources.Count; s++)
        {
            var source = sources[s];
            if (!source.IsPlaying || source.clip is not { SampleCount: > 0 } clip) continue;
            var samples = clip.samples;
            int count = samples.Length;
            double cursor = source.renderCursor;
            float volume = source.volume;
            for (int i = 0; i < mix.Length; i++)
            {
                if (cursor >= count)
                {
                    if (!source.loop) break;
                    cursor %= count;
                }
                int a = (int)cursor;
                int b = a + 1 < count ? a + 1 : (source.loop ? 0 : a);
                float t = (float)(cursor - a);
                mix[i] += (samples[a] + (samples[b] - samples[a]) * t) * volume;
                cursor += step;
            }
            source.renderCursor = cursor;
        }
        for (int i = 0; i < mix.Length; i++) output[i] = Wav.ToShort(mix[i]);
    }
}
