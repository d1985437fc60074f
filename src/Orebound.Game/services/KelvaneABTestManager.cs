namespace Kelvane;

/// <summary>The A/B testing part of the services stand-in: the samples come from the settings, not from a server.</summary>
public sealed class KelvaneABTestManager
{
    private readonly HashSet<string> _samples;

    internal KelvaneABTestManager(IEnumerable<string> samples) => _samples = new HashSet<string>(samples, StringComparer.Ordinal);

    /// <summary>True when this player belongs to the sample <paramref name="name"/>.</summary>
    public bool IsPlayerSample(string name) => _samples.Contains(name);
}
