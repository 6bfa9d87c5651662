/*
 * Turns a JSON description of a sound into float samples in two stages. Parse reads and checks the
 * fields, throwing an InvalidDataException that names the file and, where it applies, the layer;
 * Synthesize relies on those checks and does not repeat them. Synthesize hands a plain layer
 * straight to Render, while a layer with notes goes through RenderNotes, which calls Render once
 * per sounding note. Each Render call adds into the same output buffer, so overlapping layers and
 * notes sum, and the recipe's volume and the clamp come last. Noise starts from a fixed seed, so a
 * recipe gets the same noise on each run.
 */
using System.Text.Json;

namespace BlastArena.Engine.Presentation;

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

    /// <summary>
    /// The member names are also the words a recipe file uses, matched without regard to case, so
    /// renaming one changes the file format.
    /// </summary>
    internal enum Wave { Sine, Square, Saw, Triangle, Noise }

    /// <summary>
    /// With Notes set, Length, Frequency and FrequencyEnd are not used; without Notes, Step and
    /// Repeat are not.
    /// </summary>
    internal sealed class Layer
    {
        public Wave Wave;
        /// <summary>
        /// A negative FrequencyEnd means no sweep, and a negative Length means up to the end of the
        /// recipe. ReadLayer rejects negative values for both, so -1 can only mean that the field
        /// was left out. A LowPass of 0 means no filter.
        /// </summary>
        public float Frequency = 440f, FrequencyEnd = -1f, Volume = 1f, Start, Length = -1f, LowPass;
        /// <summary>
        /// Attack, Decay, Release and Step are in seconds; Sustain is a level, where 1 is the
        /// attack's peak.
        /// </summary>
        public float Attack = 0.005f, Decay, Sustain = 1f, Release = 0.02f, Step;
        public float[]? Notes;
        public int Repeat = 1;
    }

    /// <summary>In <see cref="Layer.Notes"/>: the note before sounds one step longer.</summary>
    const float Hold = -1f;

    /// <summary>The recipe's samples at <see cref="AudioClip.SampleRate"/>, clamped to -1..1.</summary>
    public float[] Synthesize()
    {
        var output = new float[(int)MathF.Round(Duration * AudioClip.SampleRate)];
        uint seed = 0x9E3779B9u;
        foreach (var layer in Layers)
        {
            // Steps the seed once per layer, with or without noise, so two noise layers differ.
            // The multiplication is meant to wrap at 32 bits. Adding or reordering layers changes
            // the noise of those after them.
            seed = seed * 1664525u + 1013904223u;
            if (layer.Notes == null) Render(layer, output, layer.Start, layer.Length < 0f ? Duration - layer.Start : layer.Length, layer.Frequency, layer.FrequencyEnd < 0f ? layer.Frequency : layer.FrequencyEnd, seed);
            else RenderNotes(layer, layer.Notes, output, seed);
        }
        // Clamping waits until the layers are summed: two layers at 0.8 with a recipe volume of
        // 0.5 give 0.8, where clamping the sum first would give 0.5.
        for (int i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i] * Volume, -1f, 1f);
        return output;
    }

    /// <summary>
    /// Places note i of repeat r at Start + r * pattern + i * Step. For notes 440, hold, rest with
    /// a Step of 0.25, one 440 Hz note of 0.5 seconds sounds, then 0.25 seconds of silence, and the
    /// next repeat begins at 0.75.
    /// </summary>
    static void RenderNotes(Layer layer, float[] notes, float[] output, uint seed)
    {
        float pattern = notes.Length * layer.Step;
        for (int r = 0; r < layer.Repeat; r++)
            for (int i = 0; i < notes.Length; i++)
            {
                // Skips rests (0) and holds (-1); a hold has already been counted into the note
                // before it.
                if (!(notes[i] > 0f)) continue;
                // Counts the holds directly after the note. The count stops at the end of the
                // list, so a note never rings on into the next repeat.
                int steps = 1;
                while (i + steps < notes.Length && notes[i + steps] == Hold) steps++;
                // The seed depends on i but not on r, so on a noise layer the notes differ from
                // each other while each repeat sounds the same.
                Render(layer, output, layer.Start + r * pattern + i * layer.Step, steps * layer.Step, notes[i], notes[i], seed + (uint)i);
            }
    }

    /// <summary>
    /// Adds one tone or noise burst to the output, sweeping from f0 to f1 over its length. Both
    /// frequencies must be positive, since the sweep divides by f0.
    /// </summary>
    static void Render(Layer layer, float[] output, float start, float length, float f0, float f1, uint noise)
    {
        const float Rate = AudioClip.SampleRate;
        int first = (int)(start * Rate);
        // Cuts off what would pass the end of the buffer. The sweep and envelope below still run
        // on the full length, so the cut does not squeeze them. A start beyond the end gives n of
        // 0 or less and adds nothing.
        int n = Math.Min((int)(length * Rate), output.Length - first);
        if (n <= 0 || first < 0) return;
        double phase = 0;
        float filtered = 0f;
        // Smoothing factor of a one-pole low-pass with its cutoff at LowPass Hz. A factor of 1
        // makes the filter return its input unchanged.
        float alpha = layer.LowPass > 0f ? 1f - MathF.Exp(-MathF.Tau * layer.LowPass / Rate) : 1f;
        // The xorshift below maps 0 to 0 and would stay stuck there, giving a constant -1 instead
        // of noise.
        if (noise == 0) noise = 1;
        for (int i = 0; i < n; i++)
        {
            float t = i / Rate;
            float u = length > 0f ? t / length : 0f;
            // Exponential, so equal times cover equal musical intervals: from 400 to 100 Hz, the
            // halfway point is 200 Hz, not 250.
            float frequency = f0 == f1 ? f0 : f0 * MathF.Pow(f1 / f0, u);
            float raw;
            if (layer.Wave == Wave.Noise)
            {
                noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
                // Keeps the upper 24 bits, which a float holds exactly, and maps them from
                // 0..2^24-1 to -1 up to just below 1.
                raw = (noise >> 8) * (2f / (1 << 24)) - 1f;
            }
            else
            {
                // Only the fraction of the phase counts, as the position within one cycle from 0
                // to 1.
                float p = (float)(phase - Math.Floor(phase));
                raw = layer.Wave switch
                {
                    Wave.Sine => MathF.Sin(MathF.Tau * p),
                    Wave.Square => p < 0.5f ? 1f : -1f,
                    Wave.Saw => 2f * p - 1f,
                    _ => 4f * MathF.Abs(p - 0.5f) - 1f,
                };
                // Adding up the phase keeps the wave continuous while the frequency changes;
                // computing it as frequency times t would bend the sweep.
                phase += frequency / Rate;
            }
            filtered += alpha * (raw - filtered);
            output[first + i] += filtered * layer.Volume * Envelope(layer, t, length);
        }
    }

    /// <summary>
    /// Gain at t seconds into a note. With attack 0.1, decay 0.1 and sustain 0.5, t = 0.05 gives
    /// 0.5 and t = 0.15 gives 0.75. A zero attack or decay makes its branch unreachable, so neither
    /// division sees a zero.
    /// </summary>
    static float Envelope(Layer l, float t, float length)
    {
        float level;
        if (t < l.Attack) level = t / l.Attack;
        else if (t < l.Attack + l.Decay) level = 1f - (1f - l.Sustain) * (t - l.Attack) / l.Decay;
        else level = l.Sustain;
        float untilEnd = length - t;
        // Release counts back from the end of the note and multiplies the level, so a note too
        // short to finish its attack still fades to zero.
        if (l.Release > 0f && untilEnd < l.Release) level *= MathF.Max(0f, untilEnd / l.Release);
        return level;
    }

    public static SoundRecipe Parse(string json, string file)
    {
        JsonDocument document;
        // The parser counts lines from 0, hence the + 1 in the message.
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
            // Checked after the loop because fields may come in any order; a missing duration is
            // still 0 and fails here too.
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
                    // Enum.TryParse also accepts a number in a string, such as "2", so the
                    // int.TryParse test turns those away.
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
                    if (p.Value.ValueKind != JsonValueKind.Array) throw Fail(file, where, "notes must be a list of frequencies in Hz or note names (0 or \"-\" a rest, \"_\" a hold)");
                    var notes = new List<float>();
                    foreach (var n in p.Value.EnumerateArray()) notes.Add(Note(n, file, $"{where}: note {notes.Count}"));
                    // RenderNotes would skip a leading hold silently, so it is reported here.
                    if (notes.Count > 0 && notes[0] == Hold) throw Fail(file, where, "note 0: a hold \"_\" needs a note before it");
                    layer.Notes = [.. notes];
                    break;
                case "repeat":
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out layer.Repeat) || layer.Repeat < 1)
                        throw Fail(file, where, $"repeat must be a whole number of 1 or more, not {p.Value.GetRawText()}");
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
        // Waits for the whole object, since step may follow notes. A step of 0 would give each
        // note no length.
        if (layer.Notes != null && !(layer.Step > 0f)) throw Fail(file, where, "notes need a positive step in seconds");
        return layer;
    }

    /// <summary>A note of a notes list: Hz, a rest, a hold, or a name of a letter, an optional # or b and an octave ("C#4").</summary>
    static float Note(JsonElement v, string file, string where)
    {
        if (v.ValueKind == JsonValueKind.Number) return NonNegative(v, file, where, "a frequency");
        string name = v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
        if (name == "-") return 0f;
        if (name == "_") return Hold;
        // The index in the string is the semitone above C: C 0, D 2, E 4, F 5, G 7, A 9, B 11. The
        // spaces stand for the sharps and cannot match, as the character must be a letter.
        int letter = name.Length is >= 2 and <= 4 && char.IsAsciiLetter(name[0]) ? "C D EF G A B".IndexOf(char.ToUpperInvariant(name[0])) : -1;
        int at = 1, semitone = letter;
        if (letter >= 0 && at < name.Length && name[at] is '#' or 'b') semitone += name[at++] == '#' ? 1 : -1;
        if (letter < 0 || !int.TryParse(name.AsSpan(at), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int octave) || octave is < 0 or > 9)
            throw Fail(file, where, $"must be a frequency in Hz, a note name such as \"A4\" or \"C#5\" (octaves 0 to 9), \"-\" or \"_\", not {v.GetRawText()}");
        // MIDI numbering: A4 is 12 * 5 + 9 = 69, which gives 440 Hz, and "Bb3" is 12 * 4 + 10 =
        // 58.
        int midi = 12 * (octave + 1) + semitone;
        return 440f * MathF.Pow(2f, (midi - 69) / 12f);
    }

    /// <summary>
    /// The kind is tested first because GetSingle throws on anything but a number; IsFinite rejects
    /// values too large for a float.
    /// </summary>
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

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw inside an
    /// expression.
    /// </summary>
    static InvalidDataException Fail(string file, string where, string message) =>
        new(where.Length == 0 ? $"{file}: {message}" : $"{file}: {where}: {message}");
}
