using System.Globalization;

namespace Orebound.Testing.Fuzzing;

/// <summary>
/// Runs generated cases of one fuzzer: case n always gets the same random numbers (seeded by the fuzzer's name and
/// n), so a failing case is reproduced by its number. The test command runs a few hundred cases of each fuzzer;
/// scripts/fuzz.sh sets OREBOUND_FUZZ_CASES for a long run, and OREBOUND_FUZZ_CASE=n runs case n alone. A case
/// that takes longer than <see cref="CaseTimeout"/> counts as a hang.
/// </summary>
public static class FuzzRun
{
    public const string CasesVariable = "OREBOUND_FUZZ_CASES";
    public const string CaseVariable = "OREBOUND_FUZZ_CASE";

    public static readonly TimeSpan CaseTimeout = TimeSpan.FromSeconds(20);

    /// <param name="name">The fuzzer's name, part of every case's seed.</param>
    /// <param name="quickCases">How many cases the test command runs.</param>
    /// <param name="check">One case: generate from the random numbers, run, and throw when the property does not hold.</param>
    public static void Cases(string name, int quickCases, Action<int, Random> check)
    {
        foreach (var n in CaseNumbers(quickCases))
        {
            var random = new Random(Seed(name, n));
            Exception? failure = null;
            // On a thread of the default stack, smaller than the program's main thread: deep recursion shows here first.
#pragma warning disable RS0030 // each case runs on a thread of its own, so a hang can be timed out
            var thread = new Thread(() =>
            {
                try
                {
                    check(n, random);
                }
                catch (Exception e)
                {
                    failure = e;
                }
            });
#pragma warning restore RS0030
            thread.Start();
            if (!thread.Join(CaseTimeout))
            {
                throw new FuzzCaseException(name, n, $"did not end within {CaseTimeout.TotalSeconds} s (a hang)", null);
            }
            if (failure != null)
            {
                throw new FuzzCaseException(name, n, failure.Message, failure);
            }
        }
    }

    private static IEnumerable<int> CaseNumbers(int quickCases)
    {
        if (int.TryParse(Environment.GetEnvironmentVariable(CaseVariable), NumberStyles.None, CultureInfo.InvariantCulture, out var one))
        {
            return new[] { one };
        }
        var count = int.TryParse(Environment.GetEnvironmentVariable(CasesVariable), NumberStyles.None, CultureInfo.InvariantCulture, out var many)
            ? many
            : quickCases;
        return Enumerable.Range(0, count);
    }

    // FNV-1a over the name, mixed with the case number: stable across runs and machines.
    private static int Seed(string name, int n)
    {
        var hash = 2166136261u;
        foreach (var c in name)
        {
            hash = (hash ^ c) * 16777619u;
        }
        return (int)(hash ^ (uint)n * 2654435761u);
    }
}

/// <summary>A generated case that broke the property, with what reproduces it.</summary>
public sealed class FuzzCaseException : Exception
{
    public FuzzCaseException(string name, int n, string what, Exception? inner)
        : base($"fuzz '{name}' case {n}: {what}\nreproduce: {FuzzRun.CaseVariable}={n} dotnet test Orebound.slnx -c Release --filter \"Category=Fuzz\"", inner)
    {
    }
}
