using Orebound.Engine;

namespace Kelvane;

/// <summary>
/// The A/B testing part of the services stand-in. The samples come from the settings ("--ab-sample NAME"); without
/// any, the player is put into one sample of the experiment on first question, by a number drawn once and kept in
/// the prefs, so the same player stays in the same sample from run to run.
/// </summary>
public sealed class KelvaneABTestManager
{
    /// <summary>The prefs key of the player's draw, 0 to 99.</summary>
    public const string BucketKey = "KelvaneABBucket";

    private const int Buckets = 100;

    private readonly KelvaneSettings _settings;
    private HashSet<string>? _samples;
    private string[] _sampleList = Array.Empty<string>();

    internal KelvaneABTestManager(KelvaneSettings settings) => _settings = settings;

    /// <summary>The samples this player belongs to.</summary>
    public IReadOnlyList<string> Samples
    {
        get
        {
            Decide();
            return _sampleList;
        }
    }

    /// <summary>True when this player belongs to the sample <paramref name="name"/>.</summary>
    public bool IsPlayerSample(string name)
    {
        Decide();
        return _samples!.Contains(name);
    }

    private void Decide()
    {
        if (_samples != null)
        {
            return;
        }
        var world = World.Current;
        if (_settings.Samples.Count > 0)
        {
            _sampleList = _settings.Samples.Distinct(StringComparer.Ordinal).ToArray();
            world.Log.Info($"Kelvane: A/B samples {string.Join(", ", _sampleList)} (from the settings)");
        }
        else if (_settings.Experiment.Count > 0)
        {
            var bucket = BucketOf(world);
            _sampleList = new[] { _settings.Experiment[bucket * _settings.Experiment.Count / Buckets] };
            world.Log.Info($"Kelvane: A/B sample {_sampleList[0]} (this player's)");
        }
        _samples = new HashSet<string>(_sampleList, StringComparer.Ordinal);
    }

    private int BucketOf(World world)
    {
        var prefs = world.Prefs;
        if (prefs.HasKey(BucketKey))
        {
            var kept = prefs.GetInt(BucketKey);
            if (kept is >= 0 and < Buckets)
            {
                return kept;
            }
            world.Log.Warning($"Kelvane: the kept A/B draw {kept} is not 0 to {Buckets - 1}; the player is drawn again.");
        }
        // Its own draw, so the choice never changes what the game's random numbers give.
        var bucket = new RandomSource(unchecked((int)_settings.Clock.GetTimestamp())).Range(0, Buckets);
        prefs.SetInt(BucketKey, bucket);
        try
        {
            prefs.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Warning($"Kelvane: the A/B draw could not be kept: {e.Message}; it holds for this run.");
        }
        return bucket;
    }
}
