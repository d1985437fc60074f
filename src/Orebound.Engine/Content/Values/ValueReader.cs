/*
 * Converts parsed JSON tokens into boxed values of a field's declared type. TryRead asks
 * ValueKinds for the type's kind and either converts the token itself or hands it to one of the
 * private readers, or to the curve, binding and reference readers, which receive this reader.
 * Lists and records call TryRead again for each element or field, with a Site extended by the
 * index or name, so a fault deep inside names its full place. A fault is added to Errors and
 * answered with false, and containers read on after one so that a single pass reports several.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using Orebound.Engine.Content.Building;
using Orebound.Engine.Content.Files;
using Orebound.Engine.Physics;

namespace Orebound.Engine.Content.Values;

/// <summary>
/// Turns a written value into a field's declared type: numbers, bools, strings, enums by name, vectors as lists
/// of numbers, colours, curves, layer masks, lists, arrays, nested records, references and event bindings.
/// A value that does not fit is reported where it was written, with what the field expects.
/// </summary>
internal sealed class ValueReader
{
    public ValueReader(FileBuild build, ContentErrors errors)
    {
        Build = build;
        Errors = errors;
    }

    public FileBuild Build { get; }
    public ContentErrors Errors { get; }

    /// <summary>A reader of the same file that reports into another list (to try a value without reporting).</summary>
    public ValueReader WithErrors(ContentErrors errors) => new(Build, errors);

    /// <summary>
    /// Reads <paramref name="token"/> as a <paramref name="type"/>. <paramref name="current"/> is the field's value
    /// now: a nested record written as an object changes only the fields it names.
    /// </summary>
    public bool TryRead(JToken token, Type type, object? current, in Site site, out object? value)
    {
        // Cleared first because the failure paths return without assigning it. A false result does
        // not promise null, though: text with an undrawable character, lists and records return
        // false with a value filled in, so callers must go by the result.
        value = null;
        var kind = ValueKinds.Of(type);
        switch (kind)
        {
            case ValueKind.Bool:
                if (token.Type == JTokenType.Boolean)
                {
                    value = (bool)token;
                    return true;
                }
                return Expected(token, site, "true or false");
            case ValueKind.Integer:
                return TryInteger(token, type, site, out value);
            case ValueKind.Float:
                if (JsonValues.IsNumber(token))
                {
                    // The cast to object keeps the two branches apart. Without it the conditional
                    // would have type double, and a float field would be handed a boxed double.
                    value = type == typeof(float) ? (object)(float)(double)token : (double)token;
                    return true;
                }
                return Expected(token, site, "a number");
            case ValueKind.String:
                if (token.Type is JTokenType.String or JTokenType.Null)
                {
                    // A JSON null casts to a null string, so a string field can be cleared from
                    // the data.
                    value = (string?)token;
                    return Drawable(token, site, (string?)value);
                }
                return Expected(token, site, "a string \"...\"");
            case ValueKind.Char:
                // Length counts UTF-16 units, so a character written as a surrogate pair has
                // length 2 and is refused, as is an empty string.
                if (JsonValues.StringOf(token) is { Length: 1 } c)
                {
                    value = c[0];
                    return Drawable(token, site, c);
                }
                return Expected(token, site, "a string of one character");
            case ValueKind.Enum:
                return TryEnum(token, type, site, out value);
            case ValueKind.Vector2:
                if (JsonValues.TryVector2(token, out var v2))
                {
                    value = v2;
                    return true;
                }
                return Expected(token, site, "[x, y]");
            case ValueKind.Vector3:
                if (JsonValues.TryVector3(token, out var v3))
                {
                    value = v3;
                    return true;
                }
                return Expected(token, site, "[x, y, z]");
            case ValueKind.Vector4:
                if (JsonValues.TryVector4(token, out var v4))
                {
                    value = v4;
                    return true;
                }
                return Expected(token, site, "[x, y, z, w]");
            case ValueKind.Quaternion:
                // The number of items decides the meaning: [0, 90, 0] is taken as Euler angles,
                // while [0, 0, 0, 1] gives the quaternion's components as they stand.
                if (JsonValues.TryVector3(token, out var euler))
                {
                    value = Rotations.Euler(euler);
                    return true;
                }
                if (JsonValues.TryVector4(token, out var q))
                {
                    value = new Quaternion(q.X, q.Y, q.Z, q.W);
                    return true;
                }
                return Expected(token, site, "Euler angles in degrees [x, y, z] or a quaternion [x, y, z, w]");
            case ValueKind.Color:
                return TryColor(token, site, out value);
            case ValueKind.Vector2Int:
                // TryInt takes only integer tokens, so [1, 2] is read but [1.0, 2] is refused, as
                // is a number outside the int range.
                if (token is JArray { Count: 2 } pair
                    && JsonValues.TryInt(pair[0], int.MinValue, int.MaxValue, out var x) && JsonValues.TryInt(pair[1], int.MinValue, int.MaxValue, out var y))
                {
                    value = new Vector2Int(x, y);
                    return true;
                }
                return Expected(token, site, "two whole numbers [x, y]");
            case ValueKind.Curve:
                return CurveReader.TryRead(this, token, site, out value);
            case ValueKind.LayerMask:
                return TryLayerMask(token, site, out value);
            case ValueKind.List:
            case ValueKind.Array:
                return TryList(token, type, kind, site, out value);
            case ValueKind.Event:
                return BindingReader.TryRead(this, token, type, current, site, out value);
            case ValueKind.SceneObject:
            case ValueKind.Transform:
            case ValueKind.Component:
            case ValueKind.Asset:
                return ReferenceReader.TryRead(this, token, type, kind, site, out value);
            case ValueKind.Record:
                return TryRecord(token, type, current, site, out value);
            case ValueKind.ContentFile:
                return TryContentFile(token, site, out value);
            default:
                Error(token, site, $"a field of type {TypeNames.Of(type)} cannot be set from scene data");
                return false;
        }
    }

    /// <summary>
    /// Null is accepted and leaves the field without a file. A path must be written with forward
    /// slashes and stay below the content root, and the file must exist when the root is known.
    /// </summary>
    private bool TryContentFile(JToken token, in Site site, out object? value)
    {
        value = null;
        if (token.Type == JTokenType.Null)
        {
            return true;
        }
        const string expected = "the path of a file in the content folder, such as \"sprites/stone.png\"";
        if (JsonValues.StringOf(token) is not { Length: > 0 } path)
        {
            return Expected(token, site, expected);
        }
        // Splitting on '/' exposes each segment to the test below. An empty segment comes from a
        // doubled, leading or trailing slash, so "a//b.png" and "sprites/" are refused along with
        // "../b.png".
        var parts = path.Split('/');
        if (Path.IsPathRooted(path) || path.Contains('\\') || parts.Any(p => p is "" or "." or ".."))
        {
            Error(token, site, $"'{path}' is not a path inside the content folder; expected {expected}");
            return false;
        }
        var root = Build.Scope.Root;
        // Combining the segments again gives the platform's own separators. Without a root the
        // written path stands in for the full one and the existence test is skipped.
        var full = root == null ? path : Path.Combine(root, Path.Combine(parts));
        if (root != null && !System.IO.File.Exists(full))
        {
            Error(token, site, $"there is no file '{path}' in the content folder");
            return false;
        }
        value = new Assets.ContentFile(path, full);
        return true;
    }

    // A text of the scene data may end up on the screen: every character of it must be one the interface font holds.
    private bool Drawable(JToken token, in Site site, string? text)
    {
        // The result is a zero-based index, negative when every character can be drawn. The
        // message adds one, so index 0 is reported as character 1.
        var at = UI.InterfaceGlyphs.FirstUndrawable(text);
        if (at < 0)
        {
            return true;
        }
        Error(token, site, $"the interface font cannot draw {UI.InterfaceGlyphs.Describe(text!, at)} (character {at + 1} of the text); use a character it holds (Latin-1, dashes, an ellipsis, arrows)");
        return false;
    }

    /// <summary>
    /// The line comes from the token and the place from the site. Where walks the object's parents
    /// to build its path, so that cost is paid only here, when something is reported.
    /// </summary>
    public void Error(JToken token, in Site site, string message) => Errors.Add(Build.File, ContentJson.LineOf(token), site.Where, message);

    /// <summary>
    /// The result is always false, so a reader can report and fail in one return statement. Its out
    /// value must already be assigned by then.
    /// </summary>
    public bool Expected(JToken token, in Site site, string expected)
    {
        Error(token, site, $"expected {expected}, found {ContentJson.Describe(token)}");
        return false;
    }

    // ---- Numbers ----

    private bool TryInteger(JToken token, Type type, in Site site, out object? value)
    {
        value = null;
        // Only an object whose single property is "layer" counts as a layer name. With a second
        // property beside it, the token falls through to the range message at the end.
        if (token is JObject { Count: 1 } byLayer && byLayer["layer"] is { } layerToken)
        {
            // A layer number written by its name: { "layer": "Pickable" }.
            if (JsonValues.StringOf(layerToken) is { } layerName && Build.Scope.Layers.TryGetLayer(layerName, out var layer))
            {
                value = Convert.ChangeType(layer, type, CultureInfo.InvariantCulture);
                return true;
            }
            return Expected(layerToken, site, $"a layer name ({NameHints.List(Build.Scope.Layers.Names)})");
        }
        // The token holds a long, or a BigInteger when the number exceeds 64 bits. For a byte
        // field 300 raises OverflowException, while a BigInteger raises InvalidCastException
        // because it is not IConvertible; both end in the range message. A fraction such as 2.5 is
        // a float token and goes there directly.
        if (token is JValue { Type: JTokenType.Integer } number)
        {
            try
            {
                value = Convert.ChangeType(number.Value, type, CultureInfo.InvariantCulture);
                return true;
            }
            catch (Exception e) when (e is OverflowException or InvalidCastException)
            {
                // Too big for the field; reported below with the field's range.
            }
        }
        // The limits are read by reflection from the type's own constants, so one message serves
        // each integer type; a byte field gives "from 0 to 255".
        var min = type.GetField("MinValue")!.GetValue(null);
        var max = type.GetField("MaxValue")!.GetValue(null);
        return Expected(token, site, $"a whole number from {min} to {max}");
    }

    // ---- Names ----

    private bool TryEnum(JToken token, Type type, in Site site, out object? value)
    {
        value = null;
        var names = Enum.GetNames(type);
        // Only a flags enum may combine names, as "A, B" or ["A", "B"]. For another enum a list is
        // refused and a string is taken as one name, commas included.
        var flags = type.IsDefined(typeof(FlagsAttribute), false);
        var expected = flags ? $"names of {type.Name} ({NameHints.List(names)})" : $"one of the names {NameHints.List(names)}";
        IEnumerable<JToken> parts;
        if (token.Type == JTokenType.String)
        {
            parts = new[] { token };
        }
        else if (flags && token is JArray list)
        {
            parts = list;
        }
        else
        {
            return Expected(token, site, expected);
        }
        ulong bits = 0;
        foreach (var part in parts)
        {
            var text = JsonValues.StringOf(part);
            if (text == null)
            {
                return Expected(part, site, expected);
            }
            foreach (var raw in flags ? text.Split(',') : new[] { text })
            {
                var name = raw.Trim();
                // The comparison is exact, including case. It also keeps out numeric text such as
                // "3", which Enum.Parse would accept.
                if (Array.IndexOf(names, name) < 0)
                {
                    Error(part, site, $"expected {expected}, found \"{name}\"{NameHints.DidYouMean(name, names)}");
                    return false;
                }
                bits |= Convert.ToUInt64(Enum.Parse(type, name), CultureInfo.InvariantCulture) ;
            }
        }
        // ToObject turns the combined bits back into the enum's underlying type. An empty list for
        // a flags enum leaves the bits at 0.
        value = Enum.ToObject(type, bits);
        return true;
    }

    private bool TryColor(JToken token, in Site site, out object? value)
    {
        value = null;
        // Hex text counts only with its leading '#'. A string without it matches neither number
        // form below and ends in the message.
        if (JsonValues.StringOf(token) is { } hex && Color.TryParseHex(hex, out var fromHex) && hex.StartsWith('#'))
        {
            value = fromHex;
            return true;
        }
        if (JsonValues.TryVector3(token, out var rgb))
        {
            value = new Color(rgb.X, rgb.Y, rgb.Z);
            return true;
        }
        if (JsonValues.TryVector4(token, out var rgba))
        {
            value = new Color(rgba.X, rgba.Y, rgba.Z, rgba.W);
            return true;
        }
        return Expected(token, site, "a colour [r, g, b] or [r, g, b, a] (0 to 1), or \"#rrggbb\" or \"#rrggbbaa\"");
    }

    private bool TryLayerMask(JToken token, in Site site, out object? value)
    {
        value = null;
        var layers = Build.Scope.Layers;
        const string expected = "layer names: \"Name\", [\"Name\", ...], \"Everything\" or \"Nothing\"";
        // A bare integer is the whole mask, whereas an integer inside a list is a layer number: 5
        // sets bits 0 and 2, but [5] sets bit 5, which is 32.
        if (token.Type == JTokenType.Integer)
        {
            if (JsonValues.TryInt(token, int.MinValue, int.MaxValue, out var raw))
            {
                value = new LayerMask(raw);
                return true;
            }
            return Expected(token, site, "a mask that fits in 32 bits");
        }
        if (JsonValues.StringOf(token) is { } single)
        {
            // These two words have their meaning only as the whole value. Inside a list they are
            // looked up as layer names like others.
            switch (single)
            {
                case "Everything":
                    value = LayerMask.Everything;
                    return true;
                case "Nothing":
                    value = LayerMask.Nothing;
                    return true;
            }
        }
        IEnumerable<JToken> parts = token is JArray list ? list : token.Type == JTokenType.String ? new[] { token } : Array.Empty<JToken>();
        if (token is not JArray && token.Type != JTokenType.String)
        {
            return Expected(token, site, expected);
        }
        var bits = 0;
        foreach (var part in parts)
        {
            // The range test must come before the shift, because C# uses only the low five bits of
            // the count for an int: 1 << 32 would give 1 and select layer 0.
            if (JsonValues.TryInt(part, 0, LayerNames.Count - 1, out var number))
            {
                bits |= 1 << number;
                continue;
            }
            var name = JsonValues.StringOf(part);
            if (name == null || !layers.TryGetLayer(name, out var layer))
            {
                var hint = name != null ? NameHints.DidYouMean(name, layers.Names) : "";
                Error(part, site, $"expected a layer name ({NameHints.List(layers.Names)}) or a layer number from 0 to 31, found {ContentJson.Describe(part)}{hint}");
                return false;
            }
            bits |= 1 << layer;
        }
        value = new LayerMask(bits);
        return true;
    }

    // ---- Containers ----

    private bool TryList(JToken token, Type type, ValueKind kind, in Site site, out object? value)
    {
        value = null;
        if (token.Type == JTokenType.Null)
        {
            return true;
        }
        var elementType = kind == ValueKind.Array ? type.GetElementType()! : type.GetGenericArguments()[0];
        if (token is not JArray items)
        {
            return Expected(token, site, $"a list [ ... ] of {TypeNames.Of(elementType)}");
        }
        var ok = true;
        // An array is created at its full length and filled by index; a list only gets that
        // capacity and grows through Add.
        IList result = kind == ValueKind.Array
            ? Array.CreateInstance(elementType, items.Count)
            : (IList)Activator.CreateInstance(type, items.Count)!;
        for (var i = 0; i < items.Count; i++)
        {
            // A failed element does not stop the loop, so later faults are reported too. It leaves
            // a default in an array and is left out of a list. Passing null as the current value
            // makes each record element start from a new instance.
            if (!TryRead(items[i], elementType, null, site.Nested($"[{i}]"), out var item))
            {
                ok = false;
                continue;
            }
            if (kind == ValueKind.Array)
            {
                result[i] = item;
            }
            else
            {
                result.Add(item);
            }
        }
        value = result;
        return ok;
    }

    private bool TryRecord(JToken token, Type type, object? current, in Site site, out object? value)
    {
        value = null;
        // Null is a value only for a class. For a struct it goes on to the object test below and
        // is reported.
        if (token.Type == JTokenType.Null && !type.IsValueType)
        {
            return true;
        }
        var shape = TypeShape.Of(type);
        if (token is not JObject fields)
        {
            return Expected(token, site, $"a {type.Name} {{ {NameHints.List(shape.FieldNames.Select(n => $"\"{n}\": ..."), 4)} }}");
        }
        object record;
        try
        {
            // A class instance already in the field is changed in place, so fields not named keep
            // their values, and changes made before a fault remain. A struct arrives as a boxed
            // copy, which takes effect only when the caller stores the returned value.
            record = current ?? shape.Create();
        }
        catch (Exception e)
        {
            // Create throws when there is no usable parameterless constructor, and a constructor's
            // own exception arrives unwrapped, so its message can be quoted here.
            Error(token, site, $"{type.Name} could not be made: {e.Message}");
            return false;
        }
        var ok = true;
        foreach (var p in fields.Properties())
        {
            var slot = shape.Find(p.Name);
            if (slot == null)
            {
                Error(p, site, $"{type.Name} has no field '{p.Name}'{NameHints.DidYouMean(p.Name, shape.FieldNames)}");
                ok = false;
                continue;
            }
            var fieldSite = site.Nested("." + p.Name);
            // The slot's present value goes along so that a nested record is merged as well. For
            // example, { "a": { "b": 1 } } changes b and leaves a's other fields alone. When the
            // read fails, the slot is not set.
            if (!TryRead(p.Value, slot.Type, slot.Get(record), fieldSite, out var fieldValue))
            {
                ok = false;
                continue;
            }
            try
            {
                slot.Set(record, fieldValue);
            }
            catch (InvalidCastException e)
            {
                Error(p.Value, fieldSite, $"the value does not fit the field: {e.Message}");
                ok = false;
            }
        }
        value = record;
        return ok;
    }
}
