/*
 * Reads one awkward JSON text into an outline and checks that each node's start and end cut
 * exactly that value out of the bytes. TextOf does the cutting, so a test can compare a node with
 * the source as it was typed, while StringOf gives the decoded string. Malformed input is expected
 * to throw with the line at which reading failed.
 */
using System.Text;
using System.Text.Json;
using Orebound.Tools.SceneText;
using Xunit;

namespace Orebound.Tools.Tests.SceneText;

/// <summary>Where each value stands in a file's bytes, with comments, odd spacing and non-ASCII text around it.</summary>
public sealed class JsonOutlineTests
{
    /// <summary>
    /// The dash in "Mine – Nord" is one character but three bytes in UTF-8, so from there on an
    /// offset counted in characters would be 2 too small.
    /// </summary>
    private const string File = """
        // A leading comment, with "quotes" and { braces }.
        { "objects": [ /* before */ { "name": "Mine – Nord", "children": [] } , // after
            { "name": "B\u00e9", "n": 1.50e1, "list": [ 1, [ 2 ], {} ], } ],
          "tail": true // the end
        }
        """;

    private static readonly byte[] Bytes = Encoding.UTF8.GetBytes(File);

    /// <summary>
    /// Start and End are byte offsets, End just past the value, so the cut is made in the bytes and
    /// decoded afterwards.
    /// </summary>
    private static string TextOf(JsonNode node) => Encoding.UTF8.GetString(Bytes.AsSpan(node.Start, node.End - node.Start));

    [Fact]
    public void Every_value_spans_exactly_its_own_text()
    {
        var root = JsonOutline.Read(Bytes);

        var objects = root["objects"]!;
        Assert.Equal(JsonNodeKind.Array, objects.Kind);
        Assert.StartsWith("[ /* before */", TextOf(objects), StringComparison.Ordinal);
        Assert.EndsWith("} ]", TextOf(objects), StringComparison.Ordinal);
        Assert.Equal("{ \"name\": \"Mine – Nord\", \"children\": [] }", TextOf(objects.Items[0]));
        Assert.Equal("Mine – Nord", objects.Items[0].StringOf("name"));
        Assert.Equal("[]", TextOf(objects.Items[0]["children"]!));
        var second = objects.Items[1];
        Assert.Equal("\"B\\u00e9\"", TextOf(second["name"]!));
        Assert.Equal("Bé", second.StringOf("name"));
        Assert.Equal("1.50e1", TextOf(second["n"]!));
        Assert.Equal("[ 1, [ 2 ], {} ]", TextOf(second["list"]!));
        Assert.Equal(3, second.ItemsOf("list").Count);
        Assert.Equal("true", TextOf(root["tail"]!));
        Assert.Equal(new[] { "objects", "tail" }, root.Members.Select(m => m.Name));
    }

    [Theory]
    [InlineData("{ \"a\": [1, 2 }", 0)]
    [InlineData("{ \"a\": 1 }\n{ \"b\": 2 }", 1)]
    [InlineData("", 0)]
    public void Text_that_is_not_one_JSON_value_throws(string text, int line)
    {
        var e = Assert.ThrowsAny<JsonException>(() => JsonOutline.Read(Encoding.UTF8.GetBytes(text)));
        Assert.Equal(line, e.LineNumber ?? 0);
    }
}
