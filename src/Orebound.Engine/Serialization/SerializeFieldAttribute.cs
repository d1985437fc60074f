namespace Orebound.Engine;

/// <summary>Makes a non-public field part of the scene data, the clone and the JSON record, like a public field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}

/// <summary>Keeps a public field out of the scene data's editor view (it is still serialized).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class HideInEditorAttribute : Attribute
{
}
