using System.Numerics;
using Orebound.Engine;

namespace Game.ItemSystem;

/// <summary>
/// Empties whole storages onto the ground here: every unit comes out as items, a few per kind, each worth a share.
/// A storage's listeners may call <see cref="Drop"/> again while a drop runs (on this dropper or another): each
/// call works on its own list, and the items thrown are worth what that call took out, so units are never made
/// or lost.
/// </summary>
public sealed class PickableDropper : Component
{
    public List<PickableStorage> Storages = new();

    /// <summary>The most items thrown per kind, from 1 to <see cref="MostItemsPerKind"/>.</summary>
    public int ItemVisualDropLimit = 5;

    /// <summary>The highest <see cref="ItemVisualDropLimit"/> that counts: a huge one would take a pool's worth of items per kind.</summary>
    public const int MostItemsPerKind = 10;

    // One list per drop in progress, kept for the next drops.
    private readonly Stack<List<(PickableConfig Kind, int Count)>> _spareLists = new();

    /// <summary>Throws out and empties the listed storages, one after the other.</summary>
    public void Drop()
    {
        var limit = Math.Clamp(ItemVisualDropLimit, 1, MostItemsPerKind);
        var taken = _spareLists.Count > 0 ? _spareLists.Pop() : new List<(PickableConfig Kind, int Count)>();
        try
        {
            // By index: a listener may change the list of storages too.
            for (var s = 0; s < Storages.Count; s++)
            {
                var storage = Storages[s];
                taken.Clear();
                foreach (var (kind, count) in storage.ItemsCollection)
                {
                    taken.Add((kind, count));
                }
                // Take first, then throw what was taken: a listener that empties the storage meanwhile takes its
                // own share, and nothing is thrown twice.
                for (var i = 0; i < taken.Count; i++)
                {
                    var (kind, count) = taken[i];
                    taken[i] = (kind, count > 0 && kind.Prefab?.Pool != null ? storage.TakeResorse(kind, count, null) : 0);
                }
                foreach (var (kind, count) in taken)
                {
                    Throw(kind, count, limit);
                }
            }
        }
        finally
        {
            taken.Clear();
            _spareLists.Push(taken);
        }
    }

    private void Throw(PickableConfig kind, int count, int limit)
    {
        var pool = kind.Prefab?.Pool;
        if (pool == null || count <= 0)
        {
            return;
        }
        Pickable[] items;
        if (count > limit)
        {
            items = pool.GetItems(limit);
            foreach (var item in items)
            {
                item.Count = count / limit;
            }
            items[0].Count += count % limit;
        }
        else
        {
            items = pool.GetItems(count);
        }
        foreach (var item in items)
        {
            item.Transform.Position = Transform.Position;
            var z = Random.Range(-1f, 1f);
            var x = Random.Range(-1f, 1f);
            item.SetVelocity(new Vector3(x, 10f, z));
        }
    }
}
