namespace Orebound.Engine.Content;

/// <summary>A text the scene data writes into a component's field: the component's type and the text, as written.</summary>
public readonly record struct ComponentFieldText(Type ComponentType, string Text);
