/*
 * Exercises the lock file that lets one holder at a time use a data folder: it is taken, refused
 * to a second taker while held, and taken again once disposed. Other tests plant something at the
 * lock's path first, through PlantedFile, and compare snapshots of what it led to before and
 * after. The root carries a fresh GUID, so test cases do not meet in one folder.
 */
using Orebound.Engine.Persistence;
using Xunit;

namespace Orebound.Engine.Tests.Persistence;

public sealed class DataDirectoryLockTests : IDisposable
{
    private readonly PlantedFile _planted = new();
    private readonly string _root = Path.Combine(Path.GetTempPath(), "orebound-lock-tests", Guid.NewGuid().ToString("N"));

    private string LockPath => Path.Combine(_root, DataDirectoryLock.FileName);

    public void Dispose()
    {
        _planted.Dispose();
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    [Fact]
    public void One_game_at_a_time_holds_a_folder_and_the_next_takes_it_once_it_is_let_go()
    {
        var first = DataDirectoryLock.Take(_root);

        var refused = Assert.Throws<DataDirectoryInUseException>(() => DataDirectoryLock.Take(_root));
        Assert.Equal(LockPath, refused.LockPath);
        using (DataDirectoryLock.Take(_root + "-elsewhere"))
        {
            // another folder is another game's
        }
        Directory.Delete(_root + "-elsewhere", recursive: true);

        first.Dispose();
        using var second = DataDirectoryLock.Take(_root);
        Assert.True(second.IsHeld);
        Assert.True(File.Exists(LockPath));
    }

    [Theory]
    [InlineData("a link to a file outside")]
    [InlineData("a link to nothing yet")]
    [InlineData("a link to a folder")]
    [InlineData("a link to a pipe")]
    [InlineData("a pipe")]
    public void Anything_planted_as_the_lock_but_a_folder_gives_way_to_a_plain_file_and_what_it_led_to_stays(string kind)
    {
        Directory.CreateDirectory(_root);
        _planted.Plant(kind, LockPath);
        var before = _planted.Snapshot();

        DataDirectoryLock? held = null;
        // Within hands back whatever the action threw, so null means the lock was taken; the lock
        // itself comes out through the captured variable.
        Assert.Null(PlantedFile.Within(() => held = DataDirectoryLock.Take(_root)));
        using (held)
        {
            Assert.Throws<DataDirectoryInUseException>(() => DataDirectoryLock.Take(_root));
        }

        Assert.Equal(before, _planted.Snapshot());
        Assert.Null(new FileInfo(LockPath).LinkTarget);
    }

    [Fact]
    public void A_folder_planted_as_the_lock_is_a_lock_that_cannot_be_made()
    {
        Directory.CreateDirectory(LockPath);

        var e = Assert.IsAssignableFrom<IOException>(Record.Exception(() => DataDirectoryLock.Take(_root)));

        // A lock that cannot be made must not be reported as a folder in use by another game.
        Assert.IsNotType<DataDirectoryInUseException>(e);
        Assert.Contains(LockPath, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_directory_with_another_folders_lock_is_refused()
    {
        using var held = DataDirectoryLock.Take(_root);

        Assert.Throws<ArgumentException>(() => new DataDirectory(_root + "-other", held));
        // A trailing slash still names the locked folder, so the lock is accepted and exposed as
        // the same object, while "-other" is a different folder.
        Assert.Same(held, new DataDirectory(_root + "/", held).Lock);
    }
}
