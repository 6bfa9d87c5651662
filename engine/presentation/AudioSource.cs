using BlastArena.Engine.Scenes;

namespace BlastArena.Engine.Presentation;

/// <summary>
/// Plays an <see cref="AudioClip"/>. Its playback clock runs in real time in step 5 of the frame,
/// whatever the time scale and whether or not a sound device exists, so <see cref="IsPlaying"/>
/// turns false when a non-looping clip has played to its end. Disabling the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>The clip to play.</summary>
    public AudioClip? clip;
    /// <summary>Loudness factor, 0..1.</summary>
    public float volume = 1f;
    /// <summary>Start again from the beginning at the end of the clip.</summary>
    public bool loop;
    /// <summary>Start playing when the component is enabled.</summary>
    public bool playOnActivation;

    double position;
    bool playing, paused;
    internal double renderCursor;

    /// <summary>True from Play until the clip ends (non-looping), Stop, Pause or disabling.</summary>
    public bool IsPlaying => playing && !paused;

    /// <summary>True while paused; <see cref="UnPause"/> resumes from the same point.</summary>
    public bool IsPaused => playing && paused;

    /// <summary>Playback position in seconds; setting it seeks (clamped to the clip).</summary>
    public float Time
    {
        get => (float)position;
        set
        {
            position = Math.Clamp(value, 0f, clip?.Length ?? 0f);
            renderCursor = position * AudioClip.SampleRate;
        }
    }

    /// <summary>Plays <see cref="clip"/> from its start (also when playing or paused); without a clip nothing happens.</summary>
    public void Play()
    {
        if (clip == null) return;
        playing = true;
        paused = false;
        position = 0;
        renderCursor = 0;
    }

    /// <summary>Holds playback where it is.</summary>
    public void Pause() { if (playing) paused = true; }

    /// <summary>Resumes a paused source from where it was held.</summary>
    public void UnPause() => paused = false;

    /// <summary>Ends playback and rewinds to the start.</summary>
    public void Stop()
    {
        playing = false;
        paused = false;
        position = 0;
        renderCursor = 0;
    }

    /// <inheritdoc/>
    protected internal override void OnEnabled()
    {
        PresentationRegistry.Of(this).mixer.sources.Add(this);
        if (playOnActivation) Play();
    }

    /// <inheritdoc/>
    protected internal override void OnDisabled()
    {
        PresentationRegistry.Of(this).mixer.sources.Remove(this);
        Stop();
    }

    /// <summary>Step 5 of the frame: moves the clock on by <paramref name="realDelta"/> seconds.</summary>
    internal void AdvanceClock(float realDelta)
    {
        if (!playing || paused) return;
        float length = clip?.Length ?? 0f;
        position += realDelta;
        if (position < length) return;
        if (loop && length > 0f) position %= length;
        else Stop();
    }
}
