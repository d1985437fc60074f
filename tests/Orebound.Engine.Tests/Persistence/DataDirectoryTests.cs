using Orebound.Engine.Persistence;
using Orebound.Engine.Tests.Support;
using Xunit;

namespace Orebound.Engine.Tests.Persistence;

public sealed class DataDirectoryTests : TestWorld
{
    private DataDirectory Data => World.Data;

    [Fact]
    public void AFileIsWrittenReadAndReplacedWhole()
    {
        Assert.False(Data.Exists("/save.data"));

        Data.WriteAllText("/save.data", "first, and longer than the second");
        Data.WriteAllText("/save.data", "second");

        Assert.True(Data.Exists("/save.data"));
        Assert.Equal("second", Data.ReadAllText("/save.data"));
        Assert.Equal(Path.Combine(DataRoot, "save.data"), Data.PathOf("/save.data"));
        Assert.Equal(new[] { "save.data" }, Directory.GetFiles(DataRoot).Select(Path.GetFileName));
    }

    [Fact]
    public void WritingCreatesMissingFoldersAndLeavesNoTemporaryFile()
    {
        Data.WriteAllBytes("slots/1/save.data", new byte[] { 1, 2, 3 });

        Assert.Equal(new byte[] { 1, 2, 3 }, Data.ReadAllBytes("slots/1/save.data"));
        Assert.Equal(new[] { "save.data" }, Directory.GetFiles(Path.Combine(DataRoot, "slots", "1")).Select(Path.GetFileName));
    }

    [Fact]
    public void AFileCanBeMovedAsideAndDeleted()
    {
        Data.WriteAllText("save.data", "old");
        Data.WriteAllText("save.data.bad", "older");

        Data.MoveAside("save.data", "save.data.bad");
        Assert.False(Data.Exists("save.data"));
        Assert.Equal("old", Data.ReadAllText("save.data.bad"));

        Data.Delete("save.data.bad");
        Data.Delete("never.there");
        Assert.False(Data.Exists("save.data.bad"));
    }

    [Theory]
    [InlineData("../outside.data")]
    [InlineData("..")]
    [InlineData("/../outside.data")]
    [InlineData("slots/../../outside.data")]
    [InlineData("..\\outside.data")]
    [InlineData("")]
    [InlineData("/")]
    public void NamesThatLeaveTheDirectoryAreRefused(string name)
    {
        Assert.Throws<ArgumentException>(() => Data.PathOf(name));
        Assert.Throws<ArgumentException>(() => Data.WriteAllText(name, "x"));
        Assert.Throws<ArgumentException>(() => Data.Exists(name));
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(DataRoot)!, "outside.data")));
    }

    [Theory]
    [InlineData("save.data")]
    [InlineData("/save.data")]
    [InlineData("\\save.data")]
    [InlineData("slots/../save.data")]
    public void NamesInsideTheDirectoryAreRelativeToItsRoot(string name)
        => Assert.Equal(Path.Combine(DataRoot, "save.data"), Data.PathOf(name));
}
