/*
 * Builds one damaged JSON file per call of Mutate, which either hands the source to MutateBytes or
 * parses it into a tree. For a tree, Collect lists the values with their places, a helper edits
 * one place or builds a replacement, and Render turns the result back into bytes. Text that the
 * tree cannot carry goes through Raw, which stores it in a list and leaves a marker string in the
 * tree for Render to swap out. That list and the root index are state of the instance, so one
 * mutation must be rendered before the next begins, and an instance must not be shared between
 * threads.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace BlastArena.Bench.Fuzz;

/// <summary>
/// Mutates the bytes of a JSON file: either the raw bytes (cut, flipped, invalid UTF-8) or one value of
/// its tree (null, another type, NaN, huge numbers, deep nesting, long strings, keys removed, doubled or
/// unknown, references to nothing or to itself). Every choice comes from the given random source.
/// </summary>
internal sealed class JsonMutator(Random rng)
{
    /// <summary>Raw text spliced in where a tree value holds a marker: numbers and nestings that a tree cannot hold.</summary>
    readonly List<string> raw = [];
    /// <summary>Index in <see cref="raw"/> of text that replaces the whole file, or -1.</summary>
    int rootRaw = -1;

    /// <summary>
    /// Kept as text because several do not survive conversion to a number: 1e400 is past the range
    /// of a double, and 2147483648 is one past the largest int. Raw carries them to the output
    /// digit for digit.
    /// </summary>
    static readonly string[] HugeNumbers =
        ["1e38", "-1e38", "3.5e38", "1e39", "-1e39", "1e308", "1e400", "-1e400", "1e-320", "2147483648", "-2147483649",
         "9223372036854775808", "1.7976931348623157e308", "-0", "0", "0.0000001", "123456789012345678901234567890",
         "2147483647", "-2147483648", "1000000000"];
    /// <summary>
    /// JSON has no literals for these, so they are written as strings, quotes included.
    /// </summary>
    static readonly string[] NotNumbers = ["NaN", "Infinity", "-Infinity"];
    static readonly byte[][] BadUtf8 = [[0xFF], [0xC3, 0x28], [0xED, 0xA0, 0x80], [0xF8, 0x88, 0x80, 0x80, 0x80], [0xC0, 0x80], [0xE2, 0x82], [0xFE, 0xFF]];

    /// <summary>One mutation of <paramref name="source"/>, named in <paramref name="name"/>; <paramref name="selfPath"/> is the file's content path for self-references (null: no references).</summary>
    public byte[] Mutate(byte[] source, string? selfPath, out string name)
    {
        // One draw decides two things: 0 to 19 damages raw bytes, and 20 to 34 adds a reference
        // when selfPath is given and the tree has an object. Other draws go on to the switch.
        int pick = rng.Next(100);
        if (pick < 20) return MutateBytes(source, out name);
        var tree = Parse(source);
        // Null means either malformed JSON or a file that is just the literal null; neither offers
        // a tree to edit, so the bytes are damaged instead.
        if (tree == null) return MutateBytes(source, out name);
        // Marker numbers are indexes into this list, so it must be emptied before a helper calls
        // Raw for the new tree.
        raw.Clear();
        // The root is listed by hand with a null Parent, which is how later steps recognise it;
        // Collect adds only what lies below.
        var nodes = new List<(JsonNode? Parent, string? Key, int Index, JsonNode? Node)> { (null, null, -1, tree) };
        Collect(tree, nodes);
        var target = nodes[rng.Next(nodes.Count)];
        JsonNode? replacement;
        var objects = nodes.FindAll(n => n.Node is JsonObject);
        if (selfPath != null && pick < 35 && objects.Count > 0)
        {
            var host = (JsonObject)objects[rng.Next(objects.Count)].Node!;
            name = AddReference(host, selfPath);
            return Render(tree);
        }
        // Cases that return have edited the tree in place. Cases that break leave a replacement
        // for the target, which is put in after the switch. The default is reached only by 10, so
        // a new case needs a larger bound here as well.
        switch (rng.Next(15))
        {
            case 13: name = FieldOfComponent(objects); return Render(tree);
            case 14: name = HugeCount(nodes); return Render(tree);
            // Only numbers inside the target change: if the target is itself a number, a string or
            // null, the tree is rendered with its values as they were.
            case 11: name = "every number of a part not a number"; EveryNumber(target.Node, () => JsonValue.Create(NotNumbers[rng.Next(NotNumbers.Length)])); return Render(tree);
            case 12: name = "every number of a part huge"; EveryNumber(target.Node, () => Raw(HugeNumbers[rng.Next(HugeNumbers.Length)])); return Render(tree);
            case 0: name = "null"; replacement = null; break;
            case 1: name = "type swapped"; replacement = OtherType(target.Node); break;
            case 2: name = "not a number"; replacement = JsonValue.Create(NotNumbers[rng.Next(NotNumbers.Length)]); break;
            case 3: name = "huge number"; replacement = Raw(HugeNumbers[rng.Next(HugeNumbers.Length)]); break;
            // 63, 64 and 65 straddle the default depth limit of System.Text.Json, which is 64. The
            // target's own depth in the file comes on top of these.
            case 4: name = "deep nesting"; replacement = Raw(Nesting(new[] { 30, 63, 64, 65, 200, 5000 }[rng.Next(6)])); break;
            case 5: name = "long string"; replacement = JsonValue.Create(new string((char)('a' + rng.Next(26)), rng.Next(2) == 0 ? 70_000 : 1_000_000)); break;
            case 6: name = "key removed"; RemoveKey(nodes); return Render(tree);
            // False means no object in the tree has a key to double; the target then becomes null.
            case 7: name = "key doubled"; if (DoubleKey(nodes)) return Render(tree); replacement = null; break;
            case 8: name = "unknown key"; AddKey(nodes, "unknownKey" + rng.Next(10), JsonValue.Create(rng.Next(100))); return Render(tree);
            case 9: name = "number nudged"; replacement = Nudged(target.Node); break;
            default: name = "list resized"; replacement = Resized(target.Node); break;
        }
        // The root has no parent to assign into, so the replacement is rendered as the whole file.
        if (target.Parent == null) return Render(replacement);
        Replace(target, replacement);
        return Render(tree);
    }

    byte[] MutateBytes(byte[] source, out string name)
    {
        switch (rng.Next(6))
        {
            case 0:
                name = "truncated";
                // The upper bound is exclusive, so a file of 10 bytes keeps 0 to 9 of them and
                // always loses at least one; an empty source stays empty.
                return source[..rng.Next(source.Length)];
            case 1:
            {
                name = "bytes flipped";
                // The flips go into a clone, since the source array belongs to the caller. One to
                // seven single bits are flipped, and two flips may hit the same bit and cancel
                // out.
                var copy = (byte[])source.Clone();
                for (int i = rng.Next(1, 8); i > 0 && copy.Length > 0; i--) copy[rng.Next(copy.Length)] ^= (byte)(1 << rng.Next(8));
                return copy;
            }
            case 2:
            {
                name = "invalid UTF-8";
                // Inside a string literal where there is one: keys and names are where a decoder is strained.
                int at = Array.IndexOf(source, (byte)'"', rng.Next(Math.Max(1, source.Length)));
                // With a quote found at index 4 the bad bytes go in at 5, just after it. Without
                // one, any position will do, including the very end, hence the length plus one.
                at = at < 0 ? rng.Next(source.Length + 1) : at + 1;
                var bad = BadUtf8[rng.Next(BadUtf8.Length)];
                return [.. source[..at], .. bad, .. source[at..]];
            }
            case 3:
                name = "empty";
                // Half the time there are no bytes at all; otherwise the file is a tiny text with
                // no object in it.
                return rng.Next(2) == 0 ? [] : Encoding.UTF8.GetBytes(new[] { " ", "\n", "\uFEFF", "null", "0", "\"\"", "[]" }[rng.Next(7)]);
            case 4:
                name = "UTF-16";
                // GetBytes writes no byte order mark, so plain ASCII text comes out as each
                // character followed by a zero byte.
                return Encoding.Unicode.GetBytes(Encoding.UTF8.GetString(source));
            default:
                name = "garbage";
                var junk = new byte[rng.Next(1, 4096)];
                rng.NextBytes(junk);
                return junk;
        }
    }

    /// <summary>
    /// Adds a child or overwrites a field of the host, and returns the name of the mutation. Only
    /// the first two cases use selfPath and make the file refer to itself; the others name targets
    /// picked from fixed lists.
    /// </summary>
    string AddReference(JsonObject host, string selfPath)
    {
        string[] nothing = ["Templates/Nothing", "No/Such/File", "Templates", "Nothing"];
        switch (rng.Next(6))
        {
            case 0: AddChild(host, new JsonObject { ["template"] = selfPath }); return "uses itself as a template";
            case 1: SetAnyField(host, new JsonObject { ["asset"] = selfPath }); return "uses itself as an asset";
            case 2: AddChild(host, new JsonObject { ["template"] = nothing[rng.Next(nothing.Length)] }); return "template that does not exist";
            case 3: SetAnyField(host, new JsonObject { ["asset"] = nothing[rng.Next(nothing.Length)] }); return "asset that does not exist";
            case 4: SetAnyField(host, new JsonObject { ["ref"] = new[] { "No/Such/Object", "", "..", "/" }[rng.Next(4)] }); return "reference to nothing";
            default: SetAnyField(host, new JsonObject { ["ref"] = "", ["component"] = "NoSuchType" }); return "reference to an unknown component";
        }
    }

    internal static readonly string[] ExtremeNumbers = ["NaN", "Infinity", "-Infinity", "1e38", "-1e38", "3.4e38", "-1", "0", "1e-30", "2147483647", "-2147483648", "1e9"];

    /// <summary>
    /// One numeric stored field of a component or record in the file, whether the file sets it or not, set to a value at
    /// the edge of what a float or an int holds: the fields a file leaves at their defaults are fuzzed too.
    /// </summary>
    string FieldOfComponent(List<(JsonNode? Parent, string? Key, int Index, JsonNode? Node)> objects)
    {
        // The kind is checked before GetValue, which would throw on a type that is not a string.
        // Objects whose type is unknown or has no float or int field drop out here, so the pick
        // from fields below never meets an empty array.
        var typed = objects.FindAll(o => o.Node is JsonObject j && j["type"]?.GetValueKind() == JsonValueKind.String && StoredNumbers(j["type"]!.GetValue<string>()).Length > 0);
        if (typed.Count == 0) return "no component with a number field";
        var host = (JsonObject)typed[rng.Next(typed.Count)].Node!;
        var type = host["type"]!.GetValue<string>();
        var fields = StoredNumbers(type);
        var field = fields[rng.Next(fields.Length)];
        var value = ExtremeNumbers[rng.Next(ExtremeNumbers.Length)];
        // The three names without a JSON literal become strings; the rest go in as raw text, so
        // that 1e9 is written as 1e9 and not reformatted.
        host[field] = value is "NaN" or "Infinity" or "-Infinity" ? JsonValue.Create(value) : Raw(value);
        return $"{type}.{field} = {value}";
    }

    /// <summary>
    /// Shared by all instances, so each access holds the lock. Unknown type names are kept too,
    /// with an empty array, which spares a second search through the assemblies.
    /// </summary>
    static readonly Dictionary<string, string[]> numberFields = [];

    // Public float and int fields of the engine's and the game's component and record types, by the name content gives them.
    internal static string[] StoredNumbers(string typeName)
    {
        lock (numberFields)
        {
            if (numberFields.TryGetValue(typeName, out var known)) return known;
            // The engine's assembly is searched first, so its type wins if the game has one of the
            // same name.
            var type = new[] { typeof(Engine.Scenes.Component).Assembly, typeof(LevelCs).Assembly }.SelectMany(a => a.GetTypes()).FirstOrDefault(t => t.Name == typeName || t.FullName == typeName);
            var fields = type == null ? [] : type.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)
                .Where(f => f.FieldType == typeof(float) || f.FieldType == typeof(int)).Select(f => f.Name).ToArray();
            return numberFields[typeName] = fields;
        }
    }

    /// <summary>A list item (an enemy, a child, a keyframe) repeated thousands of times: counts far past any real file.</summary>
    string HugeCount(List<(JsonNode? Parent, string? Key, int Index, JsonNode? Node)> nodes)
    {
        // Only objects directly inside a list qualify, because the copies are appended to that
        // same list.
        var items = nodes.FindAll(n => n.Parent is JsonArray && n.Node is JsonObject);
        if (items.Count == 0) return "no list of objects to repeat";
        var pick = items[rng.Next(items.Count)];
        var list = (JsonArray)pick.Parent!;
        int copies = new[] { 1000, 5000, 20000 }[rng.Next(3)];
        for (int i = 0; i < copies; i++)
        {
            var copy = pick.Node!.DeepClone();
            // Numbered names keep the copies apart: Enemy becomes Enemy0, Enemy1 and so on. Names
            // deeper inside the copy are not changed.
            if (copy is JsonObject o && o["name"] != null) o["name"] = $"{o["name"]}{i}";
            list.Add(copy);
        }
        return $"a list item repeated {copies} times";
    }

    static void AddChild(JsonObject host, JsonNode child)
    {
        // An existing list is extended, objects before children. If neither is an array, children
        // is set to a new one, replacing any other value it held.
        var list = host["objects"] as JsonArray ?? host["children"] as JsonArray;
        if (list == null) host["children"] = list = [];
        list.Add(child);
    }

    /// <summary>Puts <paramref name="value"/> in place of one field of the object (or as a new one).</summary>
    void SetAnyField(JsonObject host, JsonNode value)
    {
        var keys = new List<string>();
        foreach (var property in host) if (property.Key != "type") keys.Add(property.Key);
        // The type key is left out of the choice, so a component stays the same component with one
        // wrong field. An object with no other key gets the value under template.
        host[keys.Count == 0 ? "template" : keys[rng.Next(keys.Count)]] = value;
    }

    JsonNode? OtherType(JsonNode? node)
    {
        JsonNode?[] choices = [JsonValue.Create("3"), JsonValue.Create(7), JsonValue.Create(-2.5), JsonValue.Create(true), new JsonArray(), new JsonObject(), new JsonArray(1, 2, 3), new JsonObject { ["x"] = 1 }];
        var kind = node?.GetValueKind();
        while (true)
        {
            // The choices cover five kinds, so at least four differ from the node's and the loop
            // ends. True and false count as different kinds, so false may become true; for a null
            // node the first draw is taken.
            var choice = choices[rng.Next(choices.Length)];
            if (choice!.GetValueKind() != kind) return choice;
        }
    }

    JsonNode? Nudged(JsonNode? node)
    {
        // A target that is not a number gets a small whole number instead.
        if (node?.GetValueKind() != JsonValueKind.Number) return JsonValue.Create(new[] { -1, 0, 1, 32, 1000 }[rng.Next(5)]);
        double value = node.GetValue<double>();
        // A value of 10 becomes -10, 0, 10000 or 10.5; the last gives a fraction where a whole
        // number may be expected.
        return JsonValue.Create(rng.Next(4) switch { 0 => -value, 1 => 0, 2 => value * 1000, _ => value + 0.5 });
    }

    JsonNode? Resized(JsonNode? node)
    {
        if (node is not JsonArray list) return new JsonArray(1, 2, 3, 4, 5);
        // The list is copied through its text, because the original's items belong to it and a
        // node can have only one parent.
        var copy = JsonNode.Parse(list.ToJsonString())!.AsArray();
        if (copy.Count > 0 && rng.Next(2) == 0) copy.RemoveAt(rng.Next(copy.Count));
        else copy.Add(copy.Count > 0 ? copy[0]?.DeepClone() : JsonValue.Create(1));
        return copy;
    }

    void RemoveKey(List<(JsonNode? Parent, string? Key, int Index, JsonNode? Node)> nodes)
    {
        var keyed = nodes.FindAll(n => n.Parent is JsonObject);
        // With no key anywhere, as in a file holding only a list of numbers, the tree stays as it
        // is.
        if (keyed.Count == 0) return;
        var pick = keyed[rng.Next(keyed.Count)];
        ((JsonObject)pick.Parent!).Remove(pick.Key!);
    }

    bool DoubleKey(List<(JsonNode? Parent, string? Key, int Index, JsonNode? Node)> nodes)
    {
        var keyed = nodes.FindAll(n => n.Parent is JsonObject);
        if (keyed.Count == 0) return false;
        var pick = keyed[rng.Next(keyed.Count)];
        var owner = (JsonObject)pick.Parent!;
        // A tree has no room for a key twice: the object is written out by hand with the key repeated.
        var text = new StringBuilder("{");
        foreach (var property in owner)
        {
            if (text.Length > 1) text.Append(',');
            text.Append(JsonSerializer.Serialize(property.Key)).Append(':').Append(property.Value?.ToJsonString() ?? "null");
        }
        // The repeated key comes last with the same value: doubling a in {"a":1,"b":2} gives
        // {"a":1,"b":2,"a":1}. The owner has at least this one key, so the leading comma is always
        // valid.
        text.Append(',').Append(JsonSerializer.Serialize(pick.Key)).Append(':').Append(pick.Node?.ToJsonString() ?? "null").Append('}');
        // The owner is looked up by identity to learn its own place, since the picked entry only
        // tells where the key sits.
        var at = nodes.Find(n => ReferenceEquals(n.Node, owner));
        // The root cannot be swapped inside the tree, so its text is flagged for Render to use as
        // the whole file.
        if (at.Parent == null) { raw.Add(text.ToString()); rootRaw = raw.Count - 1; return true; }
        Replace(at, Raw(text.ToString()));
        return true;
    }

    void AddKey(List<(JsonNode? Parent, string? Key, int Index, JsonNode? Node)> nodes, string key, JsonNode value)
    {
        var objects = nodes.FindAll(n => n.Node is JsonObject);
        // The indexer adds the key or overwrites it if present; a tree without objects is left
        // alone.
        if (objects.Count > 0) ((JsonObject)objects[rng.Next(objects.Count)].Node!)[key] = value;
    }

    /// <summary>Replaces every number below <paramref name="node"/> (a component, an object node, a list) with a value of <paramref name="make"/>.</summary>
    static void EveryNumber(JsonNode? node, Func<JsonNode> make)
    {
        // The keys are copied to a list first because the loop assigns to the object it walks.
        if (node is JsonObject o)
            foreach (var key in o.Select(p => p.Key).ToList())
            {
                if (o[key]?.GetValueKind() == JsonValueKind.Number) o[key] = make();
                else EveryNumber(o[key], make);
            }
        else if (node is JsonArray a)
            for (int i = 0; i < a.Count; i++)
            {
                // A fresh node is made for each number: one node cannot sit in two places, and
                // each draw can give a different value.
                if (a[i]?.GetValueKind() == JsonValueKind.Number) a[i] = make();
                else EveryNumber(a[i], make);
            }
    }

    static void Replace((JsonNode? Parent, string? Key, int Index, JsonNode? Node) target, JsonNode? replacement)
    {
        // A null replacement writes a JSON null and keeps the key. The root matches neither
        // branch, so callers deal with it beforehand.
        if (target.Parent is JsonObject o) o[target.Key!] = replacement;
        else if (target.Parent is JsonArray a) a[target.Index] = replacement;
    }

    static string Nesting(int depth)
    {
        var text = new StringBuilder();
        // Even levels open a list and odd ones an object, and the second loop closes them in
        // reverse: a depth of 3 gives [{"k":[1]}].
        for (int i = 0; i < depth; i++) text.Append(i % 2 == 0 ? "[" : "{\"k\":");
        text.Append('1');
        for (int i = depth - 1; i >= 0; i--) text.Append(i % 2 == 0 ? "]" : "}");
        return text.ToString();
    }

    JsonNode Raw(string text)
    {
        // The marker takes the index of the text just added, so the text must be added first.
        raw.Add(text);
        return JsonValue.Create(Marker(raw.Count - 1));
    }

    static string Marker(int index) => $"@@raw{index}@@";

    byte[] Render(JsonNode? tree)
    {
        // A flagged root text takes the place of the whole tree. A null tree is written as the
        // literal null.
        string text = rootRaw >= 0 ? raw[rootRaw] : tree?.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) ?? "null";
        // Reset at once, or the next mutation would be rendered from this one's root text.
        rootRaw = -1;
        for (int i = raw.Count - 1; i >= 0; i--) text = text.Replace("\"" + Marker(i) + "\"", raw[i]);
        return Encoding.UTF8.GetBytes(text);
    }

    static JsonNode? Parse(byte[] source)
    {
        try
        {
            // Comments and trailing commas are accepted so that such files still reach the tree
            // mutations; Render writes neither back.
            return JsonNode.Parse(source, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Lists each value before the values inside it: {"a":[1,null]} adds the list, the 1 and the
    /// null. Nulls are listed as possible targets but not entered. The stored indexes hold only
    /// until a list is changed.
    /// </summary>
    static void Collect(JsonNode node, List<(JsonNode? Parent, string? Key, int Index, JsonNode? Node)> nodes)
    {
        if (node is JsonObject o)
            foreach (var property in o)
            {
                nodes.Add((o, property.Key, -1, property.Value));
                if (property.Value != null) Collect(property.Value, nodes);
            }
        else if (node is JsonArray a)
            for (int i = 0; i < a.Count; i++)
            {
                nodes.Add((a, null, i, a[i]));
                if (a[i] != null) Collect(a[i]!, nodes);
            }
    }
}
