using System.Text.Json;

namespace BlastArena.Engine;

/// <summary>
/// A sound recipe: a duration, a volume and layers mixed together. A layer is a tone (sine,
/// square, saw, triangle; its frequency sweeps exponentially from <c>frequency</c> to
/// <c>frequencyEnd</c>) or noise, optionally low-passed, shaped by an ADSR envelope, placed at
/// <c>start</c> for <c>length</c> seconds. A layer with <c>notes</c> plays one note per
/// <c>step</c> seconds instead (frequencies in Hz, 0 a rest), each with the envelope.
/// </summary>
internal sealed class SoundRecipe
{
    public float Duration, Volume = 1f;
    public readonly List<Layer> Layers = [];

    internal enum Wave { Sine, Square, Saw, Triangle, Noise }

    internal sealed class Layer
    {
        public Wave Wave;
        public float Frequency = 440f, FrequencyEnd = -1f, Volume = 1f, Start, Length = -1f, LowPass;
        public float Attack = 0.005f, Decay, Sustain = 1f, Release = 0.02f, Step;
        public float[]? Notes;
    }

    /// <summary>The recipe's samples at <see cref="AudioClip.SampleRate"/>, clamped to -1..1.</summary>
    public float[] Synthesize()
    {
        var output = new float[(int)MathF.Round(Duration * AudioClip.SampleRate)];
        uint seed = 0x9E3779B9u;
        foreach (var layer in Layers)
        {
            seed = seed * 1664525u + 1013904223u;
            if (layer.Notes == null) Render(layer, output, layer.Start, layer.Length < 0f ? Duration - layer.Start : layer.Length, layer.Frequency, layer.FrequencyEnd < 0f ? layer.Frequency : layer.FrequencyEnd, seed);
            else
                for (int i = 0; i < layer.Notes.Length; i++)
                    if (layer.Notes[i] > 0f) Render(layer, output, layer.Start + i * layer.Step, layer.Step, layer.Notes[i], layer.Notes[i], seed + (uint)i);
        }
        for (int i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i] * Volume, -1f, 1f);
        return output;
    }

    static void Render(Layer layer, float[] output, float start, float length, float f0, float f1, uint noise)
    {
        const float Rate = AudioClip.SampleRate;
        int first = (int)(start * Rate);
        int n = Math.Min((int)(length * Rate), output.Length - first);
        if (n <= 0 || first < 0) return;
        double phase = 0;
        float filtered = 0f;
        float alpha = layer.LowPass > 0f ? 1f - MathF.Exp(-MathF.Tau * layer.LowPass / Rate) : 1f;
        if (noise == 0) noise = 1;
        for (int i = 0; i < n; i++)
        {
            float t = i / Rate;
            float u = length > 0f ? t / length : 0f;
            float frequency = f0 == f1 ? f0 : f0 * MathF.Pow(f1 / f0, u);
            float raw;
            if (layer.Wave == Wave.Noise)
            {
                noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
                raw = (noise >> 8) * (2f / (1 << 24)) - 1f;
            }
            else
            {
                float p = (float)(phase - Math.Floor(phase));
                raw = layer.Wave switch
                {
                    Wave.Sine => MathF.Sin(MathF.Tau * p),
                    Wave.Square => p < 0.5f ? 1f : -1f,
                    Wave.Saw => 2f * p - 1f,
                    _ => 4f * MathF.Abs(p - 0.5f) - 1f,
                };
                phase += frequency / Rate;
            }
            filtered += alpha * (raw - filtered);
            output[first + i] += filtered * layer.Volume * Envelope(layer, t, length);
        }
    }

    static float Envelope(Layer l, float t, float length)
    {
        float level;
        if (t < l.Attack) level = t / l.Attack;
        else if (t < l.Attack + l.Decay) level = 1f - (1f - l.Sustain) * (t - l.Attack) / l.Decay;
        else level = l.Sustain;
        float untilEnd = length - t;
        if (l.Release > 0f && untilEnd < l.Release) level *= MathF.Max(0f, untilEnd / l.Release);
        return level;
    }

    public static SoundRecipe Parse(string json, string file)
    {
        JsonDocument document;
        try { document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new InvalidDataException($"{file}: not valid JSON (line {e.LineNumber + 1}): {e.Message}"); }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Fail(file, "", "must be an object {duration, volume, layers}");
            var recipe = new SoundRecipe();
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "duration": recipe.Duration = Number(p.Value, file, "", "duration"); break;
                    case "volume": recipe.Volume = Number(p.Value, file, "", "volume"); break;
                    case "layers":
                        if (p.Value.ValueKind != JsonValueKind.Array) throw Fail(file, "", "layers must be a list");
                        int i = 0;
                        foreach (var layer in p.Value.EnumerateArray()) recipe.Layers.Add(ReadLayer(layer, file, $"layer {i++}"));
                        break;
                    default: throw Fail(file, "", $"unknown field \"{p.Name}\" (expected duration, volume, layers)");
                }
            }
            if (!(recipe.Duration > 0f) || recipe.Duration > 60f) throw Fail(file, "", $"duration must be between 0 and 60 seconds, not {recipe.Duration}");
            if (recipe.Layers.Count == 0) throw Fail(file, "", "has no layers");
            return recipe;
        }
    }

    static Layer ReadLayer(JsonElement e, string file, string where)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Fail(file, where, "must be an object");
        var layer = new Layer();
        bool haveWave = false;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "wave":
                    if (p.Value.ValueKind != JsonValueKind.String || !Enum.TryParse(p.Value.GetString(), ignoreCase: true, out layer.Wave) || int.TryParse(p.Value.GetString(), out _))
                        throw Fail(file, where, $"wave must be one of sine, square, saw, triangle, noise, not {p.Value.GetRawText()}");
                    haveWave = true;
                    break;
                case "frequency": layer.Frequency = Positive(p.Value, file, where, "frequency"); break;
                case "frequencyEnd": layer.FrequencyEnd = Positive(p.Value, file, where, "frequencyEnd"); break;
                case "volume": layer.Volume = Number(p.Value, file, where, "volume"); break;
                case "start": layer.Start = NonNegative(p.Value, file, where, "start"); break;
                case "length": layer.Length = NonNegative(p.Value, file, where, "length"); break;
                case "lowPass": layer.LowPass = NonNegative(p.Value, file, where, "lowPass"); break;
                case "step": layer.Step = Positive(p.Value, file, where, "step"); break;
                case "notes":
                    if (p.Value.ValueKind != JsonValueKind.Array) throw Fail(file, where, "notes must be a list of frequencies in Hz (0 for a rest)");
                    var notes = new List<float>();
                    foreach (var n in p.Value.EnumerateArray()) notes.Add(NonNegative(n, file, where, "notes"));
                    layer.Notes = [.. notes];
                    break;
                case "envelope":
                    if (p.Value.ValueKind != JsonValueKind.Object) throw Fail(file, where, "envelope must be an object {attack, decay, sustain, release}");
                    foreach (var q in p.Value.EnumerateObject())
                    {
                        switch (q.Name)
                        {
                            case "attack": layer.Attack = NonNegative(q.Value, file, where, "envelope attack"); break;
                            case "decay": layer.Decay = NonNegative(q.Value, file, where, "envelope decay"); break;
                            case "sustain": layer.Sustain = NonNegative(q.Value, file, where, "envelope sustain"); break;
                            case "release": layer.Release = NonNegative(q.Value, file, where, "envelope release"); break;
                            default: throw Fail(file, where, $"unknown envelope field \"{q.Name}\" (expected attack, decay, sustain, release)");
                        }
                    }
                    break;
                default: throw Fail(file, where, $"unknown field \"{p.Name}\"");
            }
        }
        if (!haveWave) throw Fail(file, where, "needs a wave (sine, square, saw, triangle or noise)");
        if (layer.Notes != null && !(layer.Step > 0f)) throw Fail(file, where, "notes need a positive step in seconds");
        return layer;
    }

    static float Number(JsonElement v, string file, string where, string field) =>
        v.ValueKind == JsonValueKind.Number && float.IsFinite(v.GetSingle()) ? v.GetSingle() : throw Fail(file, where, $"{field} must be a number");

    static float NonNegative(JsonElement v, string file, string where, string field)
    {
        float x = Number(v, file, where, field);
        return x >= 0f ? x : throw Fail(file, where, $"{field} must not be negative, not {x}");
    }

    static float Positive(JsonElement v, string file, string where, string field)
    {
        float x = Number(v, file, where, field);
        return x > 0f ? x : throw Fail(file, where, $"{field} must be positive, not {x}");
    }

    static InvalidDataException Fail(string file, string where, string message) =>
        new(where.Length == 0 ? $"{file}: {message}" : $"{file}: {where}: {message}");
}
