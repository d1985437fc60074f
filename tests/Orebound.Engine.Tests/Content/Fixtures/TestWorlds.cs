namespace Orebound.Engine.Tests.Content.Fixtures;

/// <summary>A fresh world for one test, with its data in a temp folder.</summary>
public static class TestWorlds
{
    public static World Create()
        => new(new WorldOptions { DataRoot = Path.Combine(Path.GetTempPath(), "ob-world-" + Guid.NewGuid().ToString("N")), LogToFile = false, Seed = 1 });
}
