namespace Orebound.Engine.Navigation;

/// <summary>
/// The scene data's costs of walking each area type (index = area): loading it sets them in the navigation world.
/// Paths prefer cheap areas; a cost below 1 counts as 1, and areas past the list keep cost 1.
/// </summary>
public sealed class NavMeshAreaCosts : SharedAsset
{
    public List<float> Costs = new();

    protected internal override void OnEnable()
    {
        var navigation = World.Current.Get<NavigationWorld>();
        for (var area = 0; area < Costs.Count && area < NavAreas.Count; area++)
        {
            navigation.SetAreaCost(area, Costs[area]);
        }
    }
}
