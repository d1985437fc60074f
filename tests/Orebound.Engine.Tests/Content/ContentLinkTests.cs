/*
 * Puts links, a pipe, an oversized file and badly encoded text into a content folder and looks at
 * what the check makes of them. Each test gets its own sample folder and its own directory outside
 * it, both removed by Dispose. Most tests expect exactly one fault that names the odd entry, while
 * links that stay inside must work for the check and the load alike.
 */
using Orebound.Engine.Content;
using Orebound.Engine.Tests.Content.Fixtures;
using Xunit;

namespace Orebound.Engine.Tests.Content;

/// <summary>Links and odd files in a content folder: nothing outside the folder is read, and no file can block the reader.</summary>
public sealed class ContentLinkTests : IDisposable
{
    private readonly ContentFolder _folder = SampleContent.WriteTo(new ContentFolder());
    /// <summary>
    /// The random part keeps test runs that share the temp directory apart.
    /// </summary>
    private readonly string _outside = Path.Combine(Path.GetTempPath(), "ob-outside-" + Guid.NewGuid().ToString("N"));

    public ContentLinkTests()
    {
        Directory.CreateDirectory(_outside);
        File.WriteAllText(Path.Combine(_outside, "Stolen.template.json"), "{ }");
    }

    public void Dispose()
    {
        _folder.Dispose();
        Directory.Delete(_outside, recursive: true);
    }

    private string In(string relative) => Path.Combine(_folder.Root, relative);

    [Fact]
    public void A_link_that_leads_out_of_the_folder_is_not_followed()
    {
        File.CreateSymbolicLink(In("templates/Stolen.template.json"), Path.Combine(_outside, "Stolen.template.json"));
        Directory.CreateSymbolicLink(In("elsewhere"), _outside);

        var errors = _folder.Check();

        // The faults are sorted by name first, so the test does not depend on the order in which
        // the folder is walked.
        Assert.Equal(new[] { "elsewhere", "templates/Stolen.template.json" }, errors.Select(e => e.File).Order(StringComparer.Ordinal));
        Assert.All(errors, e => Assert.Contains("a link to a place outside the content folder: not followed", e.Message, StringComparison.Ordinal));
    }

    [Fact]
    public void A_link_back_up_the_folder_is_a_loop_and_is_not_followed()
    {
        // A relative target is resolved from the link's own directory, so ".." in templates is the
        // content folder itself, and following it would come back to this link without end.
        Directory.CreateSymbolicLink(In("templates/again"), "..");

        var error = Assert.Single(_folder.Check());

        Assert.Equal("templates/again", error.File);
        Assert.Contains("a loop", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Links_that_stay_inside_the_folder_are_followed()
    {
        Directory.CreateDirectory(In("shared"));
        File.Move(In("templates/StoneItem.template.json"), In("shared/StoneItem.template.json"));
        File.CreateSymbolicLink(In("templates/StoneItem.template.json"), "../shared/StoneItem.template.json");
        // Renaming the target leaves the link as the only entry with a template's file name, so
        // the template must be recognised by the link's name while its text comes from the .txt
        // file.
        File.Move(In("shared/StoneItem.template.json"), In("shared/StoneItem.template.txt"));
        File.Delete(In("templates/StoneItem.template.json"));
        File.CreateSymbolicLink(In("templates/StoneItem.template.json"), "../shared/StoneItem.template.txt");

        Assert.Empty(_folder.Check());
        Assert.NotNull(_folder.Load().FindTemplate("StoneItem"));
    }

    [Fact]
    public void A_link_to_nothing_is_named()
    {
        File.CreateSymbolicLink(In("assets/Gone.asset.json"), In("assets/never.json"));

        var error = Assert.Single(_folder.Check());

        Assert.Equal("assets/Gone.asset.json", error.File);
        Assert.Contains("a link to nothing", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_pipe_named_like_a_content_file_reads_as_empty_instead_of_blocking()
    {
        // Opening a pipe for reading normally waits for a writer, and there is none here, so a
        // plain read would hang the test.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", In("templates/Pipe.template.json")))
        {
            // The pipe must exist before the check walks the folder.
            mkfifo.WaitForExit();
        }

        var error = Assert.Single(_folder.Check());

        Assert.Equal("templates/Pipe.template.json: the file is empty", error.ToString());
    }

    [Fact]
    public void A_file_past_the_size_bound_is_refused_unread()
    {
        using (var stream = File.Create(In("assets/Huge.asset.json")))
        {
            // Setting the length makes the file one byte too long without writing that much data.
            stream.SetLength(ContentLimits.MostFileBytes + 1); // sparse
        }

        var error = Assert.Single(_folder.Check());

        Assert.Equal("assets/Huge.asset.json", error.File);
        Assert.Contains("more than the", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_that_is_not_UTF8_says_so()
    {
        // In UTF-8 the é is C3 A9. Changing C3 to E9 announces a three-byte character, but only A9
        // follows before the closing quote, so the bytes are invalid while the rest stays good
        // JSON.
        File.WriteAllBytes(In("assets/Latin.asset.json"), "{ \"type\": \"Storage\", \"fields\": { \"Members\": [ \"Stein\u00e9\" ] } }"u8.ToArray().Select(b => b == 0xC3 ? (byte)0xE9 : b).ToArray());

        var error = Assert.Single(_folder.Check());

        Assert.Contains("the file is not UTF-8 text", error.Message, StringComparison.Ordinal);
    }
}
