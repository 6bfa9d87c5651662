using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BlastArena.Desktop;

/// <summary>
/// Plays the world's mixed audio through the sound device as one 16-bit mono stream. Without a
/// device it stays silent and says so once in the world's log.
/// </summary>
internal sealed class AudioOut : IDisposable
{
    const int SampleRate = 44100;
    const int BufferFrames = 1024;           // ~23 ms per refill
    readonly short[] buffer = new short[BufferFrames];
    readonly AudioStream stream;
    readonly bool ready;

    public AudioOut()
    {
        InitAudioDevice();
        ready = IsAudioDeviceReady();
        if (!ready)
        {
            Engine.Log.Warning("No audio device could be opened; the game plays silently.");
            return;
        }
        SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = LoadAudioStream(SampleRate, 16, 1);
        PlayAudioStream(stream);
    }

    /// <summary>Refills the device's buffers from the mixer; call once per frame after the world stepped.</summary>
    public unsafe void Pump(Engine.World world)
    {
        if (!ready) return;
        while (IsAudioStreamProcessed(stream))
        {
            world.presentation.mixer.Mix(buffer, SampleRate);
            fixed (short* p = buffer) UpdateAudioStream(stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (!ready) return;
        UnloadAudioStream(stream);
        CloseAudioDevice();
    }
}
