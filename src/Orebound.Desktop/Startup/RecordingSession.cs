using System.Reflection;
using Kelvane;
using Orebound.Host;
using Orebound.Host.Platforms.Replay;
using Orebound.Host.Recording;
using Orebound.Engine;
using Orebound.Engine.Diagnostics;
using Orebound.Engine.Persistence;

namespace Orebound.Desktop.Startup;

/// <summary>
/// What "--record" and "--replay" add to a run, step by step as the program starts it: before the world, the seed
/// and the data folder (a recording notes the folder's files, a replay lays the recorded ones out in a folder of its
/// own); after the content, the check that a replay has the recorded content; the advertising settings; the
/// platform beneath a replay; the recorder for the host; and at the end, what became of it.
/// </summary>
internal sealed class RecordingSession : IDisposable
{
    private readonly RecordedRun? _replay;
    private ReplayPlatform? _replayPlatform;

    private RecordingSession(CommandLine options, RecordedRun? replay, RunRecorder? recorder)
    {
        Options = options;
        _replay = replay;
        Recorder = recorder;
    }

    /// <summary>The options the run goes by: for a replay, the recording's seed, scene, content, data folder and window size.</summary>
    public CommandLine Options { get; }

    public RunRecorder? Recorder { get; }

    public static string ProgramVersion
        => typeof(RecordingSession).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>Reads the recording to replay or opens the file to record to; on a fault says why and gives the exit code.</summary>
    public static RecordingSession? Prepare(CommandLine options, TextWriter output, TextWriter error, out int exitCode)
    {
        exitCode = GameProgram.ExitOk;
        if (options.Replay != null)
        {
            return PrepareReplay(options, output, error, out exitCode);
        }
        if (options.Record != null)
        {
            return PrepareRecord(options, error, out exitCode);
        }
        return new RecordingSession(options, null, null);
    }

    private static RecordingSession? PrepareReplay(CommandLine options, TextWriter output, TextWriter error, out int exitCode)
    {
        RecordedRun replay;
        try
        {
            replay = RecordedRun.Read(options.Replay!);
        }
        catch (RecordingException e)
        {
            error.WriteLine(Printable.EscapeLine($"orebound: cannot replay {e.Message}"));
            exitCode = GameProgram.ExitFailure;
            return null;
        }
        var dataDir = options.DataDir;
        if (dataDir != null && DataSnapshot.GameFiles(dataDir) is { Length: > 0 } files)
        {
            error.WriteLine($"orebound: --data-dir {Printable.Escape(dataDir)} already holds a game ({Printable.Escape(string.Join(", ", files))}); a replay starts from the files it recorded and would overwrite them: name an empty or new folder");
            exitCode = GameProgram.ExitUsage;
            return null;
        }
        var given = dataDir != null;
        dataDir ??= Path.Combine(Path.GetTempPath(), "orebound-replays", $"{Path.GetFileNameWithoutExtension(options.Replay)}-{Guid.NewGuid():N}");
        try
        {
            DataSnapshot.Restore(dataDir, replay.Setup.DataFiles);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder named on the command line is a wrong argument; the temporary folder, a place that cannot be written.
            error.WriteLine(given
                ? $"orebound: --data-dir {Printable.Escape(dataDir)}: the replay's files cannot be laid out there: {e.Message}"
                : $"orebound: the replay's files cannot be laid out in {Printable.Escape(dataDir)}: {e.Message}");
            exitCode = given ? GameProgram.ExitUsage : ExitCodes.NotWritten;
            return null;
        }
        output.WriteLine($"orebound: replaying {replay.Frames.Length} frames of {Printable.Escape(options.Replay)}; its game is kept in {Printable.Escape(Path.GetFullPath(dataDir))}");
        exitCode = GameProgram.ExitOk;
        var setup = replay.Setup;
        return new RecordingSession(
            options with
            {
                Seed = setup.Seed,
                Scene = setup.Scene,
                DataDir = dataDir,
                ContentDir = options.ContentDir ?? setup.ContentDir,
                Width = setup.ScreenWidth,
                Height = setup.ScreenHeight,
            },
            replay,
            null);
    }

