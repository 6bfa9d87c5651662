using System.Text.Json;

namespace BlastArena.Engine.Assets;

/// <summary>A set of layers, as a bit mask; content writes it as a list of layer names.</summary>
public readonly record struct LayerMask(uint Bits)
{
    /// <summary>Every layer.</summary>
    public static readonly LayerMask All = new(uint.MaxValue);
    /// <summary>True when <paramref name="layer"/> (0..31) is in the mask.</summary>
    public bool Contains(int layer) => (Bits & (1u << layer)) != 0;
}

/// <summary>
/// Layer names and which pairs of layers collide, from <c>content/layers.json</c>:
/// <c>{"layers": ["Default", "Player", ...], "ignore": [["Item", "Ground"], ...]}</c>.
/// The index of a name is its layer number; every pair collides unless listed under "ignore".
/// </summary>
public sealed class Layers
{
    readonly string[] names;
    readonly uint[] collides = new uint[32];

    /// <summary>One layer, "Default", that collides with itself.</summary>
    public static Layers Default { get; } = new(["Default"], []);

    /// <summary>Layers from names and pairs that do not collide.</summary>
    public Layers(IReadOnlyList<string> names, IReadOnlyList<(string, string)> ignore)
    {
        if (names.Count is 0 or > 32) throw new ArgumentException($"A layer table needs 1 to 32 names, not {names.Count}.");
        for (int i = 0; i < names.Count; i++)
            if (names.Take(i).Contains(names[i])) throw new ArgumentException($"Layer \"{names[i]}\" is named twice.");
        this.names = [.. names];
        Array.Fill(collides, uint.MaxValue);
        foreach (var (a, b) in ignore)
        {
            int ia = IndexOrThrow(a), ib = IndexOrThrow(b);
            collides[ia] &= ~(1u << ib);
            collides[ib] &= ~(1u << ia);
        }
    }

    /// <summary>Number of named layers.</summary>
    public int Count => names.Length;

    /// <summary>The layer number of <paramref name="name"/>, or -1.</summary>
    public int IndexOf(string name) => Array.IndexOf(names, name);

    /// <summary>The name of layer <paramref name="index"/>, or its number when unnamed.</summary>
    public string NameOf(int index) => (uint)index < (uint)names.Length ? names[index] : index.ToString();

    /// <summary>True when objects on layers <paramref name="a"/> and <paramref name="b"/> collide or overlap.</summary>
    public bool Collide(int a, int b) => (collides[a] & (1u << b)) != 0;

    /// <summary>The mask of the named layers; an unknown name is an <see cref="ArgumentException"/> naming it.</summary>
    public LayerMask Mask(params string[] layerNames)
    {
        uint bits = 0;
        foreach (var n in layerNames) bits |= 1u << IndexOrThrow(n);
        return new LayerMask(bits);
    }

    /// <summary>Parses the layers file; errors name the file and what is wrong.</summary>
    public static Layers Load(string file)
    {
        try
        {
            using var doc = JsonDocument.Parse(ContentFile.ReadText(file, Path.GetFileName(file)), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            var names = root.GetProperty("layers").EnumerateArray().Select(e => e.GetString() ?? "").ToList();
            var ignore = new List<(string, string)>();
            if (root.TryGetProperty("ignore", out var pairs))
                foreach (var pair in pairs.EnumerateArray())
                {
                    var two = pair.EnumerateArray().Select(e => e.GetString() ?? "").ToArray();
                    if (two.Length != 2) throw new FormatException("each \"ignore\" entry must be a pair of layer names");
                    ignore.Add((two[0], two[1]));
                }
            return new Layers(names, ignore);
        }
        catch (Exception e) when (e is JsonException or FormatException or ArgumentException or KeyNotFoundException or InvalidOperationException)
        {
            throw new ContentException($"{Path.GetFileName(file)}: invalid layer table: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{Path.GetFileName(file)}: cannot be read: {e.Message}");
        }
    }

    int IndexOrThrow(string name)
    {
        int i = IndexOf(name);
        return i >= 0 ? i : throw new ArgumentException($"Unknown layer \"{name}\"; the layers are: {string.Join(", ", names)}.");
    }
}
