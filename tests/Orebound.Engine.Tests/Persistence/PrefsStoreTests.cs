/*
 * Follows integer settings from one run to the next. Flush writes the keys to the settings file
 * and the same bytes to a last-good copy; on loading, the file's own good keys win, missing ones
 * come from the copy, and a damaged file is moved aside as .bad. Tests flush, damage or delete
 * files by hand, then call Restart for a new world over the same folder and check its keys, its
 * files and its log. PrefsReading does the same reading without touching the disk.
 */
using Orebound.Engine.Persistence;
using Orebound.Engine.Tests.Support;
using Xunit;

namespace Orebound.Engine.Tests.Persistence;

public sealed class PrefsStoreTests : TestWorld
{
    private string PrefsPath => Path.Combine(DataRoot, PrefsStore.FileName);

    private string CopyPath => Path.Combine(DataRoot, PrefsStore.LastGoodFileName);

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
        // The flush has to drop the key from the last-good copy as well; otherwise the new store
        // below would find it missing from the file and bring it back.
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

        // Sorted because GetFiles promises no order; by ordinal comparison prefs.json comes before
        // prefs.last-good.json.
        Assert.Equal(new[] { PrefsStore.FileName, PrefsStore.LastGoodFileName }, Directory.GetFiles(DataRoot).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(2, new PrefsStore(World.Data, World.Log).GetInt("Scene"));
    }

    [Fact]
    public void Every_flush_leaves_a_last_good_copy_of_the_same_bytes()
    {
        World.Prefs.SetInt("Scene", 1);
        World.Prefs.Flush();
        World.Prefs.SetInt("Scene", 2);
        World.Prefs.Flush();

        Assert.Equal(File.ReadAllBytes(PrefsPath), File.ReadAllBytes(CopyPath));
        // Equal bytes alone would also pass if neither file had been updated, so the second value
        // is looked for too.
        Assert.Contains("\"Scene\": 2", File.ReadAllText(CopyPath), StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_loses_no_key_its_last_good_copy_holds(byte[] content)
    {
        World.Prefs.SetInt("Scene", 2);
        World.Prefs.SetInt("Volume", 7);
        World.Prefs.Flush();
        File.WriteAllBytes(PrefsPath, content);

        var world = Restart();

        // The fallback of -1 differs from the stored values and from the usual 0, so a lost key
        // cannot pass for a kept one.
        Assert.Equal(2, world.Prefs.GetInt("Scene", -1));
        Assert.Equal(7, world.Prefs.GetInt("Volume", -1));
        Assert.Equal(content, File.ReadAllBytes(PrefsPath + ".bad"));
        Assert.Contains(ErrorLines(), line => line.Contains("taken from its last good copy prefs.last-good.json", StringComparison.Ordinal));
    }

    [Fact]
    public void Keys_the_file_lost_come_from_the_copy_and_keys_it_holds_are_its_own()
    {
        World.Prefs.SetInt("Scene", 2);
        World.Prefs.SetInt("Volume", 7);
        World.Prefs.Flush();
        // This is sound JSON that merely lacks Scene. Scene is filled in from the copy as 2, while
        // Volume stays 9 because the file wins over the copy's 7.
        File.WriteAllText(PrefsPath, "{\"Volume\": 9}");

        var world = Restart();

        Assert.Equal(2, world.Prefs.GetInt("Scene", -1));
        Assert.Equal(9, world.Prefs.GetInt("Volume"));
        Assert.Equal(2, world.Prefs.LastGood["Scene"]);
        Assert.Contains(Log, line => line.Contains("lacks keys; 'Scene' taken from its last good copy", StringComparison.Ordinal));
    }

    [Fact]
    public void Settings_that_are_gone_come_back_from_the_copy()
    {
        World.Prefs.SetInt("Scene", 1);
        World.Prefs.Flush();
        File.Delete(PrefsPath);

        Assert.Equal(1, Restart().Prefs.GetInt("Scene", -1));
    }

    [Fact]
    public void A_damaged_copy_is_not_used_and_the_next_flush_replaces_it()
    {
        World.Prefs.SetInt("Scene", 1);
        World.Prefs.Flush();
        File.WriteAllText(CopyPath, "{\"Scene\":");
        // The settings file is valid but empty, so the store does turn to the copy, finds it cut
        // short and takes nothing from it.
        File.WriteAllText(PrefsPath, "{}");

        var world = Restart();

        Assert.False(world.Prefs.HasKey("Scene"));
        Assert.Empty(world.Prefs.LastGood);
        Assert.Contains(Log, line => line.Contains("prefs.last-good.json is damaged", StringComparison.Ordinal));
        world.Prefs.SetInt("Scene", 2);
        world.Prefs.Flush();
        Assert.Equal(File.ReadAllBytes(PrefsPath), File.ReadAllBytes(CopyPath));
    }

    [Fact]
    public void Reading_the_settings_for_a_look_changes_no_file()
    {
        World.Prefs.SetInt("Scene", 2);
        World.Prefs.Flush();
        File.WriteAllText(PrefsPath, "{\"Scene\":");

        // Recovery happens in the result only: the values are completed from the copy, and the
        // damage and the keys taken are reported, but the file is neither moved nor rewritten.
        var reading = PrefsReading.Of(World.Data);

        Assert.Equal(2, reading.Values["Scene"]);
        Assert.NotNull(reading.Damage);
        Assert.Equal(new[] { "Scene" }, reading.TakenFromCopy);
        Assert.Equal("{\"Scene\":", File.ReadAllText(PrefsPath));
        Assert.False(File.Exists(PrefsPath + ".bad"));
    }

    /// <summary>
    /// None of these yields a usable Scene. Some are not complete JSON, one has an array at its
    /// root, and others hold a value that is no 32-bit integer: 1.5 has a fraction and 99999999999
    /// is beyond 2147483647. A file of no bytes counts as damaged, not as empty settings.
    /// </summary>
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
        // Nothing was flushed before, so there is no last-good copy to fall back on, and the same
        // damage that is repaired in the earlier test leaves the store empty here.
        File.WriteAllBytes(PrefsPath, content);

        var world = Restart();

        Assert.False(world.Prefs.HasKey("Scene"));
        // The damaged file is moved, not copied, so no settings file exists until the next flush.
        Assert.False(File.Exists(PrefsPath));
        Assert.Equal(content, File.ReadAllBytes(PrefsPath + ".bad"));
        Assert.Contains(ErrorLines(), line => line.Contains("prefs.json.bad", StringComparison.Ordinal));

        world.Prefs.SetInt("Scene", 2);
        world.Prefs.Flush();
        Assert.Equal(2, Restart().Prefs.GetInt("Scene"));
    }

    /// <summary>
    /// Each file has a good Volume of 7 beside its fault. In the last one the fault is the repeated
    /// key itself: the first value, 7, is kept and the later 8 is dropped.
    /// </summary>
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
        // U+FFFD is what decoding puts in place of invalid bytes; its absence shows that a broken
        // key name is not passed through to the log in that form.
        Assert.All(ErrorLines(), line => Assert.DoesNotContain('\uFFFD', line));
    }

