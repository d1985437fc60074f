using System.Text;
using System.Text.Json;
using Orebound.Engine.Diagnostics;

namespace Orebound.Engine.Persistence;

/// <summary>
/// The persistent key-value store of integers, kept in "prefs.json" in the data directory. Values are held in
/// memory and reach the file on <see cref="Flush"/>. A damaged file is moved aside and the store starts empty.
/// </summary>
public sealed class PrefsStore
{
    public const string FileName = "prefs.json";

    private readonly DataDirectory _data;
    private readonly GameLog _log;
    private readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);

    public PrefsStore(DataDirectory data, GameLog log)
    {
        _data = data;
        _log = log;
        Read();
    }

    public void SetInt(string key, int value) => _values[key] = value;

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key) => _values.Remove(key);

    /// <summary>Writes the store to its file.</summary>
    public void Flush()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in _values)
            {
                writer.WriteNumber(key, value);
            }
            writer.WriteEndObject();
        }
        _data.WriteAllBytes(FileName, buffer.WrittenSpan);
    }

    private void Read()
    {
        if (!_data.Exists(FileName))
        {
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(_data.ReadAllBytes(FileName));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the file holds no JSON object");
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v))
                {
                    throw new JsonException($"key '{p.Name}' holds no 32-bit integer");
                }
                _values[p.Name] = v;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or DecoderFallbackException)
        {
            _values.Clear();
            var aside = FileName + ".bad";
            try
            {
                _data.MoveAside(FileName, aside);
                _log.Error($"Prefs file {_data.PathOf(FileName)} is damaged ({e.Message}); kept as {aside}, starting with no stored keys.");
            }
            catch (IOException io)
            {
                _log.Error($"Prefs file {_data.PathOf(FileName)} is damaged ({e.Message}) and could not be moved aside: {io.Message}");
            }
        }
    }
}
