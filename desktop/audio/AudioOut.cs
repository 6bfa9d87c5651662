using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BlastArena.Engine.Hosting;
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
        QuietSoundLibrary();
        InitAudioDevice();
        ready = IsAudioDeviceReady();
        if (!ready)
        {
            Engine.Services.Log.Warning("No audio device could be opened; the game plays silently.");
            return;
        }
        SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = LoadAudioStream(SampleRate, 16, 1);
        PlayAudioStream(stream);
    }

    /// <summary>Refills the device's buffers from the mixer; call once per frame after the world stepped.</summary>
    public unsafe void Pump(WorldHost host)
    {
        if (!ready) return;
        // The stream has two buffers; a device that drains them at once (a null sink) must not
        // keep the frame mixing forever.
        for (int refills = 0; refills < 2 && IsAudioStreamProcessed(stream); refills++)
        {
            host.MixAudio(buffer, SampleRate);
            fixed (short* p = buffer) UpdateAudioStream(stream, p, BufferFrames);
        }
    }

    // Without a sound card the system sound library prints dozens of lines while the device is
    // probed; the one warning above says all a player needs, so its own messages are dropped.
    [DllImport("libasound.so.2")] static extern unsafe int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void IgnoreSoundLibraryMessage(nint file, int line, nint function, int error, nint format) { }

    static unsafe void QuietSoundLibrary()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { snd_lib_error_set_handler(&IgnoreSoundLibraryMessage); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    public void Dispose()
    {
        if (!ready) return;
        UnloadAudioStream(stream);
        CloseAudioDevice();
    }
}
