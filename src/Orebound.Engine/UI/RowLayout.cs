using System.Numerics;

namespace Orebound.Engine.UI;

/// <summary>
/// Lines up the children of its element side by side, centred, in child order, with <see cref="Spacing"/> canvas
/// units between them: a price of two costs shows as two blocks next to each other. Children being destroyed and
/// inactive ones take no place. It arranges when enabled and whenever <see cref="Arrange"/> is called.
/// </summary>
public sealed class RowLayout : Component
{
    public float Spacing = 8f;

    protected override void OnEnable() => Arrange();

    public void Arrange()
    {
        var children = Transform.Children;
        var total = 0f;
        var placed = 0;
        for (var i = 0; i < children.Count; i++)
        {
            if (Takes(children[i], out var rect))
            {
                total += rect.SizeDelta.X;
                placed++;
            }
        }
        if (placed == 0)
        {
            return;
        }
        total += Spacing * (placed - 1);
        var x = -total * 0.5f;
        for (var i = 0; i < children.Count; i++)
        {
            if (!Takes(children[i], out var rect))
            {
                continue;
            }
            rect.SetAnchors(new Vector2(0.5f, 0.5f));
            rect.Pivot = new Vector2(0f, 0.5f);
            rect.AnchoredPosition = new Vector2(x, 0f);
            x += rect.SizeDelta.X + Spacing;
        }
    }

    private static bool Takes(Transform child, out RectTransform rect)
    {
        var obj = child.SceneObject;
        rect = obj.GetComponent<RectTransform>()!;
        return rect != null && obj.ActiveSelf && !obj.IsDestroyPending && !obj.IsDestroyed;
    }
}
