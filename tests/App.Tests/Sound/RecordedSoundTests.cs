using System.Diagnostics;
using BlastArena.Desktop;
using BlastArena.Engine;
using Xunit.Abstractions;

namespace BlastArena.App.Tests;

/// <summary>Tests that listen in real time: other tests beside them starve the sound of the processor, and what is heard breaks up.</summary>
[CollectionDefinition(nameof(HeardInRealTime), DisableParallelization = true)]
public sealed class HeardInRealTime;

/// <summary>
/// Level 1 played in the window by the autoplayer, its sound going through a real sound server to a
/// null sink whose monitor is recorded: what a player hears, measured. Each explosion's clip is
/// looked for in the recording by its waveform; "Sound" is switched off in the store part way.
/// </summary>
[Collection(nameof(HeardInRealTime))]
public sealed class RecordedSoundTests(ITestOutputHelper output)
{
    const int Rate = SoundServer.SampleRate;
    const double MostSeconds = 45, AfterLastBlast = 1.5;

    readonly record struct Blast(double At, bool Muted);

    [SoundServerFact]
    public void Level1_Heard_HasItsMusic_EachExplosionWithin0p1sOfItsBlast_AndNoEffectsOnceSoundIsOff()
    {
        using var server = SoundServer.TryStart(out string why) ?? throw new InvalidOperationException(why);
        string dataDir = Directory.CreateTempSubdirectory("ba-sound-").FullName;
        try
        {
            var blasts = new List<Blast>();
            float[] explosion = [];
            var (recording, startTicks) = server.Record(() => explosion = Play(dataDir, blasts));
            var heard = blasts.Select(b => b with { At = b.At - startTicks / (double)Stopwatch.Frequency }).ToList();
            var loud = heard.Where(b => !b.Muted).ToList();
            var silent = heard.Where(b => b.Muted).ToList();
            Assert.True(loud.Count >= 1 && silent.Count >= 1, $"the level gave {loud.Count} blasts with sound and {silent.Count} without");

            // The music alone: the recording once effects are off, away from the moment of switching.
            double mutedFrom = silent[0].At - 0.5;
            float music = Rms(recording, mutedFrom, recording.Length / (double)Rate - mutedFrom);
            // Its first 40 ms, the crack: over longer spans the sounds that overlap an explosion blur the match.
            var template = explosion.AsSpan(0, Rate / 25).ToArray();
            var offsets = new List<double>();
            foreach (var blast in loud)
            {
                var (lag, match) = BestMatch(recording, template, blast.At - 0.2, blast.At + 0.4);
                Assert.True(match > 0.8, $"no explosion heard near the blast at {blast.At:F3} s (best match {match:F2})");
                offsets.Add(lag - blast.At);
            }
            foreach (var blast in silent)
            {
                // Music alone matches a short template now and then, but never with an explosion's loudness.
                var (_, match) = BestMatch(recording, template, blast.At - 0.2, blast.At + 0.4);
                float around = Rms(recording, blast.At - 0.1, 0.5);
                Assert.True(match < 0.8 && around < 1.5f * music, $"an explosion was heard at {blast.At:F3} s with Sound off (match {match:F2}, RMS {around:F4} against the music's {music:F4})");
            }

            output.WriteLine(
                $"music RMS {music:F4} ({20 * Math.Log10(music):F1} dBFS); explosions {loud.Count} heard at {string.Join(", ", offsets.Select(o => $"{o * 1000:+0;-0} ms"))} from their blasts; {silent.Count} with Sound off, silent");
            Assert.True(music > 0.01f, $"the music's RMS is {music:F4}: not heard");
            Assert.All(offsets, o => Assert.InRange(o, -0.1, 0.1));
        }
        finally { Directory.Delete(dataDir, recursive: true); }
    }

    // Plays level 1 in the window at 60 frames a second until a blast was heard with Sound on and one
    // with it off; returns the explosion clip's samples and fills in each blast, by stopwatch time.
    static float[] Play(string dataDir, List<Blast> blasts)
    {
        var options = new AppOptions { Level = 1, Seed = 3 };
        using var game = new GameWorld(options, dataDir, TextWriter.Null);
        var explosion = Content.Load<AudioClip>("Audio/Explosion").Samples.ToArray();
        // Taps the result panel too, so a level won or lost early goes on to give its blasts.
        var autoplayer = new AutoPlayer(3) { ContinueAfterResult = true };
        var seen = new HashSet<long>();
        var effects = new List<EnableCalls>();
        long started = Stopwatch.GetTimestamp(), lastBlast = 0;
        bool muted = false;
        bool Done() => muted && blasts.Any(b => b.Muted) && Stopwatch.GetElapsedTime(lastBlast).TotalSeconds > AfterLastBlast
            || Stopwatch.GetElapsedTime(started).TotalSeconds > MostSeconds;
        using var host = new DesktopHost(game.World, new HostOptions
        {
            Frames = (int)(MostSeconds * 60) + 120,
            FrameCap = 60,
            Input = host =>
            {
                if (Done()) { Application.Quit(); return; }
                // An explosion's effect made in the last frame: the blast is seen when that frame's picture is
                // shown, just before the frame waited for its turn and this one began.
                Scene.FindAll(effects);
                foreach (var e in effects)
                    if (e.Owner.Name == "EffBomb" && seen.Add(e.Owner.Id))
                    {
                        lastBlast = Stopwatch.GetTimestamp();
                        blasts.Add(new Blast(lastBlast / (double)Stopwatch.Frequency, muted));
                    }
                if (!muted && blasts.Count > 0 && Stopwatch.GetElapsedTime(lastBlast).TotalSeconds > AfterLastBlast)
                {
                    Store.SetInt("Sound", 0);
                    muted = true;
                }
                autoplayer.Feed(host);
            },
        });
        host.Run(TextWriter.Null, TextWriter.Null);
        return explosion;
    }

    static float Rms(float[] samples, double from, double seconds)
    {
        int a = Math.Clamp((int)(from * Rate), 0, samples.Length), b = Math.Clamp((int)((from + seconds) * Rate), a, samples.Length);
        double sum = 0;
        for (int i = a; i < b; i++) sum += samples[i] * samples[i];
        return b > a ? (float)Math.Sqrt(sum / (b - a)) : 0f;
    }

    // The start time in the recording (seconds) where the template fits best between two times, and
    // how well: the normalized correlation, 1 for the template itself at any loudness.
    static (double At, double Match) BestMatch(float[] recording, float[] template, double from, double to)
    {
        double energy = 0;
        foreach (var t in template) energy += t * t;
        int first = Math.Max(0, (int)(from * Rate)), last = Math.Min(recording.Length - template.Length, (int)(to * Rate));
        double best = 0;
        int bestAt = first;
        for (int start = first; start <= last; start += 2)
        {
            double dot = 0, heard = 0;
            for (int i = 0; i < template.Length; i++)
            {
                float r = recording[start + i];
                dot += r * template[i];
                heard += r * r;
            }
            double match = heard > 0 ? dot / Math.Sqrt(heard * energy) : 0;
            if (match > best) (best, bestAt) = (match, start);
        }
        return (bestAt / (double)Rate, best);
    }
}
