namespace Orebound.Engine.Physics;

/// <summary>Whether a query sees trigger volumes. Queries see them unless told otherwise: the layer mask is the filter.</summary>
public enum QueryTriggers
{
    Include,
    Ignore,
}
