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

    public static TheoryData<string, byte[]> FilesWithOneBadKey => new()
    {
        { "a string where a number belongs", "{\"Scene\":\"0\",\"Volume\":7}"u8.ToArray() },
        { "a key with invalid UTF-8", Concat("{\""u8, new byte[] { 0xC3, 0x28 }, "\":1,\"Volume\":7}"u8) },
        { "a key with half a surrogate pair", "{\"\\ud800\":1,\"Volume\":7}"u8.ToArray() },
        { "a key written twice", "{\"Volume\":7,\"Volume\":8}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(FilesWithOneBadKey))]
    public void A_bad_key_loses_only_itself_and_the_file_is_kept_aside(string what, byte[] content)
    {
        File.WriteAllBytes(PrefsPath, content);

        var world = Restart();

        Assert.True(7 == world.Prefs.GetInt("Volume"), what);
        Assert.False(world.Prefs.HasKey("Scene"), what);
        Assert.Equal(content, File.ReadAllBytes(PrefsPath + ".bad"));
        Assert.Contains(ErrorLines(), line => line.Contains("keeping its 1 good key", StringComparison.Ordinal));
        Assert.All(ErrorLines(), line => Assert.DoesNotContain('\uFFFD', line));
    }

    [Fact]
    public void A_second_damaged_file_keeps_the_first_one_too()
    {
        File.WriteAllText(PrefsPath, "{\"Scene\":\"first\"}");
        Restart();
        File.WriteAllText(PrefsPath, "{\"Scene\":\"second\"}");
        Restart();

        Assert.Equal("{\"Scene\":\"second\"}", File.ReadAllText(PrefsPath + ".bad"));
        Assert.Equal("{\"Scene\":\"first\"}", File.ReadAllText(Path.Combine(DataRoot, "prefs.json.1.bad")));
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_is_read_as_written()
    {
        File.WriteAllBytes(PrefsPath, Concat("\uFEFF"u8, "{ \"Scene\": 2 }"u8));

        var world = Restart();

        Assert.Equal(2, world.Prefs.GetInt("Scene"));
        Assert.Empty(ErrorLines());
        Assert.False(File.Exists(PrefsPath + ".bad"));
    }

    [Fact]
    public void A_key_name_is_echoed_escaped()
    {
        File.WriteAllBytes(PrefsPath, "{\"Sce\\nne\\u202E\":\"x\"}"u8.ToArray());

        Restart();

        Assert.Contains(ErrorLines(), line => line.Contains("'Sce\\nne\\u202E'", StringComparison.Ordinal));
    }

    private static byte[] Concat(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b) => [.. a, .. b];

    private static byte[] Concat(ReadOnlySpan<byte> a, byte[] b, ReadOnlySpan<byte> c) => [.. a, .. b, .. c];
}
