/*
 * Turns the parsed JSON of one template or scene file into a Template. Read calls Build for the
 * top nodes; Build makes or clones an object and hands its keys to ApplyKeys, which calls Build
 * again for children, ApplyOverrides for objects inside an instance, and ApplyComponents for
 * component entries. Wrong input is added to the shared error list and reading goes on, so one
 * pass can report many mistakes and a tree comes back even when errors were added. The reader
 * gathers state for one file (the scene container and the edited components), so each file needs a
 * new reader.
 */
using System.Numerics;
using System.Text.Json;
using BlastArena.Engine.Maths;
using BlastArena.Engine.Scenes;

namespace BlastArena.Engine.Assets;

/// <summary>
/// Builds the object tree of a template or scene file outside any world. Pass one builds every
/// object, component and template instance; pass two resolves references; then each component whose
/// fields the file set gets <c>OnFieldsEdited</c> and <c>OnContentCheck</c>, in tree order.
/// </summary>
internal sealed class TemplateReader
{
    /// <summary>
    /// These lists only word the "unknown key" message. What is accepted is decided by the switch
    /// in ApplyKeys, so a key added there must be added here too.
    /// </summary>
    const string NodeKeys = "name, tag, layer, active, position, rotation, scale, components, children";
    const string InstanceKeys = "template, " + NodeKeys + ", overrides";
    const string OverrideKeys = "name, tag, layer, active, position, rotation, scale, components";

    /// <summary>
    /// Override stands for an object that an instance already contains: it cannot gain children, a
    /// template or nested overrides, and its component entries merge with the components it has.
    /// </summary>
    enum NodeKind { Plain, Instance, Override }

    readonly ContentLibrary library;
    readonly ContentErrors errors;
    readonly Layers layers;
    readonly ValueReader values;
    /// <summary>
    /// Components whose fields this file set, each once, in the order they were first set, with the
    /// place of that first entry. RunContentHooks goes through exactly this list, so components
    /// cloned from a template and left untouched get no hooks here.
    /// </summary>
    readonly List<(Component component, Place place)> edited = [];
    /// <summary>
    /// Set only for a scene file, and before its first node is built, because Build and PathOf use
    /// it to keep the container's name out of messages.
    /// </summary>
    SceneObject? sceneContainer;

    public TemplateReader(ContentLibrary library, ContentErrors errors, Layers layers)
    {
        this.library = library;
        this.errors = errors;
        this.layers = layers;
        values = new ValueReader(library, errors, layers) { RefsAllowed = true };
    }

    /// <summary>The template of a file: one node, or for a scene (<c>{"objects": [...]}</c>) a container named <paramref name="name"/> holding the scene's roots.</summary>
    public Template Read(JsonElement json, string name)
    {
        SceneObject root;
        if (json.ValueKind == JsonValueKind.Object && json.TryGetProperty("objects", out var objects))
        {
            root = sceneContainer = new SceneObject(name, null);
            foreach (var member in json.EnumerateObject())
                if (member.Name != "objects") errors.Add($"unknown key \"{member.Name}\"; a scene file has only \"objects\"");
            if (objects.ValueKind != JsonValueKind.Array) errors.Add($"\"objects\" must be a list of objects, got {ContentJson.Show(objects)}");
            else foreach (var node in objects.EnumerateArray()) Build(node, root.Transform, "Object");
        }
        else
        {
            // Build returns null when the file is not a JSON object. The error is already reported
            // by then, and the empty object lets the remaining steps run.
            root = Build(json, null, name) ?? new SceneObject(name, null);
        }
        // References wait until the whole tree stands, so a field can refer to an object written
        // later in the file. The hooks come after this, when the references have been dealt with.
        values.ResolveRefs(root, sceneContainer != null);
        RunContentHooks();
        return new Template(root);
    }

