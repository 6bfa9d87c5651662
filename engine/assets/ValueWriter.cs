/*
 * Writes an object's stored fields as JSON through a Utf8JsonWriter supplied from outside. Fields
 * emits name and value pairs, Value picks the JSON form by runtime type, and the two call each
 * other for nested records, while lists recurse inside Value. The caller must have an object open
 * before calling Fields and closes it afterwards.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using BlastArena.Engine.Maths;
using BlastArena.Engine.Scenes;

namespace BlastArena.Engine.Assets;

/// <summary>Writes stored values in the content format that <see cref="ValueReader"/> reads back.</summary>
internal sealed class ValueWriter(Utf8JsonWriter json, Layers layers)
{
    /// <summary>Writes the stored fields of <paramref name="target"/> as members of the current object.</summary>
    public void Fields(object target)
    {
        foreach (var field in StoredFields.Of(target.GetType()))
        {
            json.WritePropertyName(field.Name);
            Value(field.Get(target));
        }
    }

    /// <summary>
    /// Each case must write exactly one JSON value, null included, because Fields has already
    /// written the property name.
    /// </summary>
    void Value(object? value)
    {
        switch (value)
        {
            case null: json.WriteNullValue(); break;
            case int i: json.WriteNumberValue(i); break;
            case long l: json.WriteNumberValue(l); break;
            case float f: Number(f); break;
            case double d: Number(d); break;
            case bool b: json.WriteBooleanValue(b); break;
            case string s: json.WriteStringValue(s); break;
            // A combination of Flags comes out as "A, B", the form the reader splits at commas.
            case Enum e: json.WriteStringValue(e.ToString()); break;
            case Vector2 v: Numbers(v.X, v.Y); break;
            case Vector3 v: Numbers(v.X, v.Y, v.Z); break;
            case Quaternion q: var euler = Motion.ToEuler(q); Numbers(euler.X, euler.Y, euler.Z); break;
            case Rect r: Numbers(r.X, r.Y, r.Width, r.Height); break;
            case Vector2Int v: json.WriteRawValue($"[{v.X}, {v.Y}]"); break;
            case Color c: json.WriteStringValue(c.ToHex()); break;
            case LayerMask mask:
                json.WriteStartArray();
                // A mask with bits 0 and 3 becomes the names of those two layers; bits at or
                // beyond layers.Count are not visited.
                for (int i = 0; i < layers.Count; i++)
                    if (mask.Contains(i)) json.WriteStringValue(layers.NameOf(i));
                json.WriteEndArray();
                break;
            // An asset with an empty path has nothing to be referred to by and falls to the cases
            // below.
            case Asset asset when asset.Path.Length > 0:
                json.WriteStartObject(); json.WriteString("asset", asset.Path); json.WriteEndObject();
                break;
            case IEngineObject or Transform: json.WriteNullValue(); break; // objects have no path outside their tree
            case IList list:
                json.WriteStartArray();
                foreach (var item in list) Value(item);
                json.WriteEndArray();
                break;
            default:
                if (!StoredFields.IsPlainRecord(value.GetType())) { json.WriteNullValue(); break; }
                json.WriteStartObject();
                Fields(value);
                json.WriteEndObject();
                break;
        }
    }

    // JSON has no infinities or NaN; the reader takes these strings for them. Negative zero is written as 0.
    void Number(double d)
    {
        if (double.IsFinite(d)) json.WriteNumberValue(d == 0 ? 0 : d);
        else json.WriteStringValue(NonFinite(d));
    }

    /// <summary>
    /// A separate overload keeps float text short: 0.1f is written as 0.1, but widened to double it
    /// would be 0.10000000149011612.
    /// </summary>
    void Number(float f)
    {
        if (float.IsFinite(f)) json.WriteNumberValue(f == 0 ? 0 : f);
        else json.WriteStringValue(NonFinite(f));
    }

    /// <summary>
    /// NaN is tested first, since NaN &gt; 0 is false and it would otherwise come out as
    /// "-Infinity".
    /// </summary>
    static string NonFinite(double d) => double.IsNaN(d) ? "NaN" : d > 0 ? "Infinity" : "-Infinity";

    // Vectors stay on one line ("[1, 2, 3]") so written files read like hand-written ones.
    void Numbers(params ReadOnlySpan<float> values)
    {
        var parts = new string[values.Length];
        for (int i = 0; i < values.Length; i++)
        {
            float v = values[i] == 0 ? 0 : values[i];
            // The invariant culture matters: a comma as decimal sign would turn 0.5 into two array
            // elements. A non-finite component is quoted to keep the raw text valid JSON.
            parts[i] = float.IsFinite(v) ? v.ToString("R", CultureInfo.InvariantCulture) : "\"" + NonFinite(v) + "\"";
        }
        json.WriteRawValue("[" + string.Join(", ", parts) + "]");
    }
}
