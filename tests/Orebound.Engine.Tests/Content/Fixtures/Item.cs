namespace Orebound.Engine.Tests.Content.Fixtures;

/// <summary>An item on a template: its kind (an asset), its worth, and a part of its own template.</summary>
public sealed class Item : Component
{
    public ItemKind? Config;
    public int Count = 1;
    public Transform? Model;
    public List<int> History = new();
    public SceneEvent Picked = new();
}
