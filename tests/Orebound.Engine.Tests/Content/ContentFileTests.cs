/*
 * Covers a field that names a file, using the Texture of a Sprite asset. The helper adds a file
 * and the asset to the sample folder, and the tests then either load the asset and look at its
 * resolved path or run the check and expect one fault.
 */
using Orebound.Engine.Tests.Content.Fixtures;
using Orebound.Engine.UI;
using Xunit;

namespace Orebound.Engine.Tests.Content;

public sealed class ContentFileTests
{
    /// <summary>
    /// The texture argument goes into the JSON as it is, so a string must bring its own quotes,
    /// while null and 3 are passed bare. The file holds plain text: these tests concern its path,
    /// not its pixels.
    /// </summary>
    private static ContentFolder WithIcon(ContentFolder folder, string texture)
        => SampleContent.WriteTo(folder)
            .With("sprites/stone.png", "not really a picture")
            .WithAsset("StoneIcon", $$"""{ "type": "Sprite", "fields": { "Texture": {{texture}} } }""");

    [Fact]
    public void A_file_named_by_scene_data_is_found_in_the_content_folder()
    {
        using var folder = WithIcon(new ContentFolder(), "\"sprites/stone.png\"");
        var icon = folder.Load().FindAsset<Sprite>("StoneIcon")!;
        Assert.Equal("sprites/stone.png", icon.Texture!.Path);
        Assert.Equal(Path.Combine(folder.Root, "sprites", "stone.png"), icon.Texture.FullPath);
        Assert.True(File.Exists(icon.Texture.FullPath));
    }

    /// <summary>
    /// In the backslash row, C# and JSON escaping leave one backslash in the path. It is refused
    /// although sprites/stone.png exists.
    /// </summary>
    [Theory]
    [InlineData("\"sprites/gold.png\"", "there is no file 'sprites/gold.png' in the content folder")]
    [InlineData("\"../stone.png\"", "'../stone.png' is not a path inside the content folder")]
    [InlineData("\"/etc/passwd\"", "'/etc/passwd' is not a path inside the content folder")]
    [InlineData("\"sprites\\\\stone.png\"", "is not a path inside the content folder")]
    [InlineData("3", "expected the path of a file in the content folder")]
    public void A_missing_file_or_a_path_outside_the_folder_is_a_content_fault(string texture, string message)
    {
        using var folder = WithIcon(new ContentFolder(), texture);
        var errors = folder.Check();
        var fault = Assert.Single(errors);
        Assert.Contains(message, fault.ToString(), StringComparison.Ordinal);
        Assert.Contains("StoneIcon", fault.ToString(), StringComparison.Ordinal);
        Assert.Contains("field 'Texture'", fault.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void No_file_is_a_sprite_drawn_as_its_shape()
    {
        using var folder = WithIcon(new ContentFolder(), "null");
        Assert.Null(folder.Load().FindAsset<Sprite>("StoneIcon")!.Texture);
    }
}
