/*
 * Checks that sound clips come out right from both sources: 16-bit WAV bytes and JSON recipes of
 * layered waves. Most tests build their input in memory and hand it to the parser with a path,
 * which the clip's name and the error messages reflect; the Content recipes and the last test read
 * real files. Expected counts rest on a clip rate of 44,100 samples per second, and WAV input at
 * another rate is brought to it. Faulty input must throw with the file's name and the exact fault,
 * so rewording a message in the loader breaks rows here.
 */
using BlastArena.Engine.Tests.Content;

namespace BlastArena.Engine.Tests.Presentation;

public sealed class AudioClipTests
{
    [Fact]
    public void Wav_RoundTrip_KeepsTheSamples()
    {
        var samples = new float[2205];
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.05f) * 0.8f;
        // The sine peaks at 0.8, so the two ends of the range are set by hand: +1 is the case that
        // 16 bits cannot hold exactly, as the largest value is 32767 of 32768.
        samples[10] = 1f;
        samples[11] = -1f;
        var clip = new AudioClip("Tone", samples);

        var back = AudioClip.FromWav(clip.ToWav(), "Audio/Tone.wav");

        Assert.Equal(samples.Length, back.SampleCount);
        Assert.Equal(0.05f, back.Length, 4);
        // One and a half 16-bit steps, about 0.00005: room for rounding and for full scale stored
        // as 32767, but not for an error of two steps.
        for (int i = 0; i < samples.Length; i++) Assert.True(MathF.Abs(samples[i] - back.Samples[i]) < 1.5f / 32768f, $"sample {i}");
        Assert.Equal("Tone", back.Name);
        Assert.Equal(AssetKind.Media, back.Kind);
    }

    [Fact]
    public void Wav_StereoAtAnotherRate_IsMixedDownAndResampled()
    {
        // 22,050 Hz stereo, 1000 frames: left 0.5, right -0.25.
        var bytes = new List<byte>();
        void Int(int v) => bytes.AddRange(BitConverter.GetBytes(v));
        void Short(short v) => bytes.AddRange(BitConverter.GetBytes(v));
        // 1000 frames of two 2-byte samples make 4000 data bytes. The RIFF size adds 36: 4 for
        // WAVE, 24 for the format chunk with its header and 8 for the data chunk's header.
        bytes.AddRange("RIFF"u8.ToArray()); Int(36 + 4000); bytes.AddRange("WAVEfmt "u8.ToArray());
        Int(16); Short(1); Short(2); Int(22050); Int(22050 * 4); Short(4); Short(16);
        bytes.AddRange("data"u8.ToArray()); Int(4000);
        for (int i = 0; i < 1000; i++) { Short(16384); Short(-8192); }

        var clip = AudioClip.FromWav(bytes.ToArray(), "Audio/Stereo.wav");

        // Doubling the rate turns 1000 frames into 2000 samples. Both channels are constant, so
        // interpolation cannot alter the level and a sample well inside must be their mean, (0.5 -
        // 0.25) / 2 = 0.125.
        Assert.Equal(2000, clip.SampleCount);
        Assert.Equal(0.125f, clip.Samples[777], 3);
    }

    /// <summary>
    /// The last row's data chunk claims 100 bytes where 2 follow, and it has no format chunk
    /// either: the overrun must be the fault reported, so the order of the loader's checks matters.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 }, "not a WAV file")]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 4, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' }, "no format chunk")]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 40, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E',
                             (byte)'f', (byte)'m', (byte)'t', (byte)' ', 16, 0, 0, 0, 3, 0, 1, 0, 0x44, 0xAC, 0, 0, 0, 0, 0, 0, 4, 0, 32, 0 }, "only 16-bit PCM")]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 40, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E',
                             (byte)'d', (byte)'a', (byte)'t', (byte)'a', 100, 0, 0, 0, 1, 2 }, "runs past the end")]
    public void Wav_BadFile_NamesTheFileAndTheFault(byte[] data, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromWav(data, "Audio/Bad.wav"));
        Assert.StartsWith("Audio/Bad.wav: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// The lengths repeat those of the recipes in the content folder, so changing a recipe's
    /// duration means changing its row too.
    /// </summary>
    [Theory]
    [InlineData("Explosion", 1.2f)]
    [InlineData("Pop", 0.12f)]
    [InlineData("Click", 0.05f)]
    [InlineData("Pickup", 0.45f)]
    [InlineData("Throw", 0.32f)]
    [InlineData("Hurt", 0.3f)]
    [InlineData("Win", 1.3f)]
    [InlineData("Lose", 1.3f)]
    [InlineData("Music", 2.0f)]
    public void Recipe_InContent_SynthesizesItsLength_Audibly_WithinRange(string name, float seconds)
    {
        var clip = AudioClip.Load(TestContent.PathOf($"Audio/{name}.json"));

        // Rounded, not cut, because a float product may land just under the whole number: 1.2 s
        // gives 52,920 samples.
        Assert.Equal((int)MathF.Round(seconds * AudioClip.SampleRate), clip.SampleCount);
        Assert.Equal(name, clip.Name);
        float peak = 0f;
        foreach (var s in clip.Samples) peak = MathF.Max(peak, MathF.Abs(s));
        // The lower bound catches a silent or nearly silent recipe, the upper one a mix of layers
        // that exceeds full scale.
        Assert.InRange(peak, 0.05f, 1f);
    }

    [Fact]
    public void Recipe_Notes_SoundOnlyInTheirSteps()
    {
        const string json = """{ "duration": 0.4, "layers": [ { "wave": "square", "notes": [440, 0], "step": 0.2, "envelope": { "attack": 0, "release": 0 } } ] }""";
        var clip = AudioClip.FromRecipe(json, "Audio/Beep.json");
        Assert.Equal(17640, clip.SampleCount);
        // Each step lasts 8820 samples, so sample 100 is in the 440 Hz note and sample 12000 in
        // the step of frequency 0, which is silent. With no attack to climb, the square wave is
        // already at full level.
        Assert.Equal(1f, MathF.Abs(clip.Samples[100]));
        Assert.Equal(0f, clip.Samples[12000]);
    }

    [Theory]
    [InlineData("\"A4\"", 440f)]
    [InlineData("\"C4\"", 261.63f)]
    [InlineData("\"C#5\"", 554.37f)]
    [InlineData("\"Bb3\"", 233.08f)]
    [InlineData("\"e2\"", 82.41f)]
    [InlineData("880", 880f)]
    public void Recipe_NoteName_SoundsAtItsPitch(string note, float hertz)
    {
        // The note brings its own quotes, so 880 goes in as a JSON number and the others as
        // strings.
        var json = $$"""{ "duration": 1, "layers": [ { "wave": "sine", "notes": [{{note}}], "step": 1, "envelope": { "attack": 0, "release": 0 } } ] }""";
        var samples = AudioClip.FromRecipe(json, "Audio/Note.json").Samples;
        int rises = 0;
        // One upward zero crossing per cycle over one second counts the hertz. The margin of 1.5
        // allows for cycles cut at the ends, yet is well under a semitone even at the lowest note,
        // where that is about 5 Hz.
        for (int i = 1; i < samples.Length; i++) if (samples[i - 1] < 0f && samples[i] >= 0f) rises++;
        Assert.InRange(rises, hertz - 1.5f, hertz + 1.5f);
    }

    [Fact]
    public void Recipe_HoldsRestsAndRepeats_SoundOnlyInTheirSteps()
    {
        // Per 0.4 s pattern: a note held for two steps, a rest, a note; played twice.
        const string json = """
            { "duration": 0.9, "layers": [ { "wave": "square", "notes": ["A4", "_", "-", "A4"], "step": 0.1, "repeat": 2,
              "envelope": { "attack": 0, "decay": 0.05, "sustain": 0.5, "release": 0 } } ] }
            """;
        var samples = AudioClip.FromRecipe(json, "Audio/Beat.json").Samples.ToArray();
        // A square wave's magnitude is the envelope's level itself, whatever the phase.
        float Level(float at) => MathF.Abs(samples[(int)(at * AudioClip.SampleRate)]);
        Assert.Equal(0.5f, Level(0.15f), 3);   // the hold goes on at the sustain level: one note, not a new attack
        Assert.Equal(0f, Level(0.25f));
        // 0.01 s into the note that starts at 0.3 s, so still within its 0.05 s decay and above
        // the sustain level.
        Assert.True(Level(0.31f) > 0.5f);        // a new note attacks again
        Assert.Equal(0.5f, Level(0.55f), 3);   // the second time round
        Assert.Equal(0f, Level(0.65f));
        // Two rounds of 0.4 s end at 0.8 s, and the clip runs on to 0.9 s.
        Assert.Equal(0f, Level(0.85f));          // nothing after two rounds
    }

    /// <summary>
    /// Layers and notes are counted from 0, and the index must be that of the faulty entry: in the
    /// row with two layers the first is valid, so the message names layer 1.
    /// </summary>
    [Theory]
    [InlineData("{ \"duration\": 0.5 }", "has no layers")]
    [InlineData("{ \"duration\": 0, \"layers\": [ { \"wave\": \"sine\" } ] }", "duration must be between 0 and 60")]
    [InlineData("{ \"duration\": 0.5, \"layers\": [ { \"wave\": \"buzz\" } ] }", "layer 0: wave must be one of sine, square, saw, triangle, noise")]
    [InlineData("{ \"duration\": 0.5, \"layers\": [ { \"frequency\": 200 } ] }", "layer 0: needs a wave")]
    [InlineData("{ \"duration\": 0.5, \"layers\": [ { \"wave\": \"sine\", \"frequency\": -3 } ] }", "layer 0: frequency must be positive")]
    [InlineData("{ \"duration\": 0.5, \"layers\": [ { \"wave\": \"sine\" }, { \"wave\": \"sine\", \"notes\": [440] } ] }", "layer 1: notes need a positive step")]
    [InlineData("{ \"duration\": 0.5, \"layers\": [ { \"wave\": \"sine\", \"envelope\": { \"hold\": 1 } } ] }", "layer 0: unknown envelope field \"hold\"")]
    [InlineData("{ \"duration\": 0.5, \"layers\": [ ", "not valid JSON")]
    [InlineData("{ \"duration\": 0.5, \"layers\": [ { \"wave\": \"sine\", \"notes\": [\"A4\", \"H4\"], \"step\": 0.1 } ] }", "layer 0: note 1: must be a frequency in Hz, a note name")]
    [InlineData("{ \"duration\": 0.5, \"layers\": [ { \"wave\": \"sine\", \"notes\": [\"_\", \"A4\"], \"step\": 0.1 } ] }", "layer 0: note 0: a hold \"_\" needs a note before it")]
    [InlineData("{ \"duration\": 0.5, \"layers\": [ { \"wave\": \"sine\", \"notes\": [\"A4\"], \"step\": 0.1, \"repeat\": 0 } ] }", "layer 0: repeat must be a whole number of 1 or more")]
    public void Recipe_BadFile_NamesTheFileAndTheLayer(string json, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromRecipe(json, "Audio/Bad.json"));
        Assert.StartsWith("Audio/Bad.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void SoundFile_NamingAWav_LoadsItsSamples_OtherKeysBesideItAreErrors()
    {
        using var content = ContentFixture.Temp();
        var tone = new AudioClip("Tone", [0.5f, -0.5f, 0.25f]);
        Directory.CreateDirectory(Path.Combine(content.Root, "Audio"));
        File.WriteAllBytes(Path.Combine(content.Root, "Audio", "Tone.wav"), tone.ToWav());
        content.Write("Audio/Beep", """{"wav": "Audio/Tone"}""");
        content.Write("Audio/Mixed", """{"wav": "Audio/Tone", "volume": 2}""");
        // Made once the files are written; disposed before the temporary folder, as usings unwind
        // in reverse.
        using var world = ContentFixture.NewWorld(content.Root);

        var beep = Engine.Assets.Content.Load<AudioClip>("Audio/Beep");

        Assert.Equal(3, beep.SampleCount);
        Assert.Equal(0.5f, beep.Samples[0], 3);
        var e = Assert.Throws<ContentException>(() => Engine.Assets.Content.Load<AudioClip>("Audio/Mixed"));
        // Exactly one error is expected, and it names the JSON file that holds the extra key, not
        // the WAV.
        Assert.Equal("Audio/Mixed.json: unknown key \"volume\" beside \"wav\"; a WAV sound names only its file", Assert.Single(e.Errors));
    }
}
