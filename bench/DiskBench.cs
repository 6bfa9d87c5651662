using System.Diagnostics;
using BlastArena.Engine.Hosting;

namespace BlastArena.Bench;

/// <summary>
/// <c>bench -- disk</c>: the store on a real small file system (a tmpfs, which needs the right to mount) that
/// fills up and then turns read-only. Each frame changes a value; the bench counts the log lines of each
/// failure streak, checks that the last good file stayed as it was, and how many frames it takes to save again
/// once the disk can take it. Prints <c>disk: ...</c> and fails when any of that is wrong.
/// </summary>
internal static class DiskBench
{
    const int FailingFrames = 300;

    public static int Run()
    {
        var mountPoint = Path.Combine(Path.GetTempPath(), $"blast-disk-{Environment.ProcessId}");
        Directory.CreateDirectory(mountPoint);
        if (Shell("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", mountPoint) is { } refused)
        {
            Directory.Delete(mountPoint);
            Console.WriteLine($"disk: no tmpfs could be mounted here ({refused}); the store's fault tests cover full and read-only disks");
            return 0;
        }
        try
        {
            var full = Streak(mountPoint, "full", fill: true);
            var readOnly = Streak(mountPoint, "read-only", fill: false);
            var restart = StartOnReadOnly(mountPoint);
            Console.WriteLine($"disk: full: {full}; read-only: {readOnly}; start on a read-only disk: {restart}");
            return full.Contains("FAILED", StringComparison.Ordinal) || readOnly.Contains("FAILED", StringComparison.Ordinal) || restart.Contains("FAILED", StringComparison.Ordinal) ? 1 : 0;
        }
        finally
        {
            Shell("umount", mountPoint);
            Directory.Delete(mountPoint);
        }
    }

    /// <summary>Saves a good file, breaks the disk, changes a value every frame, mends the disk and counts frames until the file is current.</summary>
    static string Streak(string mountPoint, string name, bool fill)
    {
        var dataDir = Path.Combine(mountPoint, name);
        var storeFile = Path.Combine(dataDir, "store.json");
        var filler = Path.Combine(mountPoint, "filler");
        var log = new LogCapture();
        using var world = new World(new WorldSettings { DataDir = dataDir, LogSinks = [log], Seed = 1 });
        var host = new WorldHost(world);
        Store.SetInt("Level", 1);
        host.Step(1f / 60f);
        var good = File.ReadAllBytes(storeFile);

        if (fill) Fill(filler);
        else if (Shell("mount", "-o", "remount,ro", mountPoint) is { } why) return $"FAILED: cannot remount read-only ({why})";
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread(), start = Stopwatch.GetTimestamp();
        for (int i = 0; i < FailingFrames; i++)
        {
            Store.SetInt("Frame", i);
            host.Step(1f / 60f);
        }
        var perFrame = Stopwatch.GetElapsedTime(start) / FailingFrames;
        long bytes = (GC.GetAllocatedBytesForCurrentThread() - bytesBefore) / FailingFrames;
        int errors = log.At(LogLevel.Error).Count;
        bool kept = File.ReadAllBytes(storeFile).AsSpan().SequenceEqual(good);
        bool leftover = File.Exists(storeFile + ".tmp");

        if (fill) File.Delete(filler);
        else Shell("mount", "-o", "remount,rw", mountPoint);
        int frames = 0;
        while (frames < 60 && !File.ReadAllText(storeFile).Contains($"\"Frame\": {FailingFrames - 1}", StringComparison.Ordinal))
        {
            host.Step(1f / 60f);
            frames++;
        }
        bool saved = frames < 60;
        bool ok = errors == 1 && kept && !leftover && saved;
        return $"{(ok ? "" : "FAILED: ")}{errors} error line{(errors == 1 ? "" : "s")} over {FailingFrames} frames, last good file {(kept ? "kept" : "LOST")}{(leftover ? ", a temporary file left" : "")}, "
            + (saved ? $"saved again {frames} frame{(frames == 1 ? "" : "s")} after the disk mended" : "NOT saved after the disk mended")
            + $" (a failing frame: {FrameStats.Time(perFrame.TotalNanoseconds)}, {bytes} B)";
    }

    /// <summary>A world started on a read-only data folder holding a good store and a leftover temporary file: it reads the store and plays.</summary>
    static string StartOnReadOnly(string mountPoint)
    {
        var dataDir = Path.Combine(mountPoint, "start");
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "store.json"), "{\"Level\": 5}");
        File.WriteAllText(Path.Combine(dataDir, "store.json.tmp"), "{\"Lev");
        if (Shell("mount", "-o", "remount,ro", mountPoint) is { } why) return $"FAILED: cannot remount read-only ({why})";
        try
        {
            var log = new LogCapture();
            using var world = new World(new WorldSettings { DataDir = dataDir, LogSinks = [log], Seed = 1 });
            var host = new WorldHost(world);
            for (int i = 0; i < 10; i++)
            {
                Store.SetInt("Frame", i);
                host.Step(1f / 60f);
            }
            int level = Store.GetInt("Level");
            return $"{(level == 5 ? "" : "FAILED: ")}level {level} read, {log.Lines.Count} log line{(log.Lines.Count == 1 ? "" : "s")}";
        }
        finally
        {
            Shell("mount", "-o", "remount,rw", mountPoint);
        }
    }

    static void Fill(string filler)
    {
        var block = new byte[4096];
        try
        {
            using var stream = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1);
            while (true) stream.Write(block);
        }
        catch (IOException)
        {
            // The disk is full, and closing the filler says so once more.
        }
    }

    /// <summary>Runs a command; null when it succeeded, else what it said.</summary>
    static string? Shell(string command, params string[] args)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(command, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            string error = process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0 ? null : error.Trim().Length > 0 ? error.Trim() : $"exit code {process.ExitCode}";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return e.Message;
        }
    }
}
