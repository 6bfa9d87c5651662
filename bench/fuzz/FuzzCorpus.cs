/*
 * Builds the inputs that the fuzz bench runs, as FuzzCase values that hold file bytes or
 * arguments; nothing is written or run here. Content, Store and CommandLine each make one random
 * case from a seed and an index, through Source for the random numbers and Pick for the tables of
 * choices, while JsonMutator does the edits of JSON text. Seeds and EveryField use no randomness:
 * they are iterators that derive fixed cases from the real content files as the caller asks for
 * them. The name prefixes "seed-" and "field-" matter, since FuzzBench groups its counts by them.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace BlastArena.Bench.Fuzz;

/// <summary>
/// Generates the fuzz inputs. Case <c>i</c> of a kind draws from its own random source, seeded by the
/// run's seed and <c>i</c>, so any one case is made again alone with the same seed.
/// </summary>
internal static class FuzzCorpus
{
    /// <summary>The store file every store case mutates: what a player some levels in would have.</summary>
    internal static readonly byte[] GoodStore = Encoding.UTF8.GetBytes("{\n  \"Coin\": 320,\n  \"Level\": 4,\n  \"Music\": 1,\n  \"Sound\": 0\n}");

    // Neighbouring seeds give the runtime's generator neighbouring first draws, so the numbers are mixed first.
    static Random Source(int seed, FuzzKind kind, int index)
    {
        // The seed fills the upper 32 bits, and the kind and index share the lower 32. Seed 1,
        // Store (1) and index 5 give 0x00000001_01000005. The kind starts at bit 24, so kinds keep
        // apart for indexes below 16,777,216.
        ulong x = unchecked((ulong)(uint)seed << 32 | (ulong)(uint)((int)kind << 24 ^ index));
        // Each xor-shift carries high bits down and each multiplication carries low bits up,
        // wrapping on overflow, so a change of one in the index spreads over the whole number.
        x = unchecked((x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL);
        x = unchecked((x ^ (x >> 27)) * 0x94D049BB133111EBUL);
        // Only the low 32 bits are kept as the generator's seed, which may come out negative;
        // Random accepts that.
        return new Random((int)(x ^ (x >> 31)));
    }

    /// <summary>Mutations of the JSON files under <paramref name="contentRoot"/>: one file, or two that use each other.</summary>
    public static FuzzCase Content(string contentRoot, IReadOnlyList<string> files, int seed, int index)
    {
        // A case is made again by repeating the same draws in the same order, so adding, removing
        // or moving an rng call below changes what every later draw of a case yields for the same
        // seed.
        var rng = Source(seed, FuzzKind.Content, index);
        var name = $"content-{index:D4}";
        // Only files in these folders are given a child template, as UsingOther adds objects to a
        // tree.
        var trees = files.Where(f => f.StartsWith("Scenes/", StringComparison.Ordinal) || f.StartsWith("Templates/", StringComparison.Ordinal) || f.StartsWith("Level/", StringComparison.Ordinal)).ToList();
        if (rng.Next(20) == 0 && trees.Count >= 2)
        {
            // Two files that use each other: each gets the other as a child template.
            var a = trees[rng.Next(trees.Count)];
            // Steps 1 to Count - 1 places on from a, wrapping round, so b is never a itself. With
            // five files and a at 3, the draws 0 to 3 give 4, 0, 1 and 2. This needs at least two
            // files, which the condition above ensures, and paths that do not repeat.
            var b = trees[(trees.IndexOf(a) + 1 + rng.Next(trees.Count - 1)) % trees.Count];
            return new FuzzCase(name, FuzzKind.Content, "two files use each other", [UsingOther(contentRoot, a, b), UsingOther(contentRoot, b, a)], []);
        }
        var file = files[rng.Next(files.Count)];
        // Reached by the 19 in 20 cases that are not a pair (or by all if there are fewer than two
        // trees), so about 3.8% of content cases end here.
        if (rng.Next(25) == 0)
        {
            // The real file's bytes are not needed: the case only says what to put at its path.
            string special = rng.Next(2) == 0 ? "fifo" : "device";
            return new FuzzCase(name, FuzzKind.Content, $"{file}: not a regular file ({special})", [new FuzzFile(file, null, special)], []);
        }
        var bytes = File.ReadAllBytes(Path.Combine(contentRoot, file));
        // The second argument is the file's path without its extension, such as "Data/Level1", or
        // null for layers.json. Mutate draws from the same rng, so its choices belong to the case
        // too, and it returns the text that describes them.
        var mutated = new JsonMutator(rng).Mutate(bytes, file == "layers.json" ? null : file[..^".json".Length], out var mutation);
        return new FuzzCase(name, FuzzKind.Content, $"{file}: {mutation}", [new FuzzFile(file, mutated)], []);
    }

    /// <summary>
    /// Returns the file with a reference to the other one added as its last child. Content calls it
    /// once in each direction, which closes the loop.
    /// </summary>
    static FuzzFile UsingOther(string contentRoot, string file, string other)
    {
        // Comments and trailing commas are accepted on reading but are not written back, so the
        // case's file is plain JSON. The root must be an object, or AsObject throws.
        var tree = JsonNode.Parse(File.ReadAllText(Path.Combine(contentRoot, file)), documentOptions: new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!.AsObject();
        // A template is named by its path without the extension: "Level/Level1.json" becomes
        // "Level/Level1".
        var child = new JsonObject { ["template"] = other[..^".json".Length] };
        // The child joins the list the file already has, "objects" before "children", so its other
        // entries stay. Only a file with neither array gets a new "children".
        if (tree["objects"] is JsonArray objects) objects.Add(child);
        else if (tree["children"] is JsonArray children) children.Add(child);
        else tree["children"] = new JsonArray(child);
        return new FuzzFile(file, Encoding.UTF8.GetBytes(tree.ToJsonString()));
    }

    /// <summary>Mutations of a good store file, and store files no mutation of JSON text makes: a folder, a huge file, keys that are not text.</summary>
    public static FuzzCase Store(int seed, int index)
    {
        // Store cases need no content folder: the bytes come from GoodStore or are written out
        // below.
        var rng = Source(seed, FuzzKind.Store, index);
        var name = $"store-{index:D4}";
        string mutation;
        FuzzFile file;
        // Of 13 draws, 0 to 4 each pick one special file, 5 and 6 both pick a FIFO or device, and
        // the remaining six go to ordinary mutations of GoodStore. Adding a case takes its share
        // from the default.
        switch (rng.Next(13))
        {
            case 5:
            case 6:
                string special = rng.Next(2) == 0 ? "fifo" : "device";
                mutation = $"not a regular file ({special})";
                file = new FuzzFile("store.json", null, special);
                break;
            case 0:
                mutation = "a folder named store.json";
                // Null bytes without a special kind stand for a folder.
                file = new FuzzFile("store.json", null);
                break;
            case 1:
            {
                mutation = "100,000 keys";
                var text = new StringBuilder("{");
                // The comma goes before each entry but the first, so the text stays valid JSON:
                // {"k0":0,"k1":1 and so on, with no key repeated.
                for (int i = 0; i < 100_000; i++) text.Append(i == 0 ? "" : ",").Append("\"k").Append(i).Append("\":").Append(i);
                file = new FuzzFile("store.json", Encoding.UTF8.GetBytes(text.Append('}').ToString()));
                break;
            }
            case 2:
                mutation = "a key of a million characters";
                // The normal "Level" entry comes after the long key, so a reader has to get past
                // that key to reach it.
                file = new FuzzFile("store.json", Encoding.UTF8.GetBytes("{\"" + new string('k', 1_000_000) + "\": 1, \"Level\": 2}"));
                break;
            case 3:
                mutation = "values at the ends of the integer range";
                // The two ends of a 32-bit signed integer, and a negative zero, which JSON allows.
                file = new FuzzFile("store.json", Encoding.UTF8.GetBytes("{\"Level\": 2147483647, \"Coin\": -2147483648, \"Sound\": -0}"));
                break;
            case 4:
            {
                string[] keys = ["\\uD800", "\\uDFFF\\uD800", "a\\u0000b", "", " ", "\\u00e9t\\u00e9", "Level\\n"];
                var key = keys[rng.Next(keys.Length)];
                // Shows the key in its escaped form, so the description stays on one line and can
                // be printed.
                mutation = $"a key written \"{key}\"";
                file = new FuzzFile("store.json", Encoding.UTF8.GetBytes("{\"Level\": 3, \"" + key + "\": 1}"));
                break;
            }
            default:
                // Mutate sets the description through its out parameter; every other branch has to
                // set both mutation and file itself.
                file = new FuzzFile("store.json", new JsonMutator(rng).Mutate(GoodStore, null, out mutation));
                break;
        }
        return new FuzzCase(name, FuzzKind.Store, mutation, [file], []);
    }

    /// <summary>
    /// These tables mix usable values with wrong ones. Names in braces are left in the arguments as
    /// placeholders for the sandbox, except {n}, which CommandLine fills in.
    /// </summary>
    static readonly string[] Commands = ["check", "new-record", "play", "help", "", "--", "-", "CHECK"];
    static readonly string[] Flags = ["--headless", "--hand", "--marks", "--fps", "--fps-report", "--help", "-h"];
    static readonly string[] Junk = ["--unknown", "-x", "---", "--frames=3", "--FRAMES", "ü", " ", "\t", "NaN", "--data-dir=", "-1", "{file}"];
    /// <summary>
    /// Wrong in different ways: signs, letters, exponents, overflow, empty text, spaces, hex, a
    /// digit that is not ASCII, and an option where a value belongs. Some, such as -1, still parse
    /// as integers and are wrong only where a count is wanted.
    /// </summary>
    static readonly string[] BadIntegers = ["-1", "abc", "1e3", "99999999999", "", "3.5", " 5", "0x10", "٣", "+", "-2147483649", "--frames"];
    static readonly string[] Scenes = ["Scenes/Main", "Scenes/Demo", "Scenes/Animations", "Scenes/Nothing", "../etc/passwd", "/etc/passwd", "Scenes\\Main", "", "Audio/Click",
        "Templates/Humanoid", "layers", "Scenes/", "Scenes//Main", "./Scenes/Main", "Scenes/Main.json", "{long}",
        "Level/Level1", "Level/Level6", "Templates/Player", "Templates/EnemyRed", "Templates/Bomb", "Templates/PosSpawn", "Templates/ItemHp", "Data/Level1"];
    /// <summary>
    /// Pick gives each entry the same chance, so a repeated entry is a weight: {data} comes up in 3
    /// of 12 draws.
    /// </summary>
    static readonly string[] Folders = ["{data}", "{data}", "{data}", "{missing}/deeper", "{file}", "{file}/below", "relative/data", "", "{long}", "{content}", "{emptydir}", "ünïcödé"];
    /// <summary>
    /// Weighted towards the usable folder: {content} takes 3 of 9 draws.
    /// </summary>
    static readonly string[] ContentFolders = ["{content}", "{content}", "{content}", "{missing}", "{file}", "{emptydir}", "", "{long}", "{data}"];
    static readonly string[] OutputFiles = ["{out}/shot.png", "{out}/input.txt", "{missing}/x.png", "{file}/x", "{out}", "", "{long}", "{file}", "{fifo}", "{device}"];
    static readonly string[] ReplayFiles = ["{replay:good}", "{replay:garbage}", "{replay:fields}", "{replay:numbers}", "{replay:reversed}", "{replay:utf8}", "{missing}", "{out}", "{file}", "",
        "{replay:rec-good}", "{replay:rec-count}", "{replay:rec-far}", "{replay:rec-tiny}", "{replay:rec-setting}", "{replay:rec-level}", "{replay:rec-seeds}", "{replay:rec-token}",
        "{replay:rec-name}", "{replay:rec-reversed}", "{fifo}", "{device}"];
    static readonly string[] Intervals = ["1e-30", "1e-10", "0.01", "0.0167", "0.5", "1", "NaN", "-1", "1e38"];
    static readonly string[] RecordTypes = ["DataRecord", "NoSuchType", "", "Light", "Camera", "System.String", "BlastArena.Engine.Assets.DataRecord", "Template", "ü"];
    /// <summary>
    /// {n} becomes the case's index, so case 7 names Data/New7 and cases with different indexes do
    /// not name the same new record.
    /// </summary>
    static readonly string[] RecordPaths = ["Data/New{n}", "Data/New{n}", "../escape", "/abs/olute", "Data/", "Scenes/Main", "Data\\Back", "", "Data/{long}", "Data/./x"];

    /// <summary>
    /// A random command line: a well-formed one (check, new-record, or a headless run with paths and values of every
    /// kind) with up to three mistakes: junk, options without or with wrong values, arguments swapped or dropped.
    /// </summary>
    public static FuzzCase CommandLine(int seed, int index)
    {
        var rng = Source(seed, FuzzKind.CommandLine, index);
        var args = new List<string>();
        // Two shapes in ten are check, two are new-record and six are headless runs. The shape
        // also decides below whether run options are added.
        int shape = rng.Next(10);
        if (shape < 2) args.Add("check");
        else if (shape < 4) args.AddRange(["new-record", Pick(rng, RecordTypes), Pick(rng, RecordPaths).Replace("{n}", index.ToString(CultureInfo.InvariantCulture))]);
        else args.AddRange(["--headless", "--frames", rng.Next(0, 31).ToString(CultureInfo.InvariantCulture)]);
        // Most runs name the sandbox's content; without --content the content beside the bench is used.
        if (rng.Next(10) < 8) args.AddRange(["--content", Pick(rng, ContentFolders)]);
        // Only headless runs get these, from none to three. The same option can be drawn twice
        // with different values, and many of the values are wrong already.
        if (shape >= 4)
            for (int extra = rng.Next(4); extra > 0; extra--)
                switch (rng.Next(7))
                {
                    case 5: args.AddRange(["--hash-every", Pick(rng, Intervals)]); break;
                    case 0: args.AddRange(["--data-dir", Pick(rng, Folders)]); break;
                    case 1: args.AddRange(["--scene", Pick(rng, Scenes)]); break;
                    case 2: args.AddRange(["--seed", Integer(rng)]); break;
                    case 3: args.AddRange(["--record", Pick(rng, OutputFiles)]); break;
                    case 4: args.AddRange(["--replay", Pick(rng, ReplayFiles)]); break;
                    default: args.Add(Pick(rng, ["--marks", "--fps", "--fps-report"])); break;
                }
        // From none to three edits, each applied to the result of the one before. A case with none
        // may still hold wrong values from the tables above.
        for (int mistakes = rng.Next(4); mistakes > 0; mistakes--)
        {
            // The + 1 lets an insertion land after the last argument. The position ignores pairs,
            // so an insertion can part an option from its value. It is drawn even for the edits
            // that do not use it.
            int at = rng.Next(args.Count + 1);
            switch (rng.Next(9))
            {
                case 0: args.Insert(at, Pick(rng, Flags)); break;
                case 1: args.Insert(at, Pick(rng, Junk)); break;
                case 2: args.InsertRange(at, ["--frames", Frames(rng)]); break;
                case 3: args.InsertRange(at, ["--level", Integer(rng)]); break;
                case 4: args.InsertRange(at, ["--screenshot", Pick(rng, OutputFiles)]); break;
                case 5: args.Insert(at, Pick(rng, Commands)); break;
                case 6: args.Insert(at, rng.Next(2) == 0 ? "--frames" : "--replay"); break; // an option missing its value
                // The list can be empty, for instance when "check" stood alone and an earlier
                // mistake removed it; RemoveAt would then throw.
                case 7: if (args.Count > 0) args.RemoveAt(rng.Next(args.Count)); break;
                default:
                    // Swapping two arguments puts values where options go and options where values go.
                    if (args.Count >= 2)
                    {
                        // Both draws may give the same position, and then the line stays as it
                        // was.
                        int a = rng.Next(args.Count), b = rng.Next(args.Count);
                        (args[a], args[b]) = (args[b], args[a]);
                    }
                    break;
            }
        }
        // The joined text only describes the case: it blurs empty arguments and those with spaces,
        // so the list itself is passed along as well.
        return new FuzzCase($"cli-{index:D4}", FuzzKind.CommandLine, string.Join(' ', args), [], args);
    }

    /// <summary>
    /// The inputs an independent probe found the game failing on, kept as seeds that every run tries first: stats that
    /// are not numbers or are out of range, a combatant scaled to nothing, a maxLevel of two billion, ten thousand
    /// enemies, a file over the size limit, FIFOs and devices, level templates as scenes, tiny hash intervals and damaged
    /// recordings.
    /// </summary>
    public static IEnumerable<FuzzCase> Seeds(string contentRoot)
    {
        // Makes a case by replacing text in a real content file, at every place it occurs. If the
        // content no longer holds that text it throws, since the seed would otherwise run
        // unchanged content and pass. As this is an iterator, the exception comes when the case is
        // reached, not when Seeds is called.
        FuzzCase Edit(string name, string file, string find, string replace)
        {
            var text = File.ReadAllText(Path.Combine(contentRoot, file));
            if (!text.Contains(find, StringComparison.Ordinal)) throw new InvalidOperationException($"fuzz seed {name}: {file} has no '{find}'");
            return new FuzzCase(name, FuzzKind.Content, $"{file}: {replace}", [new FuzzFile(file, Encoding.UTF8.GetBytes(text.Replace(find, replace)))], []);
        }
        // JSON has no literal for NaN or infinity, so they are given as strings.
        yield return Edit("seed-speed-nan", "Data/Level1.json", "\"speedPlayer\": 9", "\"speedPlayer\": \"NaN\"");
        yield return Edit("seed-speed-infinite", "Data/Level1.json", "\"speedPlayer\": 9", "\"speedPlayer\": \"Infinity\"");
        yield return Edit("seed-speed-huge", "Data/Level1.json", "\"speedEnemy1\": 4", "\"speedEnemy1\": 1e38");
        yield return Edit("seed-speed-negative", "Data/Level1.json", "\"speedEnemy1\": 4", "\"speedEnemy1\": -5");
        yield return Edit("seed-player-scale-zero", "Level/Level1.json", "\"name\": \"Player\",", "\"name\": \"Player\", \"scale\": 0,");
        yield return Edit("seed-max-level-huge", "Scenes/Main.json", "\"maxLevel\": 12", "\"maxLevel\": 2147483647");
        yield return Edit("seed-version-broken", "Data/ContentVersion.json", "\"version\": 2", "\"version\": \"two\"");
        var level = File.ReadAllText(Path.Combine(contentRoot, "Level/Level1.json"));
        // Finds the player's entry by its exact text, spaces included. The enemies go right before
        // it, so each one's trailing comma is followed by another entry. If the text is not found,
        // the index is -1 and the slice below throws.
        int player = level.IndexOf("{ \"template\": \"Templates/Player\"", StringComparison.Ordinal);
        // The first coordinate runs from -3 to 3 and the third from 0 to 4, so 10,000 enemies
        // share 35 spots, some 286 on each. Enemy 8 stands at [-2, 1, 3].
        var enemies = string.Concat(Enumerable.Range(0, 10_000).Select(i => $"{{ \"template\": \"Templates/EnemyRed\", \"name\": \"E{i}\", \"position\": [{i % 7 - 3}, 1, {i % 5}] }},\n"));
        yield return new FuzzCase("seed-enemies-10000", FuzzKind.Content, "Level/Level1.json: 10,000 enemies", [new FuzzFile("Level/Level1.json", Encoding.UTF8.GetBytes(level[..player] + enemies + level[player..]))], []);
        var rock = File.ReadAllText(Path.Combine(contentRoot, "Templates/Rock.json"));
        // Adds 3,145,728 spaces after the JSON. Trailing white space is legal, so only the file's
        // size changes.
        yield return new FuzzCase("seed-template-3mb", FuzzKind.Content, "Templates/Rock.json: 3 MB", [new FuzzFile("Templates/Rock.json", Encoding.UTF8.GetBytes(rock + new string(' ', 3 << 20)))], []);
        yield return new FuzzCase("seed-content-fifo", FuzzKind.Content, "Data/Level1.json: a FIFO", [new FuzzFile("Data/Level1.json", null, "fifo")], []);
        yield return new FuzzCase("seed-content-device", FuzzKind.Content, "Templates/Rock.json: /dev/zero", [new FuzzFile("Templates/Rock.json", null, "device")], []);
        yield return new FuzzCase("seed-store-fifo", FuzzKind.Store, "a FIFO", [new FuzzFile("store.json", null, "fifo")], []);
        yield return new FuzzCase("seed-store-device", FuzzKind.Store, "/dev/zero", [new FuzzFile("store.json", null, "device")], []);
        // Eight lines written out, plus one for each of nine damaged recordings: "count" becomes
        // {replay:rec-count}.
        string[][] lines =
        [
            ["--headless", "--frames", "10", "--scene", "Level/Level1"],
            ["--headless", "--frames", "10", "--scene", "Templates/Player"],
            ["--headless", "--frames", "60", "--hash-every", "1e-30"],
            ["--headless", "--frames", "60", "--hash-every", "1e-10"],
            ["--headless", "--frames", "5", "--record", "{fifo}"],
            ["--headless", "--frames", "5", "--record", "{device}"],
            ["--replay", "{fifo}", "--headless"],
            ["--replay", "{device}", "--headless"],
            .. new[] { "count", "far", "tiny", "setting", "level", "seeds", "token", "name", "reversed" }.Select(r => (string[])["--replay", $"{{replay:rec-{r}}}", "--headless"]),
        ];
        // The name joins the arguments that are not options and drops characters that do not suit
        // a folder name, as --write makes a folder of it: the first line gives
        // seed-cli-10-Level_Level1. Lines that differ only in their options would get the same
        // name. The data folder is added to the arguments alone, so neither name nor description
        // shows it.
        foreach (var args in lines)
            yield return new FuzzCase("seed-cli-" + string.Join('-', args.Where(a => !a.StartsWith("--", StringComparison.Ordinal))).Replace('/', '_').Replace("{", "").Replace("}", "").Replace(":", ""),
                FuzzKind.CommandLine, string.Join(' ', args), [], [.. args, "--data-dir", "{data}"]);
    }

    /// <summary>
    /// Every numeric stored field of every component and record type the content uses, set to each extreme number in
    /// the first file that has the type (the main scene, then levels, then templates first, as play meets them).
    /// </summary>
    public static IEnumerable<FuzzCase> EveryField(string contentRoot, IReadOnlyList<string> files)
    {
        // A lower rank is visited earlier, and the first file with a type is the one its cases are
        // built on.
        static int Rank(string f) => f == "Scenes/Main.json" ? 0 : f.StartsWith("Level/", StringComparison.Ordinal) ? 1 : f.StartsWith("Templates/", StringComparison.Ordinal) ? 2 : 3;
        // Scenes other than the main one are left out. Sorting by path within a rank keeps the
        // choice of file the same from run to run.
        var ordered = files.Where(f => !f.StartsWith("Scenes/", StringComparison.Ordinal) || f == "Scenes/Main.json").OrderBy(Rank).ThenBy(f => f, StringComparer.Ordinal).ToList();
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        // Kept across all files, so a type is tried once, where it is first met.
        var done = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in ordered)
        {
            var text = File.ReadAllText(Path.Combine(contentRoot, file));
            // The search of the raw text only collects type names, in the order they appear. The
            // object itself is looked up in the parsed tree below, which relies on each name found
            // here belonging to an object there.
            foreach (Match m in Regex.Matches(text, "\"type\":\\s*\"(\\w+)\""))
            {
                string type = m.Groups[1].Value;
                if (!done.Add(type)) continue;
                foreach (var field in JsonMutator.StoredNumbers(type))
                    foreach (var value in JsonMutator.ExtremeNumbers)
                    {
                        // Parsed again for each case, because setting the field changes the tree;
                        // a shared tree would carry earlier extremes into later cases.
                        var tree = JsonNode.Parse(text, documentOptions: options)!;
                        var host = First(tree, type)!;
                        // The three values that JSON cannot write as numbers become strings, and
                        // the others are parsed so that they stay numbers. A field the object does
                        // not have yet is added.
                        host[field] = value is "NaN" or "Infinity" or "-Infinity" ? JsonValue.Create(value)
                            : JsonNode.Parse(value);
                        yield return new FuzzCase($"field-{type}-{field}-{value}", FuzzKind.Content, $"{file}: {type}.{field} = {value}", [new FuzzFile(file, Encoding.UTF8.GetBytes(tree.ToJsonString()))], []);
                    }
            }
        }
    }

    /// <summary>
    /// Searches depth first, an object before its contents, and stops at the first match. A "type"
    /// that is not a string is no match, but the search still goes on inside that object. Null when
    /// nothing matches.
    /// </summary>
    static JsonObject? First(JsonNode? node, string type) => node switch
    {
        JsonObject o when o["type"] is JsonValue v && v.TryGetValue(out string? t) && t == type => o,
        JsonObject o => o.Select(p => First(p.Value, type)).FirstOrDefault(f => f != null),
        JsonArray a => a.Select(i => First(i, type)).FirstOrDefault(f => f != null),
        _ => null,
    };

    // Valid frame counts stay small, so a case that runs is short; wrong ones come in every form.
    static string Frames(Random rng) => rng.Next(3) == 0 ? Pick(rng, BadIntegers) : rng.Next(0, 31).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A quarter of the draws are malformed or out of range, a quarter come from a fixed list that
    /// includes both ends of the int range, and half are small numbers from -5 to 9.
    /// </summary>
    static string Integer(Random rng) => rng.Next(4) switch
    {
        0 => Pick(rng, BadIntegers),
        1 => Pick(rng, ["0", "1", "6", "7", "2147483647", "-2147483648"]),
        _ => rng.Next(-5, 10).ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// Takes exactly one draw and needs a table that is not empty. The result depends on the
    /// table's length and order, so editing a table changes which cases a seed gives.
    /// </summary>
    static string Pick(Random rng, string[] choices) => choices[rng.Next(choices.Length)];
}
