using System.Numerics;
using BlastArena.Engine.Hosting;

namespace BlastArena.Bench;

/// <summary>
/// A minute (or the given seconds) of the main scene's mixed sound, headless at 60 frames a
/// second with a finger dragging and letting go every few seconds, mixed frame by frame as the
/// window host would and written to a WAV file. Prints its peak and RMS level, the share of
/// clipped samples and the longest silence, so a mix that clips or goes quiet shows.
/// Args: [seconds] [wav file].
/// </summary>
internal static class AudioBench
{
    const int FramesPerSecond = 60;
    const int SamplesPerFrame = AudioClip.SampleRate / FramesPerSecond;

    public static int Run(string[] args)
    {
        int seconds = args.Length > 0 && int.TryParse(args[0], out int s) && s > 0 ? s : 60;
        string file = args.Length > 1 ? args[1] : Path.Combine(Path.GetTempPath(), "blast-arena-mix.wav");
        using var world = new World(new WorldSettings { Seed = 1, LogSinks = [], ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });
        Scene.Load("Scenes/Main");
        int frames = seconds * FramesPerSecond;
        Drags(frames).PlayOn(world);
        var host = new WorldHost(world);

        var pcm = new short[frames * SamplesPerFrame];
        for (int f = 0; f < frames; f++)
        {
            host.Step(1f / FramesPerSecond);
            host.MixAudio(pcm.AsSpan(f * SamplesPerFrame, SamplesPerFrame), AudioClip.SampleRate);
        }

        var samples = new float[pcm.Length];
        double sum = 0;
        int peak = 0, clipped = 0, quiet = 0, longestQuiet = 0;
        for (int i = 0; i < pcm.Length; i++)
        {
            int a = Math.Abs((int)pcm[i]);
            peak = Math.Max(peak, a);
            if (a >= short.MaxValue) clipped++;
            // Below -60 dBFS counts as silence.
            quiet = a < 33 ? quiet + 1 : 0;
            longestQuiet = Math.Max(longestQuiet, quiet);
            sum += (double)pcm[i] * pcm[i];
            samples[i] = pcm[i] / 32768f;
        }
        File.WriteAllBytes(file, new AudioClip("Mix", samples).ToWav());
        double rms = Math.Sqrt(sum / Math.Max(1, pcm.Length));
        Console.WriteLine($"audio: peak {Dbfs(peak):0.0} dBFS, rms {Dbfs(rms):0.0} dBFS, {clipped} clipped samples, longest silence {longestQuiet / (double)AudioClip.SampleRate:0.00} s ({seconds} s of Scenes/Main, {file})");
        return 0;
    }

    static double Dbfs(double level) => 20 * Math.Log10(Math.Max(level, 1e-3) / 32768.0);

    /// <summary>A finger that drags from the lower middle of the screen for half a second, every three seconds, in turning directions.</summary>
    static InputScript Drags(int frames)
    {
        var script = new InputScript();
        var start = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.35f);
        for (int at = 90, n = 0; at + 40 < frames; at += 180, n++)
        {
            float angle = n * 2.4f;
            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 6f;
            script.At(at).Down(start);
            for (int i = 1; i <= 30; i++) script.At(at + i).Move(start + direction * i);
            script.At(at + 31).Up(start + direction * 30);
        }
        return script;
    }
}
