using Orebound.Engine.Persistence;
using Orebound.Engine.Tests.Support;
using Xunit;

namespace Orebound.Engine.Tests.Persistence;

public sealed class PrefsStoreTests : TestWorld
{
    private string PrefsPath => Path.Combine(DataRoot, PrefsStore.FileName);

    [Fact]
    public void StoredKeysComeBackInTheNextRun()
    {
        World.Prefs.SetInt("Scene", 3);
        World.Prefs.SetInt("Volume", -1);
        World.Prefs.SetInt("Scene", 4);
        World.Prefs.Flush();

        var prefs = Restart().Prefs;

        Assert.Equal(4, prefs.GetInt("Scene"));
        Assert.Equal(-1, prefs.GetInt("Volume"));
        Assert.True(prefs.HasKey("Scene"));
        Assert.False(prefs.HasKey("Missing"));
        Assert.Equal(0, prefs.GetInt("Missing"));
        Assert.Equal(12, prefs.GetInt("Missing", 12));
    }

    [Fact]
    public void ADeletedKeyIsGoneAfterTheNextFlush()
    {
        World.Prefs.SetInt("Scene", 3);
        World.Prefs.Flush();
        World.Prefs.DeleteKey("Scene");
        Assert.False(World.Prefs.HasKey("Scene"));
        World.Prefs.Flush();

        Assert.False(new PrefsStore(World.Data, World.Log).HasKey("Scene"));
    }

    [Fact]
    public void FlushingLeavesNoTemporaryFileBehind()
    {
        World.Prefs.SetInt("Scene", 1);
        World.Prefs.Flush();
        World.Prefs.SetInt("Scene", 2);
        World.Prefs.Flush();

        Assert.Equal(new[] { PrefsStore.FileName }, Directory.GetFiles(DataRoot).Select(Path.GetFileName));
        Assert.Equal(2, new PrefsStore(World.Data, World.Log).GetInt("Scene"));
    }

    public static TheoryData<byte[]> DamagedFiles => new()
    {
        "{\"Scene\":"u8.ToArray(),
        "[1,2]"u8.ToArray(),
        "{\"Scene\":\"two\"}"u8.ToArray(),
        "{\"Scene\":1.5}"u8.ToArray(),
        "{\"Scene\":99999999999}"u8.ToArray(),
        Array.Empty<byte>(),
        new byte[] { 0xFF, 0xFE, 0x00, 0x7B },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileIsKeptAsideAndTheStoreStartsEmpty(byte[] content)
    {
        Directory.CreateDirectory(DataRoot);
        File.WriteAllBytes(PrefsPath, content);

        var world = Restart();

        Assert.False(world.Prefs.HasKey("Scene"));
        Assert.False(File.Exists(PrefsPath));
        Assert.Equal(content, File.ReadAllBytes(PrefsPath + ".bad"));
        Assert.Contains(ErrorLines(), line => line.Contains("prefs.json.bad", StringComparison.Ordinal));

        world.Prefs.SetInt("Scene", 2);
        world.Prefs.Flush();
        Assert.Equal(2, Restart().Prefs.GetInt("Scene"));
    }
}
