/*
 * Reads a curve from JSON and builds it in two stages. TryRead finds the list of keys and the
 * mode, then has TryKey parse each key while it checks their time order and sets aside the slopes
 * that were written out. Once the keys are in place the mode fills in slopes for the whole curve,
 * and the written ones are put back on top. The first error stops the read: it is reported through
 * the ValueReader and no curve is returned.
 */
using Newtonsoft.Json.Linq;
using Orebound.Engine.Content.Files;

namespace Orebound.Engine.Content.Values;

/// <summary>
/// A curve: { "keys": [ [time, value], ... ], "mode": "linear" | "smooth" }, or just the list of keys (linear).
/// A key may give its own slopes, [time, value, in, out] or { "time", "value", "in", "out" }; the others get the
/// mode's: straight lines to the neighbours, or smooth with flat ends.
/// </summary>
internal static class CurveReader
{
    /// <summary>
    /// Feeds the spelling hint; the switch in TryRead decides what is accepted, so a new key has to
    /// be added in both places.
    /// </summary>
    private static readonly string[] CurveKeys = { "keys", "mode" };
    /// <summary>
    /// TryKey refuses a name that is not in this list before its switch sees it, so the two must
    /// stay in step.
    /// </summary>
    private static readonly string[] KeyKeys = { "time", "value", "in", "out" };
    private const string Expected = "a curve { \"keys\": [ [time, value], ... ], \"mode\": \"linear\" or \"smooth\" }";

    public static bool TryRead(ValueReader r, JToken token, in Site site, out object? value)
    {
        value = null;
        // A written null is valid and gives a null curve, not an empty one.
        if (token.Type == JTokenType.Null)
        {
            return true;
        }
        var smooth = false;
        // For an object this stays null until "keys" is met, so an object without it ends in the
        // error below.
        JToken? keysToken = token as JArray;
        if (token is JObject obj)
        {
            foreach (var p in obj.Properties())
            {
                switch (p.Name)
                {
                    case "keys":
                        keysToken = p.Value;
                        break;
                    case "mode":
                        var mode = JsonValues.StringOf(p.Value);
                        if (mode is not ("linear" or "smooth"))
                        {
                            return r.Expected(p.Value, site, "\"linear\" or \"smooth\"");
                        }
                        smooth = mode == "smooth";
                        break;
                    default:
                        r.Error(p, site, $"unknown key \"{p.Name}\" in a curve (expected \"keys\" or \"mode\"){NameHints.DidYouMean(p.Name, CurveKeys)}");
                        return false;
                }
            }
        }
        // The error points at the wrong "keys" value if there is one, otherwise at the whole
        // token. An empty list passes.
        if (keysToken is not JArray keys)
        {
            return r.Expected(keysToken ?? token, site, Expected);
        }
        var curve = new Curve();
        var given = new List<(int Index, float In, float Out)>();
        for (var i = 0; i < keys.Count; i++)
        {
            if (!TryKey(r, keys[i], site.Nested($".keys[{i}]"), out var key, out var hasTangents))
            {
                return false;
            }
            // Equal times are allowed: keys at 0, 1, 1 pass, while 0, 2, 1 is refused at key 2.
            if (curve.keys.Count > 0 && key.time < curve.keys[^1].time)
            {
                r.Error(keys[i], site, $"curve keys go in time order: key {i} at {key.time} comes after {curve.keys[^1].time}");
                return false;
            }
            if (hasTangents)
            {
                // Every earlier key was added or ended the read, so i is also this key's position
                // in curve.keys.
                given.Add((i, key.inTangent, key.outTangent));
            }
            curve.keys.Add(key);
        }
        if (smooth)
        {
            curve.MakeSmooth();
        }
        else
        {
            curve.MakeLinear();
        }
        // Must run after the mode's slopes are set, so that the written slopes have the last word.
        foreach (var (index, inTangent, outTangent) in given)
        {
            // The key is edited in a local and stored back, because changing a copy of a value
            // type leaves the list as it was.
            var k = curve.keys[index];
            k.inTangent = inTangent;
            k.outTangent = outTangent;
            curve.keys[index] = k;
        }
        value = curve;
        return true;
    }

    private static bool TryKey(ValueReader r, JToken token, in Site site, out Keyframe key, out bool hasTangents)
    {
        key = default;
        hasTangents = false;
        // Three numbers match neither length, so [0, 1, 2] falls through to the error at the end.
        if (token is JArray { Count: 2 or 4 } list && list.All(JsonValues.IsNumber))
        {
            key = new Keyframe(F(list[0]), F(list[1]));
            if (list.Count == 4)
            {
                key.inTangent = F(list[2]);
                key.outTangent = F(list[3]);
                hasTangents = true;
            }
            return true;
        }
        if (token is JObject obj)
        {
            float time = 0, value = 0, inTangent = 0, outTangent = 0;
            bool hasTime = false, hasValue = false, hasIn = false, hasOut = false;
            foreach (var p in obj.Properties())
            {
                // An unknown name and a value that is not a number share this one message.
                if (Array.IndexOf(KeyKeys, p.Name) < 0 || !JsonValues.TryFloat(p.Value, out var number))
                {
                    return r.Expected(p, site, "a key { \"time\": number, \"value\": number, \"in\": slope, \"out\": slope }");
                }
                switch (p.Name)
                {
                    case "time": time = number; hasTime = true; break;
                    case "value": value = number; hasValue = true; break;
                    case "in": inTangent = number; hasIn = true; break;
                    case "out": outTangent = number; hasOut = true; break;
                }
            }
            if (!hasTime || !hasValue || hasIn != hasOut)
            {
                return r.Expected(token, site, "a key with a \"time\" and a \"value\" (and both \"in\" and \"out\", or neither)");
            }
            key = new Keyframe(time, value, inTangent, outTangent);
            // The check above leaves hasIn equal to hasOut, so one of them answers for both.
            hasTangents = hasIn;
            return true;
        }
        return r.Expected(token, site, "a key [time, value] or [time, value, in, out]");
    }

    /// <summary>
    /// The caller has already checked IsNumber on each item.
    /// </summary>
    private static float F(JToken token) => (float)(double)token;
}
