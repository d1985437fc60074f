using Orebound.Engine;

namespace Game.ItemSystem;

/// <summary>The inactive items of one template, ready to be thrown. Taking out and putting back are constant time.</summary>
public sealed class PickablePool : SharedAsset
{
    /// <summary>The template cloned when the pool runs short.</summary>
    public Pickable? Prefab;

    /// <summary>The items now in the pool; each one's <see cref="Pickable.PoolIndex"/> is its position here.</summary>
    [NonSerialized] public List<Pickable> Storage = new(32);

    protected override void OnEnable() => Storage = new List<Pickable>(32);

    /// <summary>Appends an item and returns its index.</summary>
    public int AddToStorage(Pickable instanse)
    {
        Storage.Add(instanse);
        return Storage.Count - 1;
    }

    /// <summary>Removes the entry at <paramref name="index"/> by moving the last item into its place.</summary>
    public void RemoveFromStorage(int index)
    {
        var last = Storage.Count - 1;
        if (index < 0 || index > last)
        {
            return;
        }
        if (index != last)
        {
            var moved = Storage[last];
            Storage[index] = moved;
            moved.PoolIndex = index;
        }
        Storage.RemoveAt(last);
    }

    /// <summary>Takes <c>section.count</c> items out, activated, into the row's <see cref="DropSection.DropPerAction"/>.</summary>
    public void GetItems(DropSection section)
    {
        var count = Math.Max(0, section.count);
        CloneShortfall(count);
        // The row keeps one list and it is refilled on every drop: a drop allocates nothing. Nobody holds on to the
        // items of an earlier drop.
        var items = section.DropPerAction ??= new List<Pickable>(count);
        items.Clear();
        for (var i = Storage.Count - count; i < Storage.Count; i++)
        {
            items.Add(Storage[i]);
        }
        foreach (var item in items)
        {
            item.SceneObject.SetActive(true);
        }
    }

    /// <summary>Takes <paramref name="count"/> items out, activated; the last item of the pool comes first.</summary>
    public Pickable[] GetItems(int count)
    {
        var result = new Pickable[Math.Max(0, count)];
        CloneShortfall(result.Length);
        if (result.Length == 0)
        {
            return result;
        }
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = Storage[Storage.Count - 1 - i];
        }
        foreach (var item in result)
        {
            item.SceneObject.SetActive(true);
        }
        return result;
    }

    private void CloneShortfall(int count)
    {
        if (Storage.Count >= count)
        {
            return;
        }
        var pooler = Pooler.Instanse ?? throw new InvalidOperationException($"Pool '{Name}' ran short and the scene has no pooler.");
        var prefab = Prefab ?? throw new InvalidOperationException($"Pool '{Name}' ran short and has no template.");
        for (var missing = count - Storage.Count; missing > 0; missing--)
        {
            pooler.AddToPool(prefab);
        }
    }
}
