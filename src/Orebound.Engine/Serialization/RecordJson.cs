/*
 * Turns objects into JSON text and back by walking their fields, with one recursive path for each
 * direction. Writing goes from ToJson into WriteValue, which calls itself for list items and
 * fields. Reading goes through Read, which parses the text, and then alternates between
 * ReadFields, which fills one object, and ReadValue, which converts one JSON value to a field's
 * type; the strict flag travels down with them and adds CheckKeys at each object. Both directions
 * take fields from SerializedFields.Of and list types from ElementType, so support for a new kind
 * of value needs matching cases in both.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Orebound.Engine.Diagnostics;

namespace Orebound.Engine.Serialization;

/// <summary>
/// The engine's JSON serializer for plain records: one compact object whose keys are the record's serialized
/// field names in declaration order, numbers in their shortest round-trip form. Reading tolerates missing keys
/// (their fields keep their defaults) and ignores unknown ones; a value of the wrong shape is an error.
/// <see cref="FromJsonStrict{T}"/> reads only what <see cref="ToJson"/> could have written: every key the record's
/// own, none missing, none twice, at every level (saved records are read so, and anything else is damage).
/// Supported values: numbers, bools, strings, enums (as their number), vectors and quaternions
/// ({"x":…,"y":…}), lists and arrays of supported values, and nested records.
/// </summary>
public static class RecordJson
{
    public static string ToJson(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var sb = new StringBuilder(64);
        WriteValue(sb, record, record.GetType());
        return sb.ToString();
    }

    public static T FromJson<T>(string json) where T : new()
    {
        var record = new T();
        // Boxed once, before reading: the field writes go into this box, so for a struct T the
        // local record keeps its defaults and only the box holds what was read.
        object boxed = record;
        boxed = FromJsonOverwrite(json, boxed);
        return (T)boxed;
    }

    public static object FromJson(string json, Type type)
    {
        // CreateInstance gives null only for a Nullable type; a class without a parameterless
        // constructor makes it throw instead.
        var record = Activator.CreateInstance(type)
            ?? throw new RecordJsonException($"{type.Name} cannot be constructed");
        return FromJsonOverwrite(json, record);
    }

    /// <summary>
    /// Reads a record that must be exactly of <typeparamref name="T"/>'s shape: a key that is not a field, a field
    /// without its key, a key written twice, or a value of the wrong kind throws <see cref="RecordJsonException"/>
    /// naming the place.
    /// </summary>
    public static T FromJsonStrict<T>(string json) where T : new()
    {
        // The defaults set by T's constructor do not survive here, because a strict read demands a
        // key for each field and so overwrites them all.
        object boxed = new T();
        boxed = Read(json, boxed, strict: true);
        return (T)boxed;
    }

    /// <summary>Reads <paramref name="json"/> onto <paramref name="record"/>; returns the record (a new box for structs).</summary>
    public static object FromJsonOverwrite(string json, object record) => Read(json, record, strict: false);

    private static object Read(string json, object record, bool strict)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new RecordJsonException($"not valid JSON: {e.Message}");
        }
        // The document holds pooled memory until it is disposed, so the values must be turned into
        // ordinary objects inside this block.
        using (doc)
        {
            // Only an object can be the outermost value: text such as [1,2] is valid JSON but is
            // refused here.
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new RecordJsonException($"expected a JSON object, found {doc.RootElement.ValueKind}");
            }
            // The type's name starts the path that error messages show, such as
            // Settings.items[2].name. Fields are set one after another, so when a later one fails,
            // the earlier ones have already changed in the caller's record.
            ReadFields(doc.RootElement, record, record.GetType().Name, strict);
            return record;
        }
    }

    // ---- Writing ----

    private static void WriteValue(StringBuilder sb, object? value, Type type)
    {
        // Enums are told by the declared type and come first, since a boxed enum does not match
        // the integer cases of the switch below and would end up being treated as a nested record.
        if (type.IsEnum)
        {
            sb.Append(Convert.ToInt64(value, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture));
            return;
        }
        switch (value)
        {
            // A null string is written as "" and so comes back as an empty string, not as null.
            // The writer has no output of the word null, which is why a strict read can refuse it
            // for strings.
            case null when type == typeof(string):
                sb.Append("\"\"");
                return;
            case string s:
                WriteString(sb, s);
                return;
            case bool b:
                sb.Append(b ? "true" : "false");
                return;
            case float f:
                WriteFloat(sb, f);
                return;
            case double d:
                WriteDouble(sb, d);
                return;
            case int or long or short or sbyte or byte or uint or ulong or ushort:
                sb.Append(Convert.ToString(value, CultureInfo.InvariantCulture));
                return;
            case char c:
                WriteString(sb, c.ToString());
                return;
            case Vector2 v2:
                // The part names here and in the next three cases must agree with VectorKeys and
                // with the names ReadValue passes to VectorPart, or strict reading would reject
                // the writer's own text.
                sb.Append("{\"x\":"); WriteFloat(sb, v2.X);
                sb.Append(",\"y\":"); WriteFloat(sb, v2.Y);
                sb.Append('}');
                return;
            case Vector3 v3:
                sb.Append("{\"x\":"); WriteFloat(sb, v3.X);
                sb.Append(",\"y\":"); WriteFloat(sb, v3.Y);
                sb.Append(",\"z\":"); WriteFloat(sb, v3.Z);
                sb.Append('}');
                return;
            case Vector4 v4:
                sb.Append("{\"x\":"); WriteFloat(sb, v4.X);
                sb.Append(",\"y\":"); WriteFloat(sb, v4.Y);
                sb.Append(",\"z\":"); WriteFloat(sb, v4.Z);
                sb.Append(",\"w\":"); WriteFloat(sb, v4.W);
                sb.Append('}');
                return;
            case Quaternion q:
                sb.Append("{\"x\":"); WriteFloat(sb, q.X);
                sb.Append(",\"y\":"); WriteFloat(sb, q.Y);
                sb.Append(",\"z\":"); WriteFloat(sb, q.Z);
                sb.Append(",\"w\":"); WriteFloat(sb, q.W);
                sb.Append('}');
                return;
        }
        var elementType = ElementType(type);
        if (elementType != null)
        {
            sb.Append('[');
            if (value is IEnumerable items)
            {
                // A null list skips this block and leaves [], so it is read back as an empty list.
                var first = true;
                foreach (var item in items)
                {
                    if (!first)
                    {
                        sb.Append(',');
                    }
                    first = false;
                    WriteValue(sb, item, elementType);
                }
            }
            sb.Append(']');
            return;
        }
        // The test is on the declared type, so a field of such a type throws even when its value
        // is null. Without it the object would be written field by field like a record.
        if (IsEngineObject(type))
        {
            throw new RecordJsonException($"a record cannot hold a {type.Name} reference");
        }
        // A null nested record is written as a newly constructed one, so that its keys are all
        // present for a strict read. When the type has no parameterless constructor the value
        // stays null and {} is written.
        value ??= TryCreate(type);
        sb.Append('{');
        if (value != null)
        {
            var first = true;
            foreach (var field in SerializedFields.Of(type))
            {
                if (!first)
                {
                    sb.Append(',');
                }
                first = false;
                WriteString(sb, field.Name);
                sb.Append(':');
                WriteValue(sb, field.GetValue(value), field.FieldType);
            }
        }
        sb.Append('}');
    }

    private static void WriteFloat(StringBuilder sb, float f)
    {
        // JSON has no literal for NaN or the infinities, so those go out as quoted text ("NaN",
        // "Infinity", "-Infinity") and NumberText lets them back in. The invariant culture keeps
        // the decimal point a point on every system.
        if (float.IsFinite(f))
        {
            sb.Append(f.ToString("R", CultureInfo.InvariantCulture));
        }
        else
        {
            WriteString(sb, f.ToString(CultureInfo.InvariantCulture));
        }
    }

    private static void WriteDouble(StringBuilder sb, double d)
    {
        if (double.IsFinite(d))
        {
            sb.Append(d.ToString("R", CultureInfo.InvariantCulture));
        }
        else
        {
            WriteString(sb, d.ToString(CultureInfo.InvariantCulture));
        }
    }

    private static void WriteString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (var c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    if (c < 0x20)
                    {
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        sb.Append(c);
                    }
                    break;
            }
        }
        sb.Append('"');
    }

    // ---- Reading ----

    private static void ReadFields(JsonElement obj, object record, string path, bool strict)
    {
        var type = record.GetType();
        var fields = SerializedFields.Of(type);
        if (strict)
        {
            CheckKeys(obj, fields.Select(f => f.Name).ToArray(), path);
        }
        foreach (var field in fields)
        {
            // A missing key leaves the field untouched; in a strict read CheckKeys has already
            // thrown for it. When a lenient read meets a key twice, the last one counts:
            // {"a":1,"a":2} gives 2.
            if (!obj.TryGetProperty(field.Name, out var element))
            {
                continue;
            }
            // The present value is passed down so that a nested record is filled in place and
            // keeps what the text does not mention. Storing the result again matters for nested
            // structs, where GetValue returned a boxed copy.
            var current = field.GetValue(record);
            field.SetValue(record, ReadValue(element, field.FieldType, current, $"{path}.{field.Name}", strict));
        }
    }

    // Strict reading: exactly the keys the writer writes for this shape, each once.
    private static void CheckKeys(JsonElement obj, string[] names, string path)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in obj.EnumerateObject())
        {
            string name;
            try
            {
                name = property.Name;
            }
            catch (InvalidOperationException)
            {
                throw new RecordJsonException($"{path}: a key that is not valid text");
            }
            if (Array.IndexOf(names, name) < 0)
            {
                throw new RecordJsonException($"{path}: '{Printable.Escape(name)}' is not a key of this record (its keys: {string.Join(", ", names)})");
            }
            if (!seen.Add(name))
            {
                throw new RecordJsonException($"{path}: the key '{name}' is written twice");
            }
        }
        // The names seen are by now known to be distinct and all expected, so this pass for absent
        // ones completes the proof that both sets are equal.
        foreach (var name in names)
        {
            if (!seen.Contains(name))
            {
                throw new RecordJsonException($"{path}: the key '{name}' is missing");
            }
        }
    }

    private static object? ReadValue(JsonElement e, Type type, object? current, string path, bool strict)
    {
        // Vectors have no pass through ReadFields, and VectorPart takes a missing part as 0 and
        // ignores extra keys, so a strict read has to check their keys here.
        if (strict && IsVector(type))
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                throw new RecordJsonException($"{path}: expected {type.Name}, found {Describe(e)}");
            }
            CheckKeys(e, VectorKeys(type), path);
        }
        try
        {
            if (type.IsEnum)
            {
                // The number need not belong to a named member of the enum; ToObject accepts it
                // either way, in strict reads too.
                return Enum.ToObject(type, e.GetInt64());
            }
            if (type == typeof(string))
            {
                if (strict && e.ValueKind != JsonValueKind.String)
                {
                    // The text of this exception is not shown to the caller: the catch below
                    // replaces it with a message holding the path, the expected type and the value
                    // found.
                    throw new FormatException("not a string");
                }
                return e.ValueKind == JsonValueKind.Null ? "" : e.GetString();
            }
            if (type == typeof(bool))
            {
                return e.GetBoolean();
            }
            if (type == typeof(float))
            {
                return e.ValueKind == JsonValueKind.String ? float.Parse(NumberText(e, strict), CultureInfo.InvariantCulture) : e.GetSingle();
            }
            if (type == typeof(double))
            {
                return e.ValueKind == JsonValueKind.String ? double.Parse(NumberText(e, strict), CultureInfo.InvariantCulture) : e.GetDouble();
            }
            // The getters check kind and range themselves: 300 for a byte field throws
            // FormatException, which ends as "expected Byte, found the number 300".
            if (type == typeof(int)) { return e.GetInt32(); }
            if (type == typeof(long)) { return e.GetInt64(); }
            if (type == typeof(short)) { return e.GetInt16(); }
            if (type == typeof(byte)) { return e.GetByte(); }
            if (type == typeof(sbyte)) { return e.GetSByte(); }
            if (type == typeof(uint)) { return e.GetUInt32(); }
            if (type == typeof(ulong)) { return e.GetUInt64(); }
            if (type == typeof(ushort)) { return e.GetUInt16(); }
            if (type == typeof(char))
            {
                var s = e.GetString();
                if (strict && s?.Length != 1)
                {
                    throw new FormatException("not one character");
                }
                // A lenient read takes null or "" as the zero character and only the first
                // character of longer text, so "ab" gives 'a'.
                return string.IsNullOrEmpty(s) ? '\0' : s[0];
            }
            // A vector is built whole and the field's present value is not used: a lenient read of
            // {"x":1} gives (1, 0), whatever y was before.
            if (type == typeof(Vector2)) { return new Vector2(VectorPart(e, "x", strict), VectorPart(e, "y", strict)); }
            if (type == typeof(Vector3)) { return new Vector3(VectorPart(e, "x", strict), VectorPart(e, "y", strict), VectorPart(e, "z", strict)); }
            if (type == typeof(Vector4)) { return new Vector4(VectorPart(e, "x", strict), VectorPart(e, "y", strict), VectorPart(e, "z", strict), VectorPart(e, "w", strict)); }
            if (type == typeof(Quaternion)) { return new Quaternion(VectorPart(e, "x", strict), VectorPart(e, "y", strict), VectorPart(e, "z", strict), VectorPart(e, "w", strict)); }
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException or OverflowException)
        {
            throw new RecordJsonException($"{path}: expected {type.Name}, found {Describe(e)}");
        }

        var elementType = ElementType(type);
        if (elementType != null)
        {
            if (e.ValueKind != JsonValueKind.Array)
            {
                throw new RecordJsonException($"{path}: expected an array, found {Describe(e)}");
            }
            var items = new List<object?>();
            var i = 0;
            foreach (var item in e.EnumerateArray())
            {
                // Items get no present value to build on, so a key missing from a nested record
                // takes its constructor's default, not the value of the item formerly at that
                // index. The whole list is replaced by a new one.
                items.Add(ReadValue(item, elementType, null, $"{path}[{i++}]", strict));
            }
            if (type.IsArray)
            {
                var array = Array.CreateInstance(elementType, items.Count);
                for (var k = 0; k < items.Count; k++)
                {
                    array.SetValue(items[k], k);
                }
                return array;
            }
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in items)
            {
                list.Add(item);
            }
            return list;
        }
        if (IsEngineObject(type))
        {
            throw new RecordJsonException($"{path}: a record cannot hold a {type.Name} reference");
        }
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new RecordJsonException($"{path}: expected an object, found {Describe(e)}");
        }
        // Reuses the object already in the field, so other references to it see the new values;
        // one is constructed only when the field is null or the value is a list item.
        var target = current ?? TryCreate(type) ?? throw new RecordJsonException($"{path}: {type.Name} cannot be constructed");
        ReadFields(e, target, path, strict);
        return target;
    }

    private static float VectorPart(JsonElement e, string name, bool strict)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("not an object");
        }
        if (!e.TryGetProperty(name, out var v))
        {
            return 0f;
        }
        // A part of the wrong kind is reported against the whole vector, because the catch in
        // ReadValue describes the outer element: {"x":true} gives "expected Vector2, found an
        // object".
        return v.ValueKind == JsonValueKind.String ? float.Parse(NumberText(v, strict), CultureInfo.InvariantCulture) : v.GetSingle();
    }

    // The writer puts a number in quotes only when it is no number (NaN, Infinity, -Infinity); a strict read takes
    // nothing else in quotes, so "1" is damage rather than one second.
    private static string NumberText(JsonElement e, bool strict)
    {
        var text = e.GetString()!;
        if (strict && text is not ("NaN" or "Infinity" or "-Infinity"))
        {
            throw new FormatException("a number in quotes");
        }
        return text;
    }

    private static bool IsVector(Type type)
        => type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion);

    /// <summary>
    /// The last branch covers both Vector4 and Quaternion and would also answer for any other type,
    /// so IsVector must be asked first.
    /// </summary>
    private static string[] VectorKeys(Type type)
        => type == typeof(Vector2) ? new[] { "x", "y" } : type == typeof(Vector3) ? new[] { "x", "y", "z" } : new[] { "x", "y", "z", "w" };

    /// <summary>
    /// Works on the raw text, with the quotes cut off for strings, because decoding a string with
    /// invalid escapes would throw while the error message is being made.
    /// </summary>
    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{Printable.Escape(e.GetRawText()[1..^1])}\"",
        JsonValueKind.Number => $"the number {Printable.Escape(e.GetRawText())}",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => e.ValueKind.ToString(),
    };

    // ---- Shapes ----

    /// <summary>The element type of an array or List&lt;T&gt;; null for anything else.</summary>
    public static Type? ElementType(Type type)
    {
        if (type.IsArray)
        {
            return type.GetElementType();
        }
        // Matches List<T> itself only; a class derived from it gives null and is handled as a
        // nested record.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return type.GetGenericArguments()[0];
        }
        return null;
    }

    private static bool IsEngineObject(Type type)
        => typeof(Component).IsAssignableFrom(type) || typeof(SceneObject).IsAssignableFrom(type)
           || typeof(SharedAsset).IsAssignableFrom(type) || typeof(Transform).IsAssignableFrom(type);

    /// <summary>
    /// Null means the type has no usable parameterless constructor: the writer then emits {} and
    /// the reader throws. An exception raised inside a constructor is not caught here.
    /// </summary>
    private static object? TryCreate(Type type)
    {
        try
        {
            return Activator.CreateInstance(type);
        }
        catch (MissingMethodException)
        {
            return null;
        }
    }
}

/// <summary>A record text that does not fit the record.</summary>
public sealed class RecordJsonException : Exception
{
    public RecordJsonException(string message) : base(message)
    {
    }
}
