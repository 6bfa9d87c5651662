using BlastArena.Engine.Assets;

namespace BlastArena.Engine.Presentation;

/// <summary>
/// A mono sound at 44,100 samples per second, held as float samples in -1..1. Made from a sound
/// recipe (<c>content/Audio/*.json</c>) or a 16-bit PCM WAV file.
/// </summary>
public sealed class AudioClip : Asset
{
    /// <summary>Samples per second of every clip.</summary>
    public const int SampleRate = 44100;

    internal readonly float[] samples;

    /// <summary>A clip of the given samples (at <see cref="SampleRate"/>); the array is kept, not copied.</summary>
    public AudioClip(string name, float[] samples)
    {
        Name = name;
        this.samples = samples;
    }

    /// <inheritdoc/>
    public override AssetKind Kind => AssetKind.Media;
    /// <summary>The clip's name (its file name without folder and extension).</summary>
    public string Name { get; }
    /// <summary>The samples, in -1..1.</summary>
    public ReadOnlySpan<float> Samples => samples;
    /// <summary>Number of samples.</summary>
    public int SampleCount => samples.Length;
    /// <summary>Length in seconds.</summary>
    public float Length => samples.Length / (float)SampleRate;

    /// <summary>Synthesizes a clip from a sound recipe; a bad recipe is an <see cref="InvalidDataException"/> naming the file and the layer.</summary>
    public static AudioClip FromRecipe(string json, string fileName) =>
        new(ClipName(fileName), MadeMedia.For(json, recipe => SoundRecipe.Parse(recipe, fileName).Synthesize())) { Path = fileName };

    /// <summary>Reads a 16-bit PCM WAV file (mono or stereo, any rate; stereo is mixed down, other rates resampled).</summary>
    public static AudioClip FromWav(ReadOnlySpan<byte> data, string fileName) =>
        new(ClipName(fileName), Wav.Read(data, fileName)) { Path = fileName };

    /// <summary>Loads <paramref name="file"/>: a ".wav" file is read, anything else is synthesized as a recipe.</summary>
    public static AudioClip Load(string file) =>
        file.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) ? FromWav(File.ReadAllBytes(file), file) : FromRecipe(File.ReadAllText(file), file);

    /// <summary>The clip as a 16-bit PCM mono WAV file at <see cref="SampleRate"/>.</summary>
    public byte[] ToWav() => Wav.Write(samples);

    static string ClipName(string fileName) => System.IO.Path.GetFileNameWithoutExtension(fileName);
}
