using System.Globalization;
using Orebound.Engine.Tests.Support;

namespace Orebound.Engine.Tests.Events;

/// <summary>A component whose public operations scene events call; each call is journalled as "label:Operation(arguments)".</summary>
public sealed class Receiver : Component
{
    public string Label = "r";

    public Receiver()
    {
    }

    public Receiver(string label) => Label = label;

    private void Note(string call) => Journal.Add($"{Label}:{call}");

    public void Ping() => Note("Ping()");

    public void Pong() => Note("Pong()");

    public void TakeInt(int value) => Note($"TakeInt({value})");

    public void TakeFloat(float value) => Note(string.Create(CultureInfo.InvariantCulture, $"TakeFloat({value})"));

    public void TakeString(string? value) => Note($"TakeString({value ?? "null"})");

    public void TakeBool(bool value) => Note($"TakeBool({value})");

    public void TakeObject(SceneObject? value) => Note($"TakeObject({value?.Name ?? "null"})");

    public void TakeTransform(Transform value) => Note($"TakeTransform({value.SceneObject.Name})");

    public void TakeComponent(Component value) => Note($"TakeComponent({value.Name})");

    public void TakeAsset(EventItemKind value) => Note($"TakeAsset({value.Name})");

    public void TakePoints(Transform origin, Transform[] points) => Note($"TakePoints({origin.SceneObject.Name}, {points.Length})");

    public void TakeThree(int count, string text, bool flag) => Note($"TakeThree({count}, {text}, {flag})");

    public void TakeFour(ItemStore store, EventItemKind kind, int count, Transform where) => Note($"TakeFour({store.Name}, {kind.Name}, {count}, {where.SceneObject.Name})");

    public int Count() => 0;

    public static void Shared() => Journal.Add("Shared()");

    internal void Inside() => Note("Inside()");

    private void Hidden() => Note("Hidden()");

    // Keeps the private operation referenced; scene data must still not reach it.
    internal void CallHidden() => Hidden();
}

/// <summary>A shared asset standing in for an account of items.</summary>
public sealed class ItemStore : SharedAsset
{
}

/// <summary>A shared asset standing in for an item kind.</summary>
public sealed class EventItemKind : SharedAsset
{
}
