using System.Numerics;
using Newtonsoft.Json.Linq;

namespace Orebound.Engine.Content.Values;

/// <summary>Small readers for numbers and number lists shared by the file and value readers.</summary>
internal static class JsonValues
{
    public static bool IsNumber(JToken token) => token.Type is JTokenType.Integer or JTokenType.Float;

    /// <summary>A whole number that fits in 64 bits (bigger ones are read as BigInteger and refused here).</summary>
    public static bool TryLong(JToken token, out long value)
    {
        if (token is JValue { Type: JTokenType.Integer, Value: long n })
        {
            value = n;
            return true;
        }
        value = 0;
        return false;
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static bool TryInt(JToken token, int min, int max, out int value)
    {
        value = 0;
        if (!TryLong(token, out var n) || n < min || n > max)
        {
            return false;
        }
        value = (int)n;
        return true;
    }

    public static bool TryFloat(JToken token, out float value)
    {
        if (IsNumber(token))
        {
            value = (float)(double)token;
            return true;
        }
        value = 0f;
        return false;
    }

    /// <summary>A list of exactly <paramref name="count"/> numbers.</summary>
    public static bool IsNumberList(JToken token, int count)
    {
        if (token is not JArray array || array.Count != count)
        {
            return false;
        }
        foreach (var item in array)
        {
            if (!IsNumber(item))
            {
                return false;
            }
        }
        return true;
    }

    public static bool TryVector2(JToken token, out Vector2 value)
    {
        value = default;
        if (!IsNumberList(token, 2))
        {
            return false;
        }
        value = new Vector2(F(token[0]!), F(token[1]!));
        return true;
    }

    public static bool TryVector3(JToken token, out Vector3 value)
    {
        value = default;
        if (!IsNumberList(token, 3))
        {
            return false;
        }
        value = new Vector3(F(token[0]!), F(token[1]!), F(token[2]!));
        return true;
    }

    public static bool TryVector4(JToken token, out Vector4 value)
    {
        value = default;
        if (!IsNumberList(token, 4))
        {
            return false;
        }
        value = new Vector4(F(token[0]!), F(token[1]!), F(token[2]!), F(token[3]!));
        return true;
    }

    /// <summary>The text of a string value; null for anything else.</summary>
    public static string? StringOf(JToken token) => token.Type == JTokenType.String ? (string?)token : null;

    private static float F(JToken token) => (float)(double)token;
}
