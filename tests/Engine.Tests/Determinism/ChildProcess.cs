using System.Diagnostics;
using System.Numerics;

namespace BlastArena.Engine.Tests.Determinism;

/// <summary>
/// A bouncing arena with triggers whose bodies fold every entry they receive, in order, into the
/// state hash, so a different order of contact events shows as well as a different motion.
/// </summary>
internal static class ContactArena
{
    /// <summary>Steps the arena for <paramref name="frames"/> frames of 1/60 s; one "hash" line per half second.</summary>
    public static List<string> Hashes(int frames)
    {
        var lines = new StringWriter();
        using (var world = new World(new WorldSettings { Seed = 1, LogSinks = [] }))
        {
            var bodies = ArenaScene.Build(90, seed: 11);
            for (int i = 0; i < bodies.Count; i++) bodies[i].Owner.Add<EntryOrder>().number = i + 1;
            for (int i = 0; i < 4; i++)
            {
                var zone = new SceneObject("Zone" + i);
                zone.Transform.Position = new Vector3(i % 2 == 0 ? -4 : 4, 1, i < 2 ? -4 : 4);
                var sphere = zone.Add<SphereShape>();
                sphere.radius = 2f;
                sphere.isTrigger = true;
                zone.Add<EntryOrder>().number = 1000 + i;
            }
            world.Checks.Every = 0.5f;
            world.Checks.Print = lines;
            for (int f = 0; f < frames; f++) world.Step(1f / 60f);
        }
        return [.. lines.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)];
    }

    /// <summary>The same arena stepped in a new process of this test assembly (see <see cref="ChildProcess"/>).</summary>
    public static List<string> HashesInChildProcess(int frames) => ChildProcess.Run("contact-arena", frames.ToString(System.Globalization.CultureInfo.InvariantCulture));
}

/// <summary>Folds the numbers of what it touches or what enters it, in arrival order, into one value of the state hash.</summary>
internal sealed class EntryOrder : Component
{
    public int number;
    int sequence;

    protected internal override void OnCollisionEntered(Contact contact) => Fold(contact.Other);
    protected internal override void OnTriggerEntered(Collider other) => Fold(other);
    protected internal override void OnHashState(StateSnapshot state) => state.Add("entries", sequence);

    void Fold(Collider other) => sequence = sequence * 31 + (other.Owner.TryGet(out EntryOrder o) ? o.number : -1);
}

/// <summary>
/// This test assembly as a program of its own, so a test can run the same world in fresh processes:
/// <c>dotnet exec BlastArena.Engine.Tests.dll NAME ARGS</c> prints the lines the named run returns.
/// </summary>
internal static class ChildProcess
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "contact-arena")
        {
            foreach (var line in ContactArena.Hashes(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture))) Console.WriteLine(line);
            return 0;
        }
        if (args.Length == 1 && args[0] == "portable-math")
        {
            foreach (var line in PortableMathSample.Hashes()) Console.WriteLine(line);
            return 0;
        }
        Console.Error.WriteLine("usage: BlastArena.Engine.Tests.dll contact-arena FRAMES | portable-math");
        return 2;
    }

    /// <summary>Runs this assembly with <paramref name="args"/> in a new process; its output lines, or a failure with its error output.</summary>
    public static List<string> Run(params string[] args) => RunWith(null, args);

    /// <summary>As <see cref="Run"/>, with one environment variable of the child set (a runtime setting such as DOTNET_EnableAVX2=0).</summary>
    public static List<string> RunWith((string Name, string Value)? variable, params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (variable is var (name, value)) start.Environment[name] = value;
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(typeof(ChildProcess).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        string errors = process.StandardError.ReadToEnd();
        if (!process.WaitForExit(120_000)) { process.Kill(); Assert.Fail("the child process did not finish in 2 minutes"); }
        Assert.True(process.ExitCode == 0, $"child process exit {process.ExitCode}: {errors}");
        return [.. output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries)];
    }
}
