/*
 * Splits a save file into its header length, header text, record text and one Entry per header
 * element, each with its own slice of the records. Anything out of shape makes Read throw, so
 * tests also call it just to check that a file is well formed.
 */
using System.Text;
using System.Text.Json;

namespace Orebound.Game.Tests.persistence;

/// <summary>
/// A reader of save files written for the tests alone, from the file's description, so the game's own
/// decoder is not checked against itself.
/// </summary>
public static class SaveFileReader
{
    public sealed record Entry(string Id, int Position, int Length, string Record);

    public sealed record Contents(int HeaderLength, string HeaderText, string Records, IReadOnlyList<Entry> Entries);

    public static Contents Read(byte[] bytes)
    {
        // The lowest byte comes first: 5, 1, 0, 0 gives 5 + 256 = 261.
        var h = bytes[0] | bytes[1] << 8 | bytes[2] << 16 | bytes[3] << 24;
        var headerText = Encoding.UTF8.GetString(bytes, 4, h);
        var records = Encoding.UTF8.GetString(bytes, 4 + h, bytes.Length - 4 - h);
        var entries = new List<Entry>();
        using var doc = JsonDocument.Parse(headerText);
        foreach (var e in doc.RootElement.EnumerateArray())
        {
            var keys = e.EnumerateObject().Select(p => p.Name).ToArray();
            // The keys must be these three in this order; an extra, missing or reordered key is an
            // error.
            if (!keys.SequenceEqual(new[] { "ID", "position", "length" }))
            {
                throw new InvalidDataException("header keys: " + string.Join(",", keys));
            }
            var pos = e.GetProperty("position").GetInt32();
            var len = e.GetProperty("length").GetInt32();
            // Position and length count characters of the decoded text, not bytes, and Substring
            // throws when the slice leaves the text.
            entries.Add(new Entry(e.GetProperty("ID").GetString()!, pos, len, records.Substring(pos, len)));
        }
        return new Contents(h, headerText, records, entries);
    }
}
