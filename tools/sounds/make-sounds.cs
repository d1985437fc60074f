// Makes the game's sounds: every one is synthesised here from sine waves, noise and envelopes, so the files under
// content/sounds are ours and can be made again at any time. Run from the repository root:
//
//     dotnet run tools/sounds/make-sounds.cs [output-folder]
//
// The output is the same on every run (the noise has a fixed seed). 22,050 samples a second, 16-bit mono WAV.

using System.Text;

const int Rate = 22050;
var output = args.Length > 0 ? args[0] : Path.Combine("content", "sounds");
Directory.CreateDirectory(output);

var noise = new Noise(0x0AB0_05);

// The pick meets rock: a click, a short gritty burst and a low knock.
Write("strike", Mix(0.20,
    t => Click(t, 0.004) * 0.8,
    t => noise.Low(0.35) * Decay(t, 0.045) * 0.7,
    t => Tone(t, 170) * Decay(t, 0.07) * 0.6));

// A block loses a stage: crunching grains of rock.
Write("crack", Mix(0.30,
    t => noise.Low(0.25) * Grains(t, new[] { 0.0, 0.035, 0.08, 0.14 }, 0.05) * 0.9,
    t => Tone(t, 110 - 60 * t) * Decay(t, 0.09) * 0.5));

// An item reaches the miner: a bright upward blip.
Write("pickup", Mix(0.09,
    t => Tone(t, Sweep(t, 0.09, 880, 1480)) * Attack(t, 0.004) * Decay(t, 0.035) * 0.55));

// A bonus picked up: a rising arpeggio with a bell's overtone.
Write("bonus", Mix(0.55,
    t => Notes(t, new[] { 523.25, 659.25, 783.99, 1046.5 }, 0.075, 0.25) * 0.5));

// Something bought: two coin notes, the second ringing on.
Write("purchase", Mix(0.45,
    t => Bell(t, 987.77) * Window(t, 0.0, 0.09) * 0.5,
    t => Bell(t - 0.08, 1318.5) * Decay(t - 0.08, 0.14) * Step(t - 0.08) * 0.55));

// A bomb goes off: a deep thump under a long roar that darkens as it fades.
Write("blast", Mix(1.10,
    t => Tone(t, Sweep(t, 0.5, 75, 38)) * Decay(t, 0.22) * 0.9,
    t => noise.Low(0.6 - 0.5 * Math.Min(1, t / 0.8)) * Attack(t, 0.006) * Decay(t, 0.3) * 0.8));

// A popup appears: a soft falling pop.
Write("popup", Mix(0.10,
    t => Tone(t, Sweep(t, 0.1, 640, 320)) * Attack(t, 0.003) * Decay(t, 0.035) * 0.5));

// The way out opens: a rising fanfare of three bell notes, the last ringing on over its fifth.
Write("gate", Mix(1.20,
    t => Bell(t, 523.25) * Window(t, 0.0, 0.14) * 0.45,
    t => Bell(t - 0.14, 659.25) * Window(t - 0.14, 0.0, 0.14) * Step(t - 0.14) * 0.45,
    t => (Bell(t - 0.28, 783.99) + Bell(t - 0.28, 1174.66) * 0.5) * Decay(t - 0.28, 0.32) * Step(t - 0.28) * 0.5));

// The five haptic patterns, each with the shape of its shake: a tick, a knock, a buzz, two warnings, three taps.
Write("haptic-light", Mix(0.05, t => Click(t, 0.003) * 0.4 + Tone(t, 2100) * Decay(t, 0.012) * 0.3));
Write("haptic-medium", Mix(0.14, t => Tone(t, 260) * Decay(t, 0.045) * 0.7 + Click(t, 0.004) * 0.3));
Write("haptic-vibrate", Mix(0.42, t => Buzz(t, 118) * Window(t, 0.0, 0.4) * 0.35));
Write("haptic-warning", Mix(0.46,
    t => Tone(t, 440) * Window(t, 0.0, 0.16) * 0.45,
    t => Tone(t, 392) * Window(t, 0.26, 0.42) * 0.45));
