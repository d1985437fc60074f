using Orebound.Engine;

namespace Game.ItemSystem;

/// <summary>A row of a block kind's drop table: which item, the chance per drop pass, and how many.</summary>
[Serializable]
public sealed class DropSection
{
    public Pickable? DropPrefab;

    /// <summary>The chance, from 0 to 1, that the row drops in one pass.</summary>
    public float Chanse;

    public int count = 1;

    /// <summary>The items of the row's latest drop, written by the item pool.</summary>
    [HideInEditor, NonSerialized] public List<Pickable>? DropPerAction;

    public void InitDropArray() => DropPerAction ??= new List<Pickable>(count);
}
