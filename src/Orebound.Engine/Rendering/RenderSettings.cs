namespace Orebound.Engine.Rendering;

/// <summary>
/// Scene-wide lighting, placed once in a scene: the ambient light that reaches every surface. A scene without one
/// uses <see cref="DefaultAmbientColor"/>.
/// </summary>
public sealed class RenderSettings : Component, IListedComponent
{
    public static readonly Color DefaultAmbientColor = new(0.38f, 0.4f, 0.46f);

    public Color AmbientColor = DefaultAmbientColor;

    ComponentList IListedComponent.ListIn(World world) => world.Get<RenderRegistry>().SettingsList;
}
