using Kelvane;

namespace Orebound.Host.Recording;

/// <summary>
/// What a recorded run started from, besides its input: the program, the seed, the content and the scene, the
/// advertising stand-in's settings, the platform (watched or not, the screen it opened with) and the files of the
/// data folder the game read (the save and the settings), so a replay begins from exactly the same place.
/// </summary>
internal sealed record RunSetup
{
    /// <summary>The program's version; a replay by another build says so, since its game may differ.</summary>
    public string Program { get; init; } = "";

    public int Seed { get; init; }

    /// <summary>The content folder's full path; null for the built-in scene.</summary>
    public string? ContentDir { get; init; }

    /// <summary>The content's <see cref="Recording.ContentFingerprint"/>: a replay with other content would not show this run.</summary>
    public string ContentFingerprint { get; init; } = "";

    /// <summary>The scene the app started on (the scene list's number).</summary>
    public int Scene { get; init; }

    /// <summary>What the log called the platform ("Window", "Headless").</summary>
    public string Platform { get; init; } = "";

    /// <summary>Somebody could watch: advertisements waited for their close control instead of closing themselves.</summary>
    public bool Watched { get; init; }

    public int ScreenWidth { get; init; }

    public int ScreenHeight { get; init; }

    /// <summary>The world's number of the run's first frame (1 in the program), for the background jobs' frames.</summary>
    public long FirstFrame { get; init; } = 1;

    public bool AdsAvailable { get; init; } = true;
    public float InterstitialPacingSeconds { get; init; }
    public float InterstitialSeconds { get; init; }
    public float RewardedSeconds { get; init; }
    public IReadOnlyList<string> Samples { get; init; } = Array.Empty<string>();

    public IReadOnlyList<DataFile> DataFiles { get; init; } = Array.Empty<DataFile>();

    /// <summary>The same setup with the advertising stand-in's settings taken from <paramref name="ads"/>.</summary>
    public RunSetup WithAds(KelvaneSettings ads) => this with
    {
        AdsAvailable = ads.AdsAvailable,
        InterstitialPacingSeconds = ads.InterstitialPacingSeconds,
        InterstitialSeconds = ads.InterstitialSeconds,
        RewardedSeconds = ads.RewardedSeconds,
        Samples = ads.Samples.ToArray(),
    };

    /// <summary>The advertising stand-in's settings as the recorded run had them.</summary>
    public KelvaneSettings Ads() => new()
    {
        AdsAvailable = AdsAvailable,
        InterstitialPacingSeconds = InterstitialPacingSeconds,
        InterstitialSeconds = InterstitialSeconds,
        RewardedSeconds = RewardedSeconds,
        Samples = Samples.ToList(),
    };
}

/// <summary>A file of the data folder as the recorded run found it when it started.</summary>
internal sealed record DataFile(string Name, byte[] Bytes);
