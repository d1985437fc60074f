/*
 * Turns a RunSetup into UTF-8 JSON bytes for the recording's setup chunk, and turns such bytes
 * back into a RunSetup. Write puts the fields down in a fixed order while Read looks each one up
 * by name through SetupFields, so the names in the two methods must match but their order need
 * not. Read is handed a factory for its exceptions, which lets the caller choose the type a
 * malformed setup raises.
 */
using System.Buffers;
using System.Text.Json;

namespace Orebound.Desktop.Recording;

/// <summary>The setup chunk's text: <see cref="RunSetup"/> as JSON, and back with a clear word about any field that is wrong.</summary>
internal static class RunSetupJson
{
    /// <summary>
    /// RunRecorder.Begin copies the returned bytes into the setup chunk. Read demands each field
    /// written here, so a field added or renamed on one side needs the same change on the other. A
    /// NaN or infinite float makes the writer throw, as JSON has no number for it.
    /// </summary>
    public static byte[] Write(RunSetup setup)
    {
        var buffer = new ArrayBufferWriter<byte>();
        // The writer holds text back until it is flushed, and disposing it flushes; the buffer is
        // therefore read only after this block.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("program", setup.Program);
            json.WriteNumber("seed", setup.Seed);
            // A missing content folder is written as an explicit null, because Read treats an
            // absent field as a fault.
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

    /// <summary>Reads a setup; a fault throws what <paramref name="fault"/> makes of "field 'x': expected …".</summary>
    public static RunSetup Read(ReadOnlySpan<byte> text, Func<string, Exception> fault)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text.ToArray());
        }
        catch (JsonException e)
        {
            throw fault($"setup: expected JSON text ({e.Message})");
        }
        // The elements are only readable while the document lives, so strings, numbers and
        // finished arrays are all taken out before it is disposed.
        using (document)
        {
            var root = document.RootElement;
            // Looking up a property on anything but an object throws the JSON library's own
            // exception, so text such as [] or 5 is turned into the caller's fault first.
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw fault("setup: expected a JSON object");
            }
            var fields = new SetupFields(root, fault);
            // Initialisers run from top to bottom, so of several bad fields the topmost here is
            // reported. Fields with other names are ignored.
            return new RunSetup
            {
                Program = fields.String("program"),
                Seed = fields.Int("seed"),
                ContentDir = fields.StringOrNull("content"),
                ContentFingerprint = fields.String("contentFingerprint"),
                Scene = fields.Int("scene"),
                Platform = fields.String("platform"),
                Watched = fields.Bool("watched"),
                ScreenWidth = fields.Int("screenWidth"),
                ScreenHeight = fields.Int("screenHeight"),
                FirstFrame = fields.Long("firstFrame"),
                AdsAvailable = fields.Bool("adsAvailable"),
                InterstitialPacingSeconds = fields.Float("interstitialPacingSeconds"),
                InterstitialSeconds = fields.Float("interstitialSeconds"),
                RewardedSeconds = fields.Float("rewardedSeconds"),
                Samples = fields.Array("samples", "a list of sample names", e => e.ValueKind == JsonValueKind.String ? e.GetString() : null),
                DataFiles = fields.Array("dataFiles", "a list of files, each { \"name\": text, \"bytes\": base-64 text }", DataFileOf),
            };
        }
    }

    /// <summary>
    /// Null marks the item as bad, and SetupFields.Array then fails the whole read instead of
    /// skipping the file. The object test has to come first, since TryGetProperty throws on other
    /// kinds.
    /// </summary>
    private static DataFile? DataFileOf(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object
            || !e.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String
            || !e.TryGetProperty("bytes", out var bytes) || !bytes.TryGetBytesFromBase64(out var content))
        {
            return null;
        }
        // For example "save.json" is accepted, while "a/save.json", ".." and an empty name give
        // null.
        var fileName = name.GetString()!;
        // Only plain names: a replay writes these files into its own data folder and nowhere else.
        return fileName.Length == 0 || fileName.IndexOfAny(['/', '\\']) >= 0 || fileName is "." or ".." ? null : new DataFile(fileName, content);
    }
}
