using System.Text.Json;
using Orebound.Engine.Diagnostics;

namespace Orebound.Engine.Persistence;

/// <summary>
/// The persistent key-value store of integers, kept in "prefs.json" in the data directory. Values are held in
/// memory and reach the file on <see cref="Flush"/>, and then a copy of it, "prefs.last-good.json". The file is
/// read key by key (<see cref="PrefsFile"/>): a bad value loses only its own key, and any key it lost is taken
/// from the copy. A file that was not read whole is kept as "prefs.json.bad" before anything replaces it, so
/// nothing in it is lost. The save's background writer flushes the store beside the main thread's reads and
/// writes: the values are guarded, and one flush at a time writes the file.
/// </summary>
public sealed class PrefsStore
{
    public const string FileName = "prefs.json";
    public const string DamagedFileName = FileName + ".bad";

    /// <summary>The settings as the last flush that worked wrote them, read for every key prefs.json has lost.</summary>
    public const string LastGoodFileName = "prefs.last-good.json";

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

    /// <summary>The keys of the last good copy as this run found it at its start (none without a whole copy).</summary>
    public IReadOnlyDictionary<string, int> LastGood { get; private set; } = new Dictionary<string, int>();

    public void DeleteKey(string key)
    {
        lock (_values)
        {
            _values.Remove(key);
        }
    }

    /// <summary>
    /// Writes the store to its file, then the same bytes to its last good copy: the values as they are when the write
    /// begins, one flush at a time.
    /// </summary>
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
            try
            {
                _data.WriteAllBytes(LastGoodFileName, buffer.WrittenSpan);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The settings themselves are written; the run still ends saying a file could not be.
                _log.Warning($"The last good copy of the settings {_data.PathOf(LastGoodFileName)} could not be written: {e.Message}");
            }
        }
    }

    private void Read()
    {
        var reading = PrefsReading.Of(_data);
        foreach (var (key, value) in reading.Values)
        {
            _values[key] = value;
        }
        LastGood = reading.LastGood;
        var fromCopy = reading.TakenFromCopy.Count == 0
            ? ""
            : $"; {string.Join(", ", reading.TakenFromCopy.Select(k => $"'{Printable.Escape(k)}'"))} taken from its last good copy {LastGoodFileName}";
        if (reading.Damage != null)
        {
            KeepAside(reading.Damage + fromCopy);
        }
        else if (fromCopy.Length > 0)
        {
            _log.Warning($"Prefs file {_data.PathOf(FileName)} lacks keys{fromCopy}.");
        }
        if (reading.CopyDamage != null)
        {
            _log.Warning($"The last good copy of the settings {_data.PathOf(LastGoodFileName)} {reading.CopyDamage}; it is not used, and the next flush replaces it.");
        }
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