    SceneObject? Build(JsonElement node, Transform? parent, string defaultName)
    {
        // Null for a top node, whether of a template or directly under the scene container. Errors
        // about a node without a usable name are placed at its parent.
        var parentPath = parent == null || parent.Owner == sceneContainer ? null : PathOf(parent.Owner);
        if (node.ValueKind != JsonValueKind.Object)
        {
            errors.Add(new Place(parentPath, null, null), $"expected an object node {{\"name\": ...}}, got {ContentJson.Show(node)}");
            return null;
        }
        // Stays null when the name is missing or rejected; the object then keeps the name it was
        // made with.
        string? name = null;
        if (node.TryGetProperty("name", out var nameJson))
        {
            if (nameJson.ValueKind == JsonValueKind.String && !nameJson.GetString()!.Contains('/')) name = nameJson.GetString();
            else if (nameJson.ValueKind == JsonValueKind.String) errors.Add(new Place(parentPath, null, null), $"name \"{nameJson.GetString()}\" must not contain '/': paths separate names with it");
            else errors.Add(new Place(parentPath, null, null), $"\"name\" must be a string, got {ContentJson.Show(nameJson)}");
        }

        SceneObject obj;
        var kind = node.TryGetProperty("template", out var templateJson) ? NodeKind.Instance : NodeKind.Plain;
        // The last part of the template path stands in for a missing name: "Templates/Bomb" has
        // its last '/' at index 9, so the text from index 10, "Bomb", is taken. A path without '/'
        // gives -1 + 1 = 0, the whole path.
        if (kind == NodeKind.Instance && templateJson.ValueKind == JsonValueKind.String)
        {
            var templatePath = templateJson.GetString()!;
            defaultName = templatePath[(templatePath.LastIndexOf('/') + 1)..];
        }
        // The loaded template is shared through the library's cache, so the instance is a clone;
        // applying keys to the source itself would change it for its other users. When the
        // template cannot be loaded, a bare object takes its place and the node's other keys are
        // still checked.
        if (kind == NodeKind.Instance && InstanceSource(templateJson, new Place(Join(parentPath, name ?? defaultName), null, null)) is { } source)
            obj = new Cloner().Clone([source.Root], null)[0];
        else
            obj = new SceneObject(defaultName, null);
        // Name and parent are set before the keys are applied, because messages about those keys
        // take the object's path from them.
        if (name != null) obj.Name = name;
        obj.Transform.AttachInitial(parent);
        ApplyKeys(obj, node, kind);
        return obj;
    }

    /// <summary>
    /// Returns null after reporting. Each error line of a broken template is repeated here under
    /// the instance's place, so the message shows which node pulled it in.
    /// </summary>
    Template? InstanceSource(JsonElement json, Place place)
    {
        if (json.ValueKind != JsonValueKind.String)
        {
            errors.Add(place, $"\"template\" must be a content path like \"Templates/Bomb\", got {ContentJson.Show(json)}");
            return null;
        }
        var path = json.GetString()!;
        try
        {
            return library.Load<Template>(path);
        }
        catch (ContentException e)
        {
            foreach (var line in e.Errors) errors.Add(place, $"template \"{path}\": {line}");
            return null;
        }
    }

