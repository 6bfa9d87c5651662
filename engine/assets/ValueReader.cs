/*
 * Turns parsed JSON into typed .NET values and stores them in object fields. ApplyFields matches
 * JSON members to stored fields by name and calls Read, which picks a conversion by declared type
 * and recurses through List or, for nested records, back through ApplyFields. A value that does
 * not fit adds an entry to the shared error collection and yields Skip, so one pass can report
 * several mistakes. References to scene objects queue up on the instance, so ResolveRefs has to
 * run after the reads, once the object tree is complete.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using BlastArena.Engine.Maths;
using BlastArena.Engine.Scenes;

namespace BlastArena.Engine.Assets;

/// <summary>
/// Reads content values into stored fields by the field's declared type. Object references
/// (<c>{"ref": ...}</c>) are only collected here and resolved once the whole tree of the file exists.
/// </summary>
internal sealed class ValueReader(ContentLibrary library, ContentErrors errors, Layers layers)
{
    /// <summary>Returned instead of a value when there is nothing to assign now: an error was reported, or a reference waits for resolution.</summary>
    public static readonly object Skip = new();

    /// <summary>
    /// One reference waiting for the tree. FieldType is the type of the slot (the element type
    /// inside a list), Component is null unless the JSON names one, and Assign writes the result
    /// into that field or list slot.
    /// </summary>
    internal sealed record PendingRef(string Path, Type? Component, Type FieldType, Place Place, Action<object?> Assign);

    /// <summary>
    /// Filled by ObjectValue and emptied by ResolveRefs, so references pile up across several Read
    /// and ApplyFields calls on the same reader.
    /// </summary>
    readonly List<PendingRef> refs = [];

    /// <summary>False in records and media files, which have no tree to refer into.</summary>
    public bool RefsAllowed { get; init; }

    /// <summary>Sets the stored fields of <paramref name="target"/> from the members of <paramref name="json"/>, skipping <paramref name="reservedKey"/>.</summary>
    public void ApplyFields(object target, JsonElement json, Place place, string? reservedKey)
    {
        // A stored field that the JSON leaves out keeps the value the target already has, so
        // defaults survive. The JSON has to be an object, since EnumerateObject throws on other
        // kinds.
        var fields = StoredFields.Of(target.GetType());
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var member in json.EnumerateObject())
        {
            if (member.Name == reservedKey) continue;
            var at = place.Nested(member.Name);
            // The first occurrence wins; a repeat is reported and leaves the field alone.
            if (!seen.Add(member.Name)) { errors.Add(at, "given twice"); continue; }
            StoredField? field = null;
            foreach (var f in fields) if (f.Name == member.Name) { field = f; break; }
            if (field == null)
            {
                errors.Add(at, $"unknown field; {target.GetType().Name} has: {(fields.Count == 0 ? "no stored fields" : string.Join(", ", fields.Select(f => f.Name)))}");
                continue;
            }
            // The variable field is declared inside the loop, so each callback keeps its own field
            // even when it runs much later, from ResolveRefs.
            var value = Read(field.Type, member.Value, at, v => field.Set(target, v), field.Nullability);
            // Compared by reference with the marker, which keeps null usable as a real value: null
            // is stored, Skip leaves the field untouched.
            if (value != Skip) field.Set(target, value);
        }
    }

    /// <summary>
    /// The value of <paramref name="json"/> as a <paramref name="type"/>, or <see cref="Skip"/>. A reference is
    /// resolved later through <paramref name="assignLater"/>. <paramref name="nullability"/> (unknown: null) says whether the code takes null.
    /// </summary>
    public object? Read(Type type, JsonElement json, Place place, Action<object?>? assignLater, NullabilityInfo? nullability = null)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (json.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType && underlying == null) return Wrong(place, $"a {type.Name} value", json);
            // A string, list or record that the code declares never null takes no null from content either (the
            // checks below then name what was expected); references and assets may be empty, and say so by liveness.
            if (nullability?.ReadState != NullabilityState.NotNull || !IsValueLike(type)) return null;
        }
        type = underlying ?? type;

        // ValueKind comes first because TryGetInt32 throws on an element that is not a number. It
        // returns false for 1.5 and for 3000000000, so fractions and overflow end up as errors.
        if (type == typeof(int)) return json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out var i) ? i : Wrong(place, "an integer", json);
        if (type == typeof(long)) return json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out var l) ? l : Wrong(place, "an integer", json);
        // Both finiteness tests must agree: 1e39 is finite as a double but infinite as a float and
        // is refused, while the string "Infinity" is infinite in both and passes.
        if (type == typeof(float)) return Number(json, out var f) && float.IsFinite((float)f) == double.IsFinite(f) ? (float)f : Wrong(place, "a number", json);
        if (type == typeof(double)) return Number(json, out var d) ? d : Wrong(place, "a number", json);
        if (type == typeof(bool)) return json.ValueKind is JsonValueKind.True or JsonValueKind.False ? json.GetBoolean() : Wrong(place, "true or false", json);
        if (type == typeof(string)) return json.ValueKind == JsonValueKind.String ? json.GetString() : Wrong(place, "a string", json);
        if (type.IsEnum) return EnumValue(type, json, place);
        if (type == typeof(Vector2)) return Floats(json, 2, out var v) ? new Vector2(v[0], v[1]) : Wrong(place, "[x, y]", json);
        if (type == typeof(Vector3)) return Floats(json, 3, out var p) ? new Vector3(p[0], p[1], p[2]) : Wrong(place, "[x, y, z]", json);
        if (type == typeof(Quaternion)) return Floats(json, 3, out var e) ? Motion.FromEuler(new Vector3(e[0], e[1], e[2])) : Wrong(place, "euler degrees [x, y, z]", json);
        if (type == typeof(Rect)) return Floats(json, 4, out var r) ? new Rect(r[0], r[1], r[2], r[3]) : Wrong(place, "[x, y, width, height]", json);
        if (type == typeof(Vector2Int)) return Ints(json, out var xy) ? xy : Wrong(place, "[x, y] integers", json);
        if (type == typeof(Color))
            return json.ValueKind == JsonValueKind.String && Color.TryParse(json.GetString()!, out var c) ? c : Wrong(place, "a colour \"#RRGGBB\" or \"#RRGGBBAA\"", json);
        if (type == typeof(LayerMask)) return Mask(json, place);
        // The element's own nullability travels along, so a list whose strings are declared never
        // null refuses a null item as well.
        if (type.IsArray) return List(type.GetElementType()!, json, place, type, nullability?.ElementType);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return List(type.GetGenericArguments()[0], json, place, type, nullability?.GenericTypeArguments[0]);
        if (IsAssetType(type)) return AssetValue(type, json, place);
        if (IsObjectType(type)) return ObjectValue(type, json, place, assignLater);
        if (StoredFields.IsPlainRecord(type))
        {
            if (json.ValueKind != JsonValueKind.Object) return Wrong(place, $"an object with the fields of {type.Name}", json);
            object record;
            // A record's constructor is game code: whatever it throws becomes an error of this field.
            try { record = Cloner.New(type); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Reflection wraps a constructor's exception in TargetInvocationException, whose
                // own message does not give the cause, so the inner message is shown when there is
                // one.
                errors.Add(place, $"a {type.Name} cannot be created: {(e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner.Message : e.Message)}");
                return Skip;
            }
            // No key is reserved in a nested record, so every member has to name a stored field.
            // Errors inside do not discard the record: it is returned with the fields that could
            // be read.
            ApplyFields(record, json, place, null);
            return record;
        }
        errors.Add(place, $"fields of type {type.Name} cannot be set from content");
        return Skip;
    }

    /// <summary>Resolves every collected reference against the tree under <paramref name="root"/>; in a scene the paths start with a root object's name.</summary>
    public void ResolveRefs(SceneObject root, bool scene)
    {
        // Each failure is reported at the place the reference was read from, and its field or list
        // slot then keeps what it had.
        foreach (var r in refs)
        {
            if (scene && r.Path.Length == 0) { errors.Add(r.Place, "a scene has no root object; a reference starts with the name of one of its objects"); continue; }
            var target = root.Transform.Find(r.Path);
            if (target == null) { errors.Add(r.Place, $"reference \"{r.Path}\" resolves to nothing"); continue; }
            if (r.FieldType == typeof(SceneObject)) r.Assign(target.Owner);
            else if (r.FieldType == typeof(Transform)) r.Assign(target);
            else
            {
                // The component named in the JSON decides if there is one, otherwise the field
                // type does. The first match in component order is taken, even if the object has
                // several.
                var wanted = r.Component ?? r.FieldType;
                Component? found = null;
                foreach (var c in target.Owner.components)
                    if (wanted.IsInstanceOfType(c) && r.FieldType.IsInstanceOfType(c)) { found = c; break; }
                if (found == null) errors.Add(r.Place, $"reference \"{r.Path}\": the object has no {wanted.Name} component");
                else r.Assign(found);
            }
        }
        // Cleared even after errors, so a later call does not report or assign the same references
        // again.
        refs.Clear();
    }

    static bool IsValueLike(Type t) => t == typeof(string) || t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) || StoredFields.IsPlainRecord(t);

    static bool IsAssetType(Type t) => t == typeof(Template) || typeof(DataRecord).IsAssignableFrom(t) || MediaKinds.Of(t) != null;

    /// <summary>
    /// Interface fields count as object fields, because a component can implement the interface;
    /// collection interfaces are excluded and not read as references.
    /// </summary>
    static bool IsObjectType(Type t) => t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t)
        || (t.IsInterface && !typeof(IEnumerable).IsAssignableFrom(t));

    object? ObjectValue(Type type, JsonElement json, Place place, Action<object?>? assignLater)
    {
        // The "asset" key is looked at first, so an object with both keys goes to AssetValue,
        // which then reports "ref" as an unknown key.
        if (json.ValueKind == JsonValueKind.Object && json.TryGetProperty("asset", out _)) return AssetValue(type, json, place);
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("ref", out var path) || path.ValueKind != JsonValueKind.String)
            return Wrong(place, "{\"ref\": \"Path/To/Object\"} or {\"asset\": \"Folder/Name\"}", json);
        Type? component = null;
        foreach (var member in json.EnumerateObject())
        {
            if (member.Name == "ref") continue;
            if (member.Name != "component") { errors.Add(place, $"unknown key \"{member.Name}\" in a reference; it has \"ref\" and optionally \"component\""); return Skip; }
            if (type == typeof(SceneObject) || type == typeof(Transform)) { errors.Add(place, $"a {type.Name} field takes the object itself; drop \"component\""); return Skip; }
            if (member.Value.ValueKind != JsonValueKind.String) return Wrong(place, "a component type name in \"component\"", member.Value);
            component = ContentTypes.Find(member.Value.GetString()!, typeof(Component), out var problem);
            if (component == null) { errors.Add(place, problem); return Skip; }
            if (!type.IsAssignableFrom(component)) { errors.Add(place, $"component {component.Name} cannot be stored in a {type.Name} field"); return Skip; }
        }
        if (!RefsAllowed) { errors.Add(place, "object references are only valid in templates and scenes"); return Skip; }
        if (assignLater == null) { errors.Add(place, "an object reference cannot be stored here"); return Skip; }
        refs.Add(new PendingRef(path.GetString()!, component, type, place, assignLater));
        // Skip here means that the value is pending, not that it failed; the caller must leave the
        // field alone until ResolveRefs runs the callback.
        return Skip;
    }

    /// <summary>
    /// Serves asset fields directly and object fields through a template: the template is loaded,
    /// and its root object, the root's Transform or a root component becomes the value. The result
    /// is available at once, so nothing goes into refs.
    /// </summary>
    object? AssetValue(Type type, JsonElement json, Place place)
    {
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("asset", out var path) || path.ValueKind != JsonValueKind.String)
            return Wrong(place, "{\"asset\": \"Folder/Name\"}", json);
        foreach (var member in json.EnumerateObject())
            if (member.Name != "asset") { errors.Add(place, $"unknown key \"{member.Name}\" in an asset reference; it has only \"asset\""); return Skip; }
        var assetPath = path.GetString()!;
        bool objectField = IsObjectType(type);
        Asset asset;
        try
        {
            asset = library.Load(objectField ? typeof(Template) : type, assetPath);
        }
        catch (ContentException e)
        {
            foreach (var line in e.Errors) errors.Add(place, $"asset \"{assetPath}\": {line}");
            return Skip;
        }
        if (!objectField) return asset;
        var root = ((Template)asset).Root;
        if (type == typeof(SceneObject)) return root;
        if (type == typeof(Transform)) return root.Transform;
        // The search covers the root's own components, not those of its children, and takes the
        // first that fits.
        foreach (var c in root.components)
            if (type.IsInstanceOfType(c)) return c;
        errors.Add(place, $"asset \"{assetPath}\": the template's root has no {type.Name} component");
        return Skip;
    }

    object? List(Type element, JsonElement json, Place place, Type listType, NullabilityInfo? elementNullability)
    {
        if (json.ValueKind != JsonValueKind.Array) return Wrong(place, $"a list [...] of {element.Name} values", json);
        int n = json.GetArrayLength();
        IList list = listType.IsArray ? Array.CreateInstance(element, n) : (IList)Cloner.New(listType);
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // A fresh variable per item: the callback may run after the loop, when i already
            // equals the item count and would be out of range.
            int index = i++;
            // A default goes in first, so list[index] exists both for the assignment below and for
            // a reference resolved later. If the item is skipped, the default stays and later
            // items keep their positions.
            if (!listType.IsArray) list.Add(element.IsValueType ? Activator.CreateInstance(element) : null);
            var value = Read(element, item, place.Item(index), v => list[index] = v, elementNullability);
            if (value != Skip) list[index] = value;
        }
        return list;
    }

    object EnumValue(Type type, JsonElement json, Place place)
    {
        var names = Enum.GetNames(type);
        if (json.ValueKind == JsonValueKind.String)
        {
            // Flags enums take "A, B"; every part must be a declared name (no numbers).
            var text = json.GetString()!;
            bool allNamed = true;
            // "A, B" splits into two names that are trimmed and checked; "A," fails on its empty
            // second part, and "3" fails because digits are no declared name.
            foreach (var part in text.Split(','))
                if (Array.IndexOf(names, part.Trim()) < 0) allNamed = false;
            // Enum.Parse would combine a comma list for any enum, so the list is refused here
            // unless the type is marked with Flags.
            bool multi = text.Contains(',');
            if (allNamed && (!multi || type.IsDefined(typeof(FlagsAttribute), false))) return Enum.Parse(type, text);
        }
        return Wrong(place, $"one of {string.Join(", ", names)}", json);
    }

    object Mask(JsonElement json, Place place)
    {
        if (json.ValueKind != JsonValueKind.Array) return Wrong(place, "a list of layer names", json);
        uint bits = 0;
        foreach (var item in json.EnumerateArray())
        {
            // A non-string item gets -1 too and shares the unknown-layer error. One bad item gives
            // up the whole mask, not just its own bit.
            int layer = item.ValueKind == JsonValueKind.String ? layers.IndexOf(item.GetString()!) : -1;
            if (layer < 0) { errors.Add(place, $"unknown layer {ContentJson.Show(item)}; the layers are: {LayerNames(layers)}"); return Skip; }
            // Layers 0 and 3 give 1 | 8 = 9. A name listed twice sets the same bit again, and an
            // empty list gives a mask of 0.
            bits |= 1u << layer;
        }
        return new LayerMask(bits);
    }

    internal static string LayerNames(Layers layers)
    {
        var names = new string[layers.Count];
        for (int i = 0; i < names.Length; i++) names[i] = layers.NameOf(i);
        return string.Join(", ", names);
    }

    // Numbers are JSON numbers; "Infinity", "-Infinity" and "NaN" are accepted as strings because JSON has no such numbers.
    static bool Number(JsonElement json, out double value)
    {
        value = 0;
        // Modern .NET parses a number such as 1e999 to infinity instead of failing, so finiteness
        // is checked separately; infinity is accepted only in its string form.
        if (json.ValueKind == JsonValueKind.Number) return json.TryGetDouble(out value) && double.IsFinite(value);
        if (json.ValueKind != JsonValueKind.String) return false;
        switch (json.GetString())
        {
            case "Infinity": value = double.PositiveInfinity; return true;
            case "-Infinity": value = double.NegativeInfinity; return true;
            case "NaN": value = double.NaN; return true;
            default: return false;
        }
    }

    /// <summary>
    /// Takes exactly count finite numbers. On false the array may be partly filled, so callers use
    /// it only after true.
    /// </summary>
    static bool Floats(JsonElement json, int count, out float[] values)
    {
        values = new float[count];
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() != count) return false;
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out values[i]) || !float.IsFinite(values[i])) return false;
            i++;
        }
        return true;
    }

    static bool Ints(JsonElement json, out Vector2Int value)
    {
        value = default;
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() != 2) return false;
        if (json[0].ValueKind != JsonValueKind.Number || json[1].ValueKind != JsonValueKind.Number) return false;
        if (!json[0].TryGetInt32(out var x) || !json[1].TryGetInt32(out var y)) return false;
        value = new Vector2Int(x, y);
        return true;
    }

    object Wrong(Place place, string expected, JsonElement got)
    {
        errors.Add(place, $"expected {expected}, got {ContentJson.Show(got)}");
        return Skip;
    }
}
