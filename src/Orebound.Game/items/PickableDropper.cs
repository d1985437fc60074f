using System.Numerics;
using Orebound.Engine;

namespace Game.ItemSystem;

/// <summary>Empties whole storages onto the ground here: every unit comes out as items, a few per kind, each worth a share.</summary>
public sealed class PickableDropper : Component
{
    public List<PickableStorage> Storages = new();

    /// <summary>The most items thrown per kind (at least 1).</summary>
    public int ItemVisualDropLimit = 5;

    private readonly List<(PickableConfig Kind, int Count)> _copy = new();

    /// <summary>Throws out and empties the listed storages, one after the other.</summary>
    public void Drop()
    {
        var limit = Math.Max(1, ItemVisualDropLimit);
        foreach (var storage in Storages)
        {
            _copy.Clear();
            foreach (var (kind, count) in storage.ItemsCollection)
            {
                _copy.Add((kind, count));
                var pool = kind.Prefab?.Pool;
                if (pool == null || count <= 0)
                {
                    continue;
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
            foreach (var (kind, count) in _copy)
            {
                storage.TakeResorse(kind, count, null);
            }
        }
    }
}
