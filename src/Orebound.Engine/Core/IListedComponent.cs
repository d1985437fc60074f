namespace Orebound.Engine;

/// <summary>
/// A component that its world lists while it runs: it joins the list just before its when-enabled step and leaves
/// just after its when-disabled step (see <see cref="ComponentList"/>).
/// </summary>
internal interface IListedComponent
{
    /// <summary>The list of <paramref name="world"/> this component belongs in.</summary>
    ComponentList ListIn(World world);
}
