namespace Orebound.Engine.Navigation;

public static class NavigationWorldExtensions
{
    /// <summary>The world's navigation, made and plugged into the frame the first time it is asked for.</summary>
    public static NavigationWorld Navigation(this World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetSystem<NavigationWorld>() ?? world.AddSystem(new NavigationWorld(world));
    }
}