Write("haptic-success", Mix(0.40, t => Notes(t, new[] { 659.25, 880.0, 1174.66 }, 0.12, 0.1) * 0.45));

Console.WriteLine($"sounds written to {Path.GetFullPath(output)}");

// ---- Building blocks ----

static double Tone(double t, double hz) => t < 0 ? 0 : Math.Sin(2 * Math.PI * hz * t);

static double Buzz(double t, double hz) => Math.Tanh(3 * Tone(t, hz)) * 0.8 + Tone(t, hz * 2) * 0.2;

static double Bell(double t, double hz) => t < 0 ? 0 : Tone(t, hz) * 0.7 + Tone(t, hz * 2.76) * 0.2 * Math.Exp(-t / 0.05) + Tone(t, hz * 5.4) * 0.1 * Math.Exp(-t / 0.02);

static double Decay(double t, double tau) => t < 0 ? 0 : Math.Exp(-t / tau);

static double Attack(double t, double seconds) => t < 0 ? 0 : Math.Min(1, t / seconds);

static double Step(double t) => t < 0 ? 0 : 1;

static double Click(double t, double seconds) => t < 0 || t > seconds ? 0 : Math.Sin(Math.PI * t / seconds);

// Held between two moments, with 8 ms ramps so it does not click.
static double Window(double t, double from, double to)
    => t < from || t > to ? 0 : Math.Min(1, Math.Min((t - from) / 0.008, (to - t) / 0.008));

static double Sweep(double t, double length, double from, double to) => from + (to - from) * Math.Min(1, t / length);

// Each note starts at its slot, rings with a short decay.
static double Notes(double t, double[] hz, double every, double ring)
{
    var sum = 0.0;
    for (var i = 0; i < hz.Length; i++)
    {
        var u = t - i * every;
        sum += Bell(u, hz[i]) * Attack(u, 0.004) * Decay(u, ring * 0.35);
    }
    return sum;
}

static double Grains(double t, double[] starts, double tau)
{
    var sum = 0.0;
    foreach (var s in starts)
    {
        sum += Attack(t - s, 0.002) * Decay(t - s, tau * 0.4);
    }
    return Math.Min(1, sum);
}

static float[] Mix(double seconds, params Func<double, double>[] parts)
{
    var samples = new float[(int)(seconds * Rate)];
    for (var i = 0; i < samples.Length; i++)
    {
        var t = i / (double)Rate;
        var v = 0.0;
        foreach (var part in parts)
        {
            v += part(t);
        }
        // A 5 ms fade at the end, so every sound stops cleanly.
        var tail = (samples.Length - i) / (Rate * 0.005);
        samples[i] = (float)(Math.Tanh(v) * Math.Min(1, tail));
    }
    return samples;
}

void Write(string name, float[] samples)
{
    var path = Path.Combine(output, name + ".wav");
    using var file = new BinaryWriter(File.Create(path));
    var dataBytes = samples.Length * 2;
    file.Write(Encoding.ASCII.GetBytes("RIFF"));
    file.Write(36 + dataBytes);
    file.Write(Encoding.ASCII.GetBytes("WAVE"));
    file.Write(Encoding.ASCII.GetBytes("fmt "));
    file.Write(16);
    file.Write((short)1);      // PCM
    file.Write((short)1);      // mono
    file.Write(Rate);
    file.Write(Rate * 2);      // bytes per second
    file.Write((short)2);      // bytes per frame
    file.Write((short)16);     // bits per sample
    file.Write(Encoding.ASCII.GetBytes("data"));
    file.Write(dataBytes);
    foreach (var s in samples)
    {
        file.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32000));
    }
}

// White noise with a one-pole low-pass: brightness 1 is raw, lower is darker.
sealed class Noise(uint seed)
{
    private uint _state = seed == 0 ? 1u : seed;
    private double _low;

    public double Low(double brightness)
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        var white = _state / (double)uint.MaxValue * 2 - 1;
        var k = Math.Clamp(brightness, 0.02, 1);
        _low += (white - _low) * k;
        return _low * (1.5 / Math.Sqrt(k));
    }
}
