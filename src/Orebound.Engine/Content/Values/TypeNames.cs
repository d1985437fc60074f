/*
 * Builds a readable name for a type by trying the C# keyword types first, then arrays and lists,
 * then other generics, and calling itself for the types inside. Any other type keeps its plain
 * name.
 */
namespace Orebound.Engine.Content.Values;

/// <summary>Type names as a designer reads them in messages: "float", "list of Vector3".</summary>
internal static class TypeNames
{
    public static string Of(Type type)
    {
        // Without these the messages would show the runtime names, such as Int32 or Single.
        if (type == typeof(int)) { return "int"; }
        if (type == typeof(long)) { return "long"; }
        if (type == typeof(short)) { return "short"; }
        if (type == typeof(byte)) { return "byte"; }
        if (type == typeof(sbyte)) { return "sbyte"; }
        if (type == typeof(uint)) { return "uint"; }
        if (type == typeof(ulong)) { return "ulong"; }
        if (type == typeof(ushort)) { return "ushort"; }
        if (type == typeof(float)) { return "float"; }
        if (type == typeof(double)) { return "double"; }
        if (type == typeof(bool)) { return "bool"; }
        if (type == typeof(string)) { return "string"; }
        if (type == typeof(char)) { return "char"; }
        // Reads from the outside in: int[][] becomes "array of array of int".
        if (type.IsArray)
        {
            return $"array of {Of(type.GetElementType()!)}";
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return $"list of {Of(type.GetGenericArguments()[0])}";
        }
        if (type.IsGenericType)
        {
            var name = type.Name;
            // The runtime name ends in a backtick and the argument count: "Dictionary`2" is cut at
            // index 10, giving "Dictionary<string, int>".
            var tick = name.IndexOf('`', StringComparison.Ordinal);
            return $"{(tick > 0 ? name[..tick] : name)}<{string.Join(", ", type.GetGenericArguments().Select(Of))}>";
        }
        return type.Name;
    }
}