    private static RecordingSession? PrepareRecord(CommandLine options, TextWriter error, out int exitCode)
    {
        var seed = options.Seed ?? RandomSource.ClockSeed();
        try
        {
            var files = DataSnapshot.Take(options.DataDir ?? DataDirectory.DefaultRoot(), except: options.Record);
            var recorder = RunRecorder.Create(options.Record!, new RunSetup { Program = ProgramVersion, Seed = seed, DataFiles = files });
            exitCode = GameProgram.ExitOk;
            return new RecordingSession(options with { Seed = seed }, null, recorder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"orebound: --record {Printable.Escape(options.Record)}: the recording cannot be written there: {Printable.Escape(e.Message)}");
            exitCode = GameProgram.ExitUsage;
            return null;
        }
    }

    /// <summary>
    /// The content is loaded and the first scene known: a recording notes them; a replay checks they are the
    /// recorded ones (and the scene one of the <paramref name="sceneCount"/> of the list) and says why not on
    /// <paramref name="error"/>.
    /// </summary>
    public bool UseContent(string? contentDir, int firstScene, int sceneCount, TextWriter error)
    {
        if (Recorder == null && _replay == null)
        {
            return true;
        }
        var fingerprint = ContentFingerprint.Of(contentDir);
        if (Recorder != null)
        {
            Recorder.Setup = Recorder.Setup with
            {
                ContentDir = contentDir == null ? null : Path.GetFullPath(contentDir),
                ContentFingerprint = fingerprint,
                Scene = firstScene,
            };
            return true;
        }
        var setup = _replay!.Setup;
        var path = Printable.Escape(_replay.Path);
        if (fingerprint != setup.ContentFingerprint)
        {
            error.WriteLine($"orebound: cannot replay {path}: the content in {Printable.Escape(contentDir ?? "the built-in scene")} is not the content it was recorded with ({Printable.Escape(setup.ContentDir ?? "the built-in scene")}); name that content with --content DIR");
            return false;
        }
        // The recorded run started on a scene of this content's list; another number is damage that kept its checksum.
        if (setup.Scene >= sceneCount)
        {
            error.WriteLine($"orebound: cannot replay {path}, offset {_replay.SetupOffset}: setup: field 'scene': {setup.Scene}: expected a scene of the content's list (0 to {sceneCount - 1})");
            return false;
        }
        if (setup.Program != ProgramVersion)
        {
            error.WriteLine($"orebound: {path} was recorded by orebound {Printable.Escape(setup.Program)}, this is {ProgramVersion}: the replay may not match");
        }
        return true;
    }

    /// <summary>The advertising stand-in's settings: a replay's are the recording's; a recording notes them.</summary>
    public KelvaneSettings Ads(KelvaneSettings ads)
    {
        if (_replay != null)
        {
            return _replay.Setup.Ads();
        }
        if (Recorder != null)
        {
            Recorder.Setup = Recorder.Setup.WithAds(ads);
        }
        return ads;
    }

    /// <summary>The platform the host runs over: for a replay, the recording over <paramref name="platform"/>.</summary>
    public IPlatform Platform(IPlatform platform)
    {
        if (_replay == null)
        {
            return platform;
        }
        _replayPlatform = new ReplayPlatform(platform, _replay);
        return _replayPlatform;
    }

    /// <summary>The run is over: says what was recorded or replayed; a replay out of step fails the run (exit 1).</summary>
    public int Finish(int exitCode, TextWriter output, TextWriter error)
    {
        if (exitCode != GameProgram.ExitOk)
        {
            return exitCode;
        }
        if (Recorder is { Failure: { } failure })
        {
            error.WriteLine($"orebound: --record {Recorder.Path}: the recording stopped after {Recorder.Frames} frames and is incomplete: {failure}");
        }
        else if (Recorder is { HasBegun: true })
        {
            output.WriteLine($"orebound: recorded {Recorder.Frames} frames to {Recorder.Path}");
        }
        if (_replayPlatform == null)
        {
            return exitCode;
        }
        if (_replayPlatform.OutOfStep is { } problem)
        {
            error.WriteLine(Printable.EscapeLine($"orebound: the replay of {_replay!.Path} went out of step at frame {_replayPlatform.FramesReplayed}: {problem}"));
            return GameProgram.ExitFailure;
        }
        output.WriteLine(_replayPlatform.IsOver
            ? $"orebound: replayed all {_replayPlatform.FramesReplayed} frames of {Printable.Escape(_replay!.Path)}; the recorded run ended: {Printable.Escape(_replay.EndReason)}"
            : $"orebound: the replay stopped after {_replayPlatform.FramesReplayed} of {_replay!.Frames.Length} frames");
        return exitCode;
    }

    public void Dispose() => Recorder?.Dispose();
}
