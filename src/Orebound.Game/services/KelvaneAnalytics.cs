using System.Text;
using System.Text.Json;
using Orebound.Engine;

namespace Kelvane;

/// <summary>
/// The analytics part of the services stand-in: each event is one JSON object a line, appended to the analytics
/// file in the data directory, with the wall-clock time, the level, the session and the player's A/B samples. A file
/// that cannot be written is reported once and the game goes on.
/// </summary>
public sealed class KelvaneAnalytics
{
    private readonly KelvaneSettings _settings;
    private readonly KelvaneABTestManager _samples;
    private readonly string _session;
    private bool _writeFailed;

    internal KelvaneAnalytics(KelvaneSettings settings, KelvaneABTestManager samples, World world)
    {
        _settings = settings;
        _samples = samples;
        // Its own draw, so starting the services never changes what the game's random numbers give.
        var random = new RandomSource(unchecked((int)settings.Clock.GetTimestamp() ^ world.Data.Root.GetHashCode()));
        _session = random.NextUInt().ToString("x8", System.Globalization.CultureInfo.InvariantCulture)
                   + random.NextUInt().ToString("x8", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The level of the last game start; finishes are reported for it.</summary>
    public int Level { get; private set; }

    /// <summary>Events written to the file in this run.</summary>
    public int Written { get; private set; }

    internal void GameStarted(int level)
    {
        Level = level;
        Write("game_started", static (_, _) => { });
    }

    internal void GameFinished(bool levelComplete, float score)
        => Write("game_finished", (json, _) =>
        {
            json.WriteBoolean("levelComplete", levelComplete);
            json.WriteNumber("score", score);
        });

    private void Write(string name, Action<Utf8JsonWriter, KelvaneAnalytics> extra)
    {
        if (!_settings.AnalyticsEnabled)
        {
            return;
        }
        var world = World.Current;
        var line = Line(name, world, extra);
        try
        {
            // Never through a link, and never waiting on a pipe planted in the file's place.
            world.Data.AppendAllBytes(_settings.AnalyticsFile, Encoding.UTF8.GetBytes(line + "\n"));
            Written++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            if (!_writeFailed)
            {
                _writeFailed = true;
                world.Log.Warning($"Kelvane: analytics events cannot be written to '{_settings.AnalyticsFile}': {e.Message}");
            }
        }
    }

    private string Line(string name, World world, Action<Utf8JsonWriter, KelvaneAnalytics> extra)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", _settings.Clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("event", name);
            json.WriteNumber("level", Level);
            json.WriteString("session", _session);
            json.WriteNumber("playSeconds", Math.Round(world.Time.UnscaledTime, 2));
            json.WriteStartArray("samples");
            foreach (var sample in _samples.Samples)
            {
                json.WriteStringValue(sample);
            }
            json.WriteEndArray();
            extra(json, this);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
