/*
 * Turns a run's setup into a JSON byte array and back, so that a recording can later be replayed
 * from it. Write emits each field under a fixed name, and Read asks for those same names, so a
 * field added, renamed or retyped on one side has to change on the other. Read works in stages: it
 * checks the bytes as UTF-8, parses them, then takes the fields one by one through SetupFields,
 * with helpers here for the content folder, sample names and data files. The first stage or field
 * that fails ends the read with the exception that the caller's fault function builds.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;
using Orebound.Engine.Diagnostics;

namespace Orebound.Host.Recording;

/// <summary>The setup chunk's text: <see cref="RunSetup"/> as JSON, and back with a clear word about any field that is wrong.</summary>
internal static class RunSetupJson
{
    /// <summary>
    /// Throws on a malformed byte sequence, where Encoding.UTF8 would quietly count a replacement
    /// character; the check at the start of Read depends on that.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static byte[] Write(RunSetup setup)
    {
        var buffer = new ArrayBufferWriter<byte>();
        // Disposing the writer flushes its last bytes into the buffer, so the buffer is only read
        // after this block. The default options do not indent, which keeps the output on one line,
        // as Read's error offsets assume.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("program", setup.Program);
            json.WriteNumber("seed", setup.Seed);
            // A null folder is written as an explicit null rather than left out, because Read
            // reports an absent "content" as a missing field.
            if (setup.ContentDir == null)
            {
                json.WriteNull("content");
            }
            else
            {
                json.WriteString("content", setup.ContentDir);
            }
            json.WriteString("contentFingerprint", setup.ContentFingerprint);
            json.WriteNumber("scene", setup.Scene);
            json.WriteString("platform", setup.Platform);
            json.WriteBoolean("watched", setup.Watched);
            json.WriteNumber("screenWidth", setup.ScreenWidth);
            json.WriteNumber("screenHeight", setup.ScreenHeight);
            json.WriteNumber("firstFrame", setup.FirstFrame);
            json.WriteBoolean("adsAvailable", setup.AdsAvailable);
            json.WriteNumber("interstitialPacingSeconds", setup.InterstitialPacingSeconds);
            json.WriteNumber("interstitialSeconds", setup.InterstitialSeconds);
            json.WriteNumber("rewardedSeconds", setup.RewardedSeconds);
            json.WriteStartArray("samples");
            foreach (var sample in setup.Samples)
            {
                json.WriteStringValue(sample);
            }
            json.WriteEndArray();
            json.WriteStartArray("dataFiles");
            foreach (var file in setup.DataFiles)
            {
                json.WriteStartObject();
                json.WriteString("name", file.Name);
                json.WriteBase64String("bytes", file.Bytes);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Reads a setup, and refuses one the recorder could never have written; a fault throws what
    /// <paramref name="fault"/> makes of the offset in <paramref name="text"/> and "setup: field 'x': expected …".
    /// </summary>
    public static RunSetup Read(ReadOnlySpan<byte> text, Func<int, string, Exception> fault)
    {
        try
        {
            // Only the decoding matters here and the count is dropped: a bad sequence throws with
            // its index, which becomes the reported offset.
            StrictUtf8.GetCharCount(text);
        }
        catch (DecoderFallbackException e)
        {
            throw fault(e.Index, "setup: not UTF-8 text: expected the setup as JSON in UTF-8");
        }
        JsonDocument document;
        try
        {
            // Parse cannot take a span, and the document keeps referring to the memory it is
            // given, hence the copy into an array.
            document = JsonDocument.Parse(text.ToArray());
        }
        catch (JsonException e)
        {
            // The recorder writes the setup on one line, so the position in the line is the offset.
            var at = e.LineNumber == 0 && e.BytePositionInLine is { } position ? (int)position : 0;
            // On a later line the position no longer counts from the start of the text, so such an
            // error reports offset 0.
            throw fault(at, "setup: not JSON from here on: expected the setup as one JSON object");
        }
        // Elements are only readable until the document is disposed, so everything the setup keeps
        // is taken out as strings, numbers and arrays inside this block.
        using (document)
        {
            var root = document.RootElement;
            // A bare list or number is valid JSON too, and looking up a property on it would throw
            // an InvalidOperationException instead of the caller's fault.
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw fault(0, "setup: expected a JSON object");
            }
            // From here on faults carry offset 0, and the field's name in the message tells the
            // place instead.
            var fields = new SetupFields(root, problem => fault(0, problem));
            // The initializers run from top to bottom, so with several wrong fields the topmost
            // one here is reported. Fields of other names in the JSON are ignored.
            return new RunSetup
            {
                Program = fields.String("program"),
                Seed = fields.Int("seed"),
                ContentDir = ContentFolder(fields),
                ContentFingerprint = fields.String("contentFingerprint"),
                Scene = fields.Int("scene", least: 0),
                Platform = fields.String("platform"),
                Watched = fields.Bool("watched"),
                ScreenWidth = fields.Int("screenWidth", FrameDecoder.LeastScreenSide, FrameDecoder.MostScreenSide),
                ScreenHeight = fields.Int("screenHeight", FrameDecoder.LeastScreenSide, FrameDecoder.MostScreenSide),
                // Frame numbers are counted on from here: far from where they could overflow.
                FirstFrame = fields.Long("firstFrame", least: 1, most: int.MaxValue),
                AdsAvailable = fields.Bool("adsAvailable"),
                InterstitialPacingSeconds = fields.Seconds("interstitialPacingSeconds"),
                InterstitialSeconds = fields.Seconds("interstitialSeconds"),
                RewardedSeconds = fields.Seconds("rewardedSeconds"),
                Samples = fields.Array("samples", "a list of sample names", (e, place) => SampleName(e) ?? throw fields.Problem($"{place}: expected the name of a sample (text, no control characters, no spaces at its ends)")),
                DataFiles = DataFiles(fields),
            };
        }
    }

    // The recorder writes the folder's full path (or null: the built-in scene); a replay reads the content from there.
    private static string? ContentFolder(SetupFields fields)
    {
        const string expected = "the full path of a folder, or null";
        var folder = fields.StringOrNull("content", expected);
        // Reads as "null, or (fully qualified and without a NUL)". The platform doing the reading
        // decides what is fully qualified: "/srv/mine" passes on Linux but not on Windows, where a
        // drive or share is needed.
        return folder == null || Path.IsPathFullyQualified(folder) && !folder.Contains('\0', StringComparison.Ordinal)
            ? folder
            : throw fields.Wrong("content", expected);
    }

    // As "--ab-sample NAME" takes them, and without control characters, which no sample's name has.
    private static string? SampleName(JsonElement e)
        => SetupFields.TextOf(e) is { } name && name.Length > 0 && name.Trim() == name && !name.Any(char.IsControl) ? name : null;

    private static DataFile[] DataFiles(SetupFields fields)
    {
        // Shared by all items of the list, so a repeated name is refused at its second item.
        var names = new HashSet<string>(StringComparer.Ordinal);
        return fields.Array("dataFiles", "a list of files, each { \"name\": text, \"bytes\": base-64 text }", (e, place) =>
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                throw fields.Problem($"{place}: expected {{ \"name\": text, \"bytes\": base-64 text }}");
            }
            // Nests the message prefix: a bad "bytes" in the third file reads "setup: field
            // 'dataFiles', item 2: field 'bytes': expected base-64 text", since items count from
            // 0.
            var file = fields.Inside(e, place);
            var nameValue = file.Get("name", DataFileName.Expected);
            // Only plain names: a replay writes these files into its own data folder and nowhere else.
            var name = SetupFields.TextOf(nameValue);
            if (name == null || !DataFileName.IsPlain(name))
            {
                // A name that is not text has no string to show, so its raw JSON is shown: 7
                // appears as '7'.
                var shown = name ?? nameValue.GetRawText();
                throw fields.Problem($"{place}: name '{Printable.Escape(shown, 60)}': expected {DataFileName.Expected}");
            }
            if (!names.Add(name))
            {
                throw fields.Problem($"{place}: name '{Printable.Escape(name)}' a second time: expected each file once");
            }
            // Null means not a string or not base-64; an empty file decodes to a zero-length array
            // and is accepted.
            return SetupFields.BytesOf(file.Get("bytes", "base-64 text")) is { } content
                ? new DataFile(name, content)
                : throw file.Wrong("bytes", "base-64 text");
        });
    }
}