    [Fact]
    public void A_second_damaged_file_keeps_the_first_one_too()
    {
        File.WriteAllText(PrefsPath, "{\"Scene\":\"first\"}");
        Restart();
        File.WriteAllText(PrefsPath, "{\"Scene\":\"second\"}");
        Restart();

        // The newest damage has the plain .bad name, and the earlier file has moved on to number
        // 1.
        Assert.Equal("{\"Scene\":\"second\"}", File.ReadAllText(PrefsPath + ".bad"));
        Assert.Equal("{\"Scene\":\"first\"}", File.ReadAllText(Path.Combine(DataRoot, "prefs.json.1.bad")));
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_is_read_as_written()
    {
        File.WriteAllBytes(PrefsPath, Concat("\uFEFF"u8, "{ \"Scene\": 2 }"u8));

        var world = Restart();

        Assert.Equal(2, world.Prefs.GetInt("Scene"));
        // A leading byte order mark is skipped and not taken for damage, so nothing is logged and
        // no file is moved aside.
        Assert.Empty(ErrorLines());
        Assert.False(File.Exists(PrefsPath + ".bad"));
    }

    [Fact]
    public void A_key_name_is_echoed_escaped()
    {
        // The doubled backslashes put JSON escapes in the file, so the key as read holds a real
        // line break and a real U+202E. The log must turn both back into escapes to keep the
        // message on one line.
        File.WriteAllBytes(PrefsPath, "{\"Sce\\nne\\u202E\":\"x\"}"u8.ToArray());

        Restart();

        Assert.Contains(ErrorLines(), line => line.Contains("'Sce\\nne\\u202E'", StringComparison.Ordinal));
    }

    private static byte[] Concat(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b) => [.. a, .. b];

    private static byte[] Concat(ReadOnlySpan<byte> a, byte[] b, ReadOnlySpan<byte> c) => [.. a, .. b, .. c];
}
