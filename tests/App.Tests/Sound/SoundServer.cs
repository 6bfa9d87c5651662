using System.Diagnostics;
using System.Runtime.InteropServices;

namespace BlastArena.App.Tests;

/// <summary>
/// A sound server of the test's own: a private runtime folder and socket, one null sink whose
/// monitor can be recorded, stopped (by its process) when disposed. Nothing of the machine's own
/// sound set-up is read or touched.
/// </summary>
sealed class SoundServer : IDisposable
{
    public const string Sink = "game";
    public const int SampleRate = 44100;

    readonly Process server;
    readonly string folder;

    public string Address { get; }

    SoundServer(Process server, string folder)
    {
        this.server = server;
        this.folder = folder;
        Address = "unix:" + Path.Combine(folder, "native");
    }

    /// <summary>Starts a server, or gives null and why none could start here.</summary>
    public static SoundServer? TryStart(out string why)
    {
        if (!OnPath("pulseaudio") || !OnPath("parec")) { why = "no sound server: pulseaudio and parec (pulseaudio-utils) are not installed; .ci/run installs them"; return null; }
        string folder = Directory.CreateTempSubdirectory("blast-arena-sound-").FullName;
        var start = new ProcessStartInfo("pulseaudio")
        {
            ArgumentList =
            {
                "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--disable-shm=yes", "--log-target=stderr",
                $"--load=module-null-sink sink_name={Sink} rate={SampleRate} channels=1",
                $"--load=module-native-protocol-unix socket={Path.Combine(folder, "native")} auth-anonymous=1",
            },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        start.Environment["XDG_RUNTIME_DIR"] = folder;
        start.Environment["HOME"] = folder;
        var log = new System.Text.StringBuilder();
        Process process;
        try { process = Process.Start(start)!; }
        catch (Exception e) { why = $"no sound server: pulseaudio did not start ({e.Message})"; Directory.Delete(folder, true); return null; }
        process.ErrorDataReceived += (_, e) => { lock (log) log.AppendLine(e.Data); };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        var sound = new SoundServer(process, folder);
        for (int i = 0; i < 50; i++)
        {
            if (process.HasExited) break;
            if (sound.Answers()) { why = ""; return sound; }
            Thread.Sleep(100);
        }
        sound.Dispose();
        lock (log) why = $"no sound server: pulseaudio did not answer within 5 s; it said: {log.ToString().Trim()}";
        return null;
    }

    bool Answers()
    {
        var info = new ProcessStartInfo("pactl", "info") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.Environment["PULSE_SERVER"] = Address;
        try
        {
            using var pactl = Process.Start(info)!;
            pactl.WaitForExit(2000);
            return pactl.HasExited && pactl.ExitCode == 0;
        }
        catch (Exception) { return false; }
    }

    /// <summary>
    /// Runs <paramref name="play"/> with this process's sound going to the server, while the sink's
    /// monitor is recorded; returns the recording and the stopwatch time of its first sample.
    /// </summary>
    public (float[] Samples, long StartTicks) Record(Action play)
    {
        var info = new ProcessStartInfo("parec")
        {
            ArgumentList = { "-d", Sink + ".monitor", "--raw", "--format=s16le", $"--rate={SampleRate}", "--channels=1", "--latency-msec=5" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.Environment["PULSE_SERVER"] = Address;
        using var parec = Process.Start(info)!;
        parec.BeginErrorReadLine();
        var bytes = new MemoryStream();
        // The monitor records in real time: a chunk arriving at A after S samples in all started no
        // later than A − S / rate, and the earliest such bound is the closest to its true start.
        long startTicks = long.MaxValue;
        var reader = new Thread(() =>
        {
            var stream = parec.StandardOutput.BaseStream;
            var buffer = new byte[4096];
            int read;
            while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
            {
                long now = Stopwatch.GetTimestamp();
                bytes.Write(buffer, 0, read);
                long start = now - (long)(bytes.Length / 2.0 / SampleRate * Stopwatch.Frequency);
                if (start < startTicks) startTicks = start;
            }
        });
        reader.Start();
        while (bytes.Length == 0 && !parec.HasExited) Thread.Sleep(5);
        SetEnv("PULSE_SERVER", Address, 1);
        try { play(); }
        finally
        {
            UnsetEnv("PULSE_SERVER");
            parec.Kill();
            reader.Join();
        }
        var raw = bytes.ToArray();
        var samples = new float[raw.Length / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = BitConverter.ToInt16(raw, 2 * i) / 32768f;
        return (samples, startTicks);
    }

    public void Dispose()
    {
        if (!server.HasExited) server.Kill();
        server.WaitForExit(5000);
        server.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, program)));

    // The sound library reads the C library's environment, which Environment.SetEnvironmentVariable does not change.
    [DllImport("libc.so.6", EntryPoint = "setenv")]
    static extern int SetEnv(string name, string value, int overwrite);

    [DllImport("libc.so.6", EntryPoint = "unsetenv")]
    static extern int UnsetEnv(string name);
}

/// <summary>A test that plays through a real sound server and window: skipped, with the reason, where no display or no server can start.</summary>
public sealed class SoundServerFactAttribute : FactAttribute
{
    static readonly Lazy<string> unavailable = new(() =>
    {
        // Not Display.IsUsable: it answers once per process, and a test here runs the app with no display.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return "no display: run the tests under xvfb-run to open a window";
        using var server = SoundServer.TryStart(out string why);
        return server == null ? why : "";
    });

    public SoundServerFactAttribute()
    {
        if (unavailable.Value.Length > 0) Skip = unavailable.Value;
    }
}
