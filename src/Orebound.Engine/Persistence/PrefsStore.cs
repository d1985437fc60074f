using System.Text.Json;
using Orebound.Engine.Diagnostics;

namespace Orebound.Engine.Persistence;

/// <summary>
/// The persistent key-value store of integers, kept in "prefs.json" in the data directory. Values are held in
/// memory and reach the file on <see cref="Flush"/>. The file is read key by key (<see cref="PrefsFile"/>): a bad
/// value loses only its own key. A file that was not read whole is kept as "prefs.json.bad" before anything
/// replaces it, so nothing in it is lost. The save's background writer flushes the store beside the main thread's
/// reads and writes: the values are guarded, and one flush at a time writes the file.
/// </summary>
public sealed class PrefsStore
{
    public const string FileName = "prefs.json";
    public const string DamagedFileName = FileName + ".bad";

    private readonly DataDirectory _data;
    private readonly GameLog _log;
    private readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Lock _flushing = new();

    public PrefsStore(DataDirectory data, GameLog log)
    {
        _data = data;
        _log = log;
        Read();
    }

    public void SetInt(string key, int value)
    {
        lock (_values)
        {
            _values[key] = value;
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_values)
        {
            return _values.TryGetValue(key, out var v) ? v : defaultValue;
        }
    }

    public bool HasKey(string key)
    {
        lock (_values)
        {
            return _values.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        lock (_values)
        {
            _values.Remove(key);
        }
    }

    /// <summary>Writes the store to its file: the values as they are when the write begins, one flush at a time.</summary>
    public void Flush()
    {
        lock (_flushing)
        {
            var buffer = new System.Buffers.ArrayBufferWriter<byte>();
            using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                lock (_values)
                {
                    foreach (var (key, value) in _values)
                    {
                        writer.WriteNumber(key, value);
                    }
                }
                writer.WriteEndObject();
            }
            _data.WriteAllBytes(FileName, buffer.WrittenSpan);
        }
    }

    private void Read()
    {
        byte[] bytes;
        try
        {
            if (!_data.Exists(FileName))
            {
                return;
            }
            bytes = _data.ReadAllBytes(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            KeepAside($"cannot be read ({e.Message})");
            return;
        }
        var file = PrefsFile.Parse(bytes);
        foreach (var (key, value) in file.Values)
        {
            _values[key] = value;
        }
        if (file.Problems.Count == 0)
        {
            return;
        }
        var kept = file.Values.Count == 0 ? "starting with no stored keys" : $"keeping its {file.Values.Count} good key(s)";
        KeepAside($"is damaged ({string.Join("; ", file.Problems)}); {kept}");
    }

    private void KeepAside(string what)
    {
        var path = _data.PathOf(FileName);
        try
        {
            _data.MoveAside(FileName, DamagedFileName);
            _log.Error($"Prefs file {path} {what}. It is kept as {DamagedFileName}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Prefs file {path} {what}, and could not be kept aside: {e.Message}");
        }
    }
}
