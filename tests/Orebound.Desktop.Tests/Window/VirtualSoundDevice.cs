using System.Diagnostics;

namespace Orebound.Desktop.Tests.Window;

/// <summary>
/// A sound server of the test's own: Debian's PulseAudio with one null sink, reached through a socket in a folder of
/// its own, so the game plays into it as into a sound card and the test records the sink's monitor to hear what came
/// out. scripts/ensure-pulse.sh installs it. Ended with the test.
/// </summary>
internal sealed class VirtualSoundDevice : IDisposable
{
    public const int Rate = 44100;
    private static readonly Lazy<string> Installed = new(EnsureInstalled);
    private readonly string _dir;
    private readonly Process _server;
    private int _recordings;

    private VirtualSoundDevice(string dir, Process server)
    {
        _dir = dir;
        _server = server;
    }

    /// <summary>What the game's process needs to play here: the server's socket and a home of its own.</summary>
    public IReadOnlyDictionary<string, string> Environment => new Dictionary<string, string>
    {
        ["PULSE_SERVER"] = Server,
        ["HOME"] = Path.Combine(_dir, "home"),
    };

    private string Server => "unix:" + Path.Combine(_dir, "native");

    public static VirtualSoundDevice Start()
    {
        _ = Installed.Value;
        var dir = Fixtures.TempDir();
        Directory.CreateDirectory(Path.Combine(dir, "home"));
        Directory.CreateDirectory(Path.Combine(dir, "run"));
        var config = Path.Combine(dir, "default.pa");
        File.WriteAllText(config,
            $"load-module module-null-sink sink_name=ear rate={Rate} channels=2\n" +
            "set-default-sink ear\n" +
            $"load-module module-native-protocol-unix socket={Path.Combine(dir, "native")} auth-anonymous=1\n");
        var info = new ProcessStartInfo("pulseaudio") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-n", "-F", config, "--daemonize=no", "--exit-idle-time=-1", "--disable-shm=yes", "--log-target=stderr" })
        {
            info.ArgumentList.Add(a);
        }
        info.Environment["HOME"] = Path.Combine(dir, "home");
        info.Environment["XDG_RUNTIME_DIR"] = Path.Combine(dir, "run");
        var server = Process.Start(info) ?? throw new InvalidOperationException("pulseaudio did not start.");
        server.BeginErrorReadLine();
        server.BeginOutputReadLine();
        var device = new VirtualSoundDevice(dir, server);
        var clock = Stopwatch.StartNew();
        while (!File.Exists(Path.Combine(dir, "native")) || !device.Answers())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20) || server.HasExited)
            {
                device.Dispose();
                throw new InvalidOperationException("the sound server did not come up within 20 s");
            }
            Thread.Sleep(50);
        }
        return device;
    }

    private bool Answers()
    {
        using var info = Run("pactl", "info");
        info.WaitForExit();
        return info.ExitCode == 0;
    }

    /// <summary>
    /// Records what the sink plays for <paramref name="length"/>: 16-bit stereo samples, left and right. A recording
    /// that got much less than that of the server (gone, or never reached) throws: silence must be heard, not assumed.
    /// </summary>
    public Heard Record(TimeSpan length)
    {
        // Into a file, handed over every 20 ms: through a pipe, and at the recorder's default latency of seconds, a
        // short recording ended by a kill holds little or nothing of what was played.
        var file = Path.Combine(_dir, $"heard-{++_recordings}.raw");
        using var recorder = Run("parec", "-d", "ear.monitor", "--format=s16le", $"--rate={Rate}", "--channels=2", "--raw", "--latency-msec=20", file);
        var errors = recorder.StandardError.ReadToEndAsync();
        Thread.Sleep(length);
        if (!recorder.HasExited)
        {
            recorder.Kill();
        }
        recorder.WaitForExit();
        var heard = Heard.Of(File.Exists(file) ? File.ReadAllBytes(file) : []);
        if (heard.Seconds < length.TotalSeconds / 2)
        {
            errors.Wait(TimeSpan.FromSeconds(5));
            var said = errors.IsCompletedSuccessfully ? errors.Result.Trim() : "";
            throw new InvalidOperationException(
                $"the recorder heard nothing of the sound server: {heard.Seconds:F1} s of {length.TotalSeconds:F1} s recorded; parec said: {(said.Length > 0 ? said : "nothing")}");
        }
        return heard;
    }

    private Process Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        info.Environment["PULSE_SERVER"] = Server;
        info.Environment["HOME"] = Path.Combine(_dir, "home");
        return Process.Start(info) ?? throw new InvalidOperationException($"{program} did not start.");
    }

    private static string EnsureInstalled()
    {
        var info = new ProcessStartInfo("bash") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(Path.Combine(VirtualDisplay.RepositoryRoot(), "scripts", "ensure-pulse.sh"));
        using var p = Process.Start(info) ?? throw new InvalidOperationException("bash did not start.");
        var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0 ? output : throw new InvalidOperationException($"scripts/ensure-pulse.sh failed: {output}");
    }

    public void Dispose()
    {
        try
        {
            if (!_server.HasExited)
            {
                _server.Kill();
                _server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        _server.Dispose();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A recording's loudness: the root mean square and the peak of each channel, 0 to 1 of full scale.</summary>
    public readonly record struct Heard(double LeftRms, double RightRms, double Peak, double Seconds)
    {
        public double Rms => Math.Sqrt((LeftRms * LeftRms + RightRms * RightRms) / 2);

        public static Heard Of(byte[] raw)
        {
            var frames = raw.Length / 4;
            double left = 0, right = 0, peak = 0;
            for (var i = 0; i < frames; i++)
            {
                var l = BitConverter.ToInt16(raw, i * 4) / 32768.0;
                var r = BitConverter.ToInt16(raw, i * 4 + 2) / 32768.0;
                left += l * l;
                right += r * r;
                peak = Math.Max(peak, Math.Max(Math.Abs(l), Math.Abs(r)));
            }
            return frames == 0
                ? new Heard(0, 0, 0, 0)
                : new Heard(Math.Sqrt(left / frames), Math.Sqrt(right / frames), peak, frames / (double)Rate);
        }

        public override string ToString() => $"RMS left {LeftRms:F4}, right {RightRms:F4}, peak {Peak:F3} over {Seconds:F1} s";
    }
}
