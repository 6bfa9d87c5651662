/*
 * Tests the shared wait objects in WaitUtils: that their durations match their field names, and
 * that routines yielding them resume on time. WaitRunner yields one wait and records the clock
 * when it resumes, while the tests step the world in small fixed frames. A resume may come up to
 * one frame late, so the checks allow a range of one frame plus a small rounding margin.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using BlastArena.Engine;
using Quorvel.Core.Runtime.Utils;

namespace Quorvel.Core.Tests;

/// <summary>Starts routines that yield a given wait and records when they resume.</summary>
public sealed class WaitRunner : Component
{
    public IEnumerator WaitOnce(object wait, List<float> resumedAt, bool realTime)
    {
        yield return wait;
        // Unscaled time measures how long a wait really took when the clock is slowed down.
        resumedAt.Add(realTime ? Clock.UnscaledTime : Clock.Time);
    }
}

public sealed class WaitUtilsTests : IDisposable
{
    readonly TestWorld w = new();
    readonly WaitRunner runner = TestWorld.Spawn<WaitRunner>("runner");

    public void Dispose() => w.Dispose();

    [Fact]
    public void Fields_AllFortyFour_AreSharedWaitsOfTheDurationTheirNamesSpell()
    {
        // Fields whose duration cannot be read from the name: "Wait0p66Sec" would parse as 0.66
        // but lasts 0.667, and "Text" holds no number.
        var marked = new Dictionary<string, float> { ["Wait0p66Sec"] = 0.667f, ["Wait1p3Sec"] = 1.333f, ["Text"] = 0.08f };
        var fields = typeof(WaitUtils).GetFields(BindingFlags.Public | BindingFlags.Static);

        Assert.Equal(44, fields.Length);
        // Depends on the reflected field order: the end-of-frame wait comes first and has no
        // duration, so the loop below skips it.
        Assert.Same(WaitEndOfFrame.Instance, fields[0].GetValue(null));
        Assert.Equal(["Wait0p02Sec", "Wait0p015Sec"], fields.Select(f => f.Name).Where(n => n is "Wait0p02Sec" or "Wait0p015Sec"));
        foreach (var f in fields.Skip(1))
        {
            Assert.True(f.IsInitOnly, f.Name);
            // "Wait0p015Sec" becomes "0p015" and then 0.015. "Secs" is removed before "Sec", or an
            // "s" would be left over and the parse would fail.
            float expected = marked.TryGetValue(f.Name, out var m) ? m
                : float.Parse(f.Name["Wait".Length..].Replace("Secs", "").Replace("Sec", "").Replace('p', '.'), CultureInfo.InvariantCulture);
            Assert.Equal(expected, Assert.IsType<WaitSeconds>(f.GetValue(null)).Seconds);
        }
    }

    [Theory]
    [InlineData(nameof(WaitUtils.Wait0p66Sec), 0.667f)]
    [InlineData(nameof(WaitUtils.Wait1p3Sec), 1.333f)]
    [InlineData(nameof(WaitUtils.Text), 0.08f)]
    public void MarkedWait_YieldedByRoutine_PausesForItsTrueDuration(string field, float seconds)
    {
        const float frame = 0.001f;
        var wait = (WaitSeconds)typeof(WaitUtils).GetField(field)!.GetValue(null)!;
        var resumedAt = new List<float>();

        runner.StartRoutine(runner.WaitOnce(wait, resumedAt, realTime: false));
        // The division is cut to a whole number, so three extra frames make sure that the wait can
        // finish.
        w.Step((int)(seconds / frame) + 3, frame);

        Assert.InRange(Assert.Single(resumedAt), seconds - 1e-4f, seconds + frame + 1e-4f);
    }

    [Fact]
    public void SharedWait_TwoRoutinesHalfAFrameApart_EachWaitsItsOwnFullDuration()
    {
        var first = new List<float>();
        var second = new List<float>();

        runner.StartRoutine(runner.WaitOnce(WaitUtils.Wait0p1Sec, first, realTime: false));
        // Starts the second routine 0.01 s later. If the shared object stored its own deadline,
        // the two routines would disturb each other.
        w.Step(1, 0.01f);
        float secondStart = Clock.Time;
        runner.StartRoutine(runner.WaitOnce(WaitUtils.Wait0p1Sec, second, realTime: false));
        w.Step(60, 0.004f);

        Assert.InRange(Assert.Single(first), 0.1f - 1e-4f, 0.104f + 1e-4f);
        Assert.InRange(Assert.Single(second), secondStart + 0.1f - 1e-4f, secondStart + 0.104f + 1e-4f);
    }

    [Fact]
    public void Wait1Sec_UnderTimeScaleOfPointThree_LastsAboutThreePointThreeRealSeconds()
    {
        Clock.Scale = 0.3f;
        var resumedAt = new List<float>();

        runner.StartRoutine(runner.WaitOnce(WaitUtils.Wait1Sec, resumedAt, realTime: true));
        // 240 frames are 4 real seconds, enough for the expected 1 / 0.3, about 3.33.
        w.Step(240);

        Assert.InRange(Assert.Single(resumedAt), 1f / 0.3f - 1e-3f, 1f / 0.3f + TestWorld.Frame + 1e-3f);
    }
}
