namespace Orebound.Engine.Tests.Content.Fixtures;

/// <summary>Counts its creation and enabling steps, to show when scene data comes to life.</summary>
public sealed class Lifecycle : Component
{
    public static int Awakened;
    public static int Enablings;

    protected override void Awake() => Awakened++;
    protected override void OnEnable() => Enablings++;

    public static void Reset()
    {
        Awakened = 0;
        Enablings = 0;
    }
}

/// <summary>A component that cannot be made.</summary>
public sealed class Broken : Component
{
    public Broken() => throw new InvalidOperationException("broken on purpose");
}
