using BlastArena.Engine.Tests.Content;

namespace BlastArena.Engine.Tests.Presentation;

public sealed class AudioClipTests
{
    [Fact]
    public void Wav_RoundTrip_KeepsTheSamples()
    {
        var samples = new float[2205];
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.05f) * 0.8f;
        samples[10] = 1f;
        samples[11] = -1f;
        var clip = new AudioClip("Tone", samples);

        var back = AudioClip.FromWav(clip.ToWav(), "Audio/Tone.wav");

        Assert.Equal(samples.Length, back.SampleCount);
        Assert.Equal(0.05f, back.Length, 4);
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
        bytes.AddRange("RIFF"u8.ToArray()); Int(36 + 4000); bytes.AddRange("WAVEfmt "u8.ToArray());
        Int(16); Short(1); Short(2); Int(22050); Int(22050 * 4); Short(4); Short(16);
        bytes.AddRange("data"u8.ToArray()); Int(4000);
        for (int i = 0; i < 1000; i++) { Short(16384); Short(-8192); }

        var clip = AudioClip.FromWav(bytes.ToArray(), "Audio/Stereo.wav");

        Assert.Equal(2000, clip.SampleCount);
        Assert.Equal(0.125f, clip.Samples[777], 3);
    }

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

        Assert.Equal((int)MathF.Round(seconds * AudioClip.SampleRate), clip.SampleCount);
        Assert.Equal(name, clip.Name);
        float peak = 0f;
        foreach (var s in clip.Samples) peak = MathF.Max(peak, MathF.Abs(s));
        Assert.InRange(peak, 0.05f, 1f);
    }

    [Fact]
    public void Recipe_Notes_SoundOnlyInTheirSteps()
    {
        const string json = """{ "duration": 0.4, "layers": [ { "wave": "square", "notes": [440, 0], "step": 0.2, "envelope": { "attack": 0, "release": 0 } } ] }""";
        var clip = AudioClip.FromRecipe(json, "Audio/Beep.json");
        Assert.Equal(17640, clip.SampleCount);
        Assert.Equal(1f, MathF.Abs(clip.Samples[100]));
        Assert.Equal(0f, clip.Samples[12000]);
    }

    [Theory]
    [InlineData("{ \"duration\": 0.5 }", "has no layers")]
    [InlineData("{ \"duration\": 0, \"layers\": [ { \"wave\": \"sine\" } ] }", "duration must be between 0 and 60")]
    [InlineData("{ \"duration\": 0.5, \"layers\": [ { \"wave\": \"buzz\" } ] }", "layer 0: wave must be one of sine, square, saw, triangle, noise")]
    [InlineData("{ \"duration\": 0.5, \"layers\": [ { \"frequency\": 200 } ] }", "layer 0: needs a wave")]
    [InlineData("{ \"duration\": 0.5, \"layers\": [ { \"wave\": \"sine\", \"frequency\": -3 } ] }", "layer 0: frequency must be positive")]
    [InlineData("{ \"duration\": 0.5, \"layers\": [ { \"wave\": \"sine\" }, { \"wave\": \"sine\", \"notes\": [440] } ] }", "layer 1: notes need a positive step")]
    [InlineData("{ \"duration\": 0.5, \"layers\": [ { \"wave\": \"sine\", \"envelope\": { \"hold\": 1 } } ] }", "layer 0: unknown envelope field \"hold\"")]
    [InlineData("{ \"duration\": 0.5, \"layers\": [ ", "not valid JSON")]
    public void Recipe_BadFile_NamesTheFileAndTheLayer(string json, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromRecipe(json, "Audio/Bad.json"));
        Assert.StartsWith("Audio/Bad.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void SoundFile_NamingAWav_LoadsItsSamples_OtherKeysBesideItAreErrors()
    {
        using var content = new TempContent();
        var tone = new AudioClip("Tone", [0.5f, -0.5f, 0.25f]);
        Directory.CreateDirectory(Path.Combine(content.Root, "Audio"));
        File.WriteAllBytes(Path.Combine(content.Root, "Audio", "Tone.wav"), tone.ToWav());
        content.Write("Audio/Beep", """{"wav": "Audio/Tone"}""");
        content.Write("Audio/Mixed", """{"wav": "Audio/Tone", "volume": 2}""");
        using var world = ContentFixture.NewWorld(content.Root);

        var beep = Engine.Content.Load<AudioClip>("Audio/Beep");

        Assert.Equal(3, beep.SampleCount);
        Assert.Equal(0.5f, beep.Samples[0], 3);
        var e = Assert.Throws<ContentException>(() => Engine.Content.Load<AudioClip>("Audio/Mixed"));
        Assert.Equal("Audio/Mixed.json: unknown key \"volume\" beside \"wav\"; a WAV sound names only its file", Assert.Single(e.Errors));
    }
}
