using System.Runtime.ExceptionServices;

namespace BlastArena.Tests.Support;

/// <summary>
/// Runs work that a fault would make hang on a thread of its own, so the test fails by its time bound
/// instead of holding the test run; the stuck thread is a background thread and ends with the run.
/// </summary>
public static class TimeBound
{
    public static T Run<T>(Func<T> work, double seconds, string what)
    {
        T result = default!;
        ExceptionDispatchInfo? failure = null;
        var thread = new Thread(() =>
        {
            try { result = work(); }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
        }) { IsBackground = true, Name = what };
        thread.Start();
        if (!thread.Join(TimeSpan.FromSeconds(seconds))) Assert.Fail($"{what} did not finish within {seconds} s");
        failure?.Throw();
        return result;
    }

    public static void Run(Action work, double seconds, string what) => Run(() => { work(); return 0; }, seconds, what);
}