    /// <summary>
    /// Keys take effect in the order the file writes them, so "overrides" after "children" can also
    /// reach objects those children just added. A rejected value is reported and the object keeps
    /// what it had, which for an instance is the template's value.
    /// </summary>
    void ApplyKeys(SceneObject obj, JsonElement node, NodeKind kind)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var member in node.EnumerateObject())
        {
            var place = new Place(PathOf(obj), null, null);
            var value = member.Value;
            if (!seen.Add(member.Name)) { errors.Add(place, $"key \"{member.Name}\" given twice"); continue; }
            switch (member.Name)
            {
                // Already handled by Build, or by ApplyOverrides for an override; listed so that
                // it does not count as unknown.
                case "name": break;
                case "template" when kind == NodeKind.Instance: break;
                case "tag":
                    if (value.ValueKind == JsonValueKind.String) obj.Tag = value.GetString()!;
                    else KeyError(place, "tag", "a string", value);
                    break;
                case "layer":
                    // Layers are given by name only: a number or other value becomes -1 and gets
                    // the same error as an unknown name.
                    int layer = value.ValueKind == JsonValueKind.String ? layers.IndexOf(value.GetString()!) : -1;
                    if (layer >= 0) obj.Layer = layer;
                    else errors.Add(place, $"unknown layer {ContentJson.Show(value)}; the layers are: {ValueReader.LayerNames(layers)}");
                    break;
                case "active":
                    if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) obj.SetActiveSelfSilently(value.GetBoolean());
                    else KeyError(place, "active", "true or false", value);
                    break;
                case "position":
                    if (Vector(value, out var position)) obj.Transform.LocalPosition = position;
                    else KeyError(place, "position", "[x, y, z]", value);
                    break;
                case "rotation":
                    if (Vector(value, out var euler)) obj.Transform.LocalRotation = Motion.FromEuler(euler);
                    else KeyError(place, "rotation", "euler degrees [x, y, z]", value);
                    break;
                case "scale":
                    // One number scales all axes: 2 gives (2, 2, 2). A number too large for a
                    // float falls through to Vector, which refuses it because it is not a list,
                    // and so ends in the error.
                    if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var uniform) && float.IsFinite(uniform)) obj.Transform.LocalScale = new Vector3(uniform);
                    else if (Vector(value, out var scale)) obj.Transform.LocalScale = scale;
                    else KeyError(place, "scale", "[x, y, z] or one number", value);
                    break;
                case "components":
                    if (value.ValueKind == JsonValueKind.Array) ApplyComponents(obj, value, mergeWithExisting: kind != NodeKind.Plain);
                    else KeyError(place, "components", "a list of {\"type\": ...} objects", value);
                    break;
                case "children" when kind != NodeKind.Override:
                    if (value.ValueKind == JsonValueKind.Array)
                        foreach (var child in value.EnumerateArray()) Build(child, obj.Transform, "Object");
                    else KeyError(place, "children", "a list of object nodes", value);
                    break;
                case "overrides" when kind == NodeKind.Instance:
                    ApplyOverrides(obj, value, place);
                    break;
                default:
                    var allowed = kind switch { NodeKind.Instance => InstanceKeys, NodeKind.Override => OverrideKeys, _ => NodeKeys };
                    errors.Add(place, $"unknown key \"{member.Name}\"; {(kind == NodeKind.Override ? "an override" : kind == NodeKind.Instance ? "a template instance" : "an object node")} has: {allowed}");
                    break;
            }
        }
    }

    void ApplyOverrides(SceneObject instance, JsonElement overrides, Place place)
    {
        if (overrides.ValueKind != JsonValueKind.Object) { KeyError(place, "overrides", "an object {\"Child/Path\": {...}}", overrides); return; }
        foreach (var member in overrides.EnumerateObject())
        {
            var target = instance.Transform.Find(member.Name);
            if (target == null) { errors.Add(place, $"override \"{member.Name}\": no such object in the instance"); continue; }
            if (member.Value.ValueKind != JsonValueKind.Object) { errors.Add(place, $"override \"{member.Name}\": expected an object of node keys, got {ContentJson.Show(member.Value)}"); continue; }
            if (member.Value.TryGetProperty("name", out var name))
            {
                // The rename happens at once on the live tree, so later overrides in the same
                // block must use the new name in their paths.
                if (name.ValueKind == JsonValueKind.String && !name.GetString()!.Contains('/')) target.Owner.Name = name.GetString()!;
                else errors.Add(place, $"override \"{member.Name}\": \"name\" must be a string without '/', got {ContentJson.Show(name)}");
            }
            ApplyKeys(target.Owner, member.Value, NodeKind.Override);
        }
    }

    // With merging (instances and overrides), the k-th entry of a type sets the fields of the
    // object's k-th component of exactly that type; entries beyond those add components.
    void ApplyComponents(SceneObject obj, JsonElement entries, bool mergeWithExisting)
    {
        // Counts the entries seen per type within this one list. If an object has two components
        // of a type and the list has three entries of it, wanted is 0, 1 and 2: the first two
        // entries set the existing components, the third finds no match and adds one.
        var used = new Dictionary<Type, int>();
        foreach (var entry in entries.EnumerateArray())
        {
            var place = new Place(PathOf(obj), null, null);
            if (entry.ValueKind != JsonValueKind.Object) { errors.Add(place, $"expected a component {{\"type\": ...}}, got {ContentJson.Show(entry)}"); continue; }
            if (!entry.TryGetProperty("type", out var typeJson) || typeJson.ValueKind != JsonValueKind.String)
            {
                errors.Add(place, "a component needs \"type\": the name of its class");
                continue;
            }
            var type = ContentTypes.Find(typeJson.GetString()!, typeof(Component), out var problem);
            if (type == null) { errors.Add(place, problem); continue; }
            place = place with { Component = type.Name };

            Component? component = null;
            if (mergeWithExisting)
            {
                int wanted = used.GetValueOrDefault(type), seen = 0;
                // Compares the exact type, so a component of a derived class is neither matched
                // nor counted.
                foreach (var c in obj.components)
                    if (c.GetType() == type && seen++ == wanted) { component = c; break; }
                used[type] = wanted + 1;
            }
            if (component == null)
            {
                // The component's constructor may throw; that costs only this entry, and the next
                // ones are still read.
                try
                {
                    component = (Component)Cloner.New(type);
                }
                catch (Exception e)
                {
                    errors.Add(place, $"cannot be created: {e.Message}");
                    continue;
                }
                component.Attach(obj);
                obj.components.Add(component);
            }
            values.ApplyFields(component, entry, place, "type");
            // One component can be set by several entries, for example by a node's own list and
            // then by an override. Recording it once makes its hooks run once, after all of them.
            if (!edited.Exists(x => x.component == component)) edited.Add((component, place));
        }
    }

    // Component code runs here, so anything it throws becomes a content error rather than a crash.
    void RunContentHooks()
    {
        var check = new ContentCheck(errors, library);
        foreach (var (component, place) in edited)
        {
            // The one check object is shared, so its place must move to each component before the
            // hooks run, or reports would name the wrong one.
            check.place = place;
            // The catch is per component: the others still run, but a throw in OnFieldsEdited
            // skips that component's OnContentCheck.
            try
            {
                component.OnFieldsEdited();
                component.OnContentCheck(check);
            }
            catch (Exception e)
            {
                errors.Add(place, $"the component's content hooks failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    /// <summary>The object's path as messages write it: from the file's root, or from the scene's root objects.</summary>
    string PathOf(SceneObject obj)
    {
        // In a scene named "Level3", "Level3/Bomb/Fuse" is cut after 6 + 1 characters and becomes
        // "Bomb/Fuse".
        var path = obj.Transform.Path;
        return sceneContainer != null && path.StartsWith(sceneContainer.Name + "/", StringComparison.Ordinal) ? path[(sceneContainer.Name.Length + 1)..] : path;
    }

    /// <summary>
    /// Builds the path of an object that does not exist yet, in the form PathOf gives later.
    /// </summary>
    static string? Join(string? parent, string name) => parent == null ? name : parent + "/" + name;

    void KeyError(Place place, string key, string expected, JsonElement got) =>
        errors.Add(place, $"\"{key}\": expected {expected}, got {ContentJson.Show(got)}");

    static bool Vector(JsonElement json, out Vector3 value)
    {
        value = default;
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() != 3) return false;
        Span<float> v = stackalloc float[3];
        int i = 0;
        // The length check above keeps the index within the three slots. It has already moved on
        // when the finite test runs, hence i - 1. A number such as 1e39 reads as infinity and is
        // refused, and value stays zero unless all three pass.
        foreach (var item in json.EnumerateArray())
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out v[i++]) || !float.IsFinite(v[i - 1])) return false;
        value = new Vector3(v[0], v[1], v[2]);
        return true;
    }
}
