namespace Orebound.Engine.UI;

/// <summary>
/// Stacks the active children of a UI container from its top down (or its bottom up), each by its own height plus
/// <see cref="Spacing"/>: panels shown and hidden one by one close ranks. Children keep their horizontal placement;
/// anchor them to the container's top (or bottom) edge. It works on its own children only, once a frame.
/// </summary>
public sealed class VerticalLayoutGroup : Component
{
    public float Spacing = 8f;

    /// <summary>Distance of the first child from the container's edge.</summary>
    public float Padding;

    /// <summary>Stack upward from the bottom edge instead.</summary>
    public bool FromBottom;

    protected override void LateUpdate()
    {
        var offset = Padding;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveSelf || !child.TryGetComponent<RectTransform>(out var rect))
            {
                continue;
            }
            var position = rect.AnchoredPosition;
            position.Y = FromBottom ? offset : -offset;
            rect.AnchoredPosition = position;
            offset += rect.SizeDelta.Y + Spacing;
        }
    }
}
