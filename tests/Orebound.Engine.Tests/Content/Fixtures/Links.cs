namespace Orebound.Engine.Tests.Content.Fixtures;

/// <summary>A component whose fields point at other things: objects, transforms, components, assets, templates.</summary>
public sealed class Links : Component
{
    public SceneObject? Buddy;
    public Transform? Target;
    public Health? Victim;
    public Storage? Storage;
    public Item? ItemTemplate;
    public SceneObject? Spawn;
    public List<Health> Team = new();
    public Health[] Squad = Array.Empty<Health>();
    public Component? Anything;
}
