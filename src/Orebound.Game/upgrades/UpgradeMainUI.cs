using Orebound.Engine;
using Orebound.Engine.UI;

namespace Game.UpgradeSystem;

/// <summary>
/// The panel of an upgrade station: the header and cost blocks of the step on offer, or, once no step is left, the
/// maximum-level panel. The blocks it is handed become its own and are destroyed by <see cref="Clear"/>.
/// </summary>
public sealed class UpgradeMainUI : Component
{
    public RectTransform? MaxLvlUI;

    public RectTransform? BlocksParent;

    [NonSerialized] public List<Transform> blocksList = new();

    public Transform? HeaderParent;

    [NonSerialized] public Transform? Header;

    /// <summary>Takes a station's blocks (header, costs) into the layout, after what is shown already.</summary>
    public void Add(KeyValuePair<Transform, Transform[]> blocks)
    {
        blocks.Key.SetParent(HeaderParent, keepWorld: false);
        Header = blocks.Key;
        foreach (var block in blocks.Value)
        {
            blocksList.Add(block);
            block.SetParent(BlocksParent?.Transform, keepWorld: false);
        }
        BlocksParent?.GetComponent<RowLayout>()?.Arrange();
    }

    /// <summary>Destroys the blocks shown.</summary>
    public void Clear()
    {
        foreach (var block in blocksList)
        {
            Destroy(block.SceneObject);
        }
        blocksList.Clear();
        if (Header != null && !Header.SceneObject.IsDestroyed)
        {
            Destroy(Header.SceneObject);
        }
    }

    /// <summary>Switches to the maximum-level panel.</summary>
    public void SetMaxLVLUI()
    {
        Clear();
        HeaderParent?.SceneObject.SetActive(false);
        MaxLvlUI?.SceneObject.SetActive(true);
    }
}
