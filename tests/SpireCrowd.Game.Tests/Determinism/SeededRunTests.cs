using System.Diagnostics;

namespace SpireCrowd.Game.Tests.Determinism;

/// <summary>
/// The benchmark's seeded run (116 roles up a 60-layer tower and through the battle) played in two fresh processes:
/// each process hashes with its own random seed and starts its clocks anew, so only a run that depends on nothing
/// but its seed ends with the same digests in both.
/// </summary>
public sealed class SeededRunTests
{
    private static readonly string BenchDll = Path.Combine(AppContext.BaseDirectory, "SpireCrowd.Game.Bench.dll");

    [Fact]
    public void A_seeded_run_ends_alike_in_two_processes()
    {
        var first = Start();
        var second = Start();
        string a = Finish(first), b = Finish(second);

        var phases = a.Split('\n').Where(l => l.StartsWith("phase=", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, phases.Count);
        Assert.All(phases, l => Assert.Matches(@"^phase=\w+ frames=[1-9]\d* digest=[0-9a-f]{16}$", l));
        Assert.Equal(a, b);
    }

    // Each switches off a part of the vector unit (or the compiler's tiers) the way another CPU lacks it: AVX2 takes
    // the fused multiply-add with it, no hardware intrinsics leaves System.Numerics and Jitter2 their scalar paths.
    public static TheoryData<string> Settings => new()
    {
        "DOTNET_EnableAVX2",
        "DOTNET_EnableHWIntrinsic",
        "DOTNET_EnableAVX",
        "DOTNET_EnableAVX512",
        "DOTNET_TieredCompilation",
    };

    private static readonly Lazy<string> plain = new(() => Finish(Start()));

    [Theory]
    [MemberData(nameof(Settings))]
    public void A_seeded_run_ends_alike_whatever_vector_unit_runs_it(string setting)
    {
        string without = Finish(Start((setting, "0")));

        Assert.Equal(plain.Value, without);
    }

    private static Process Start(params (string name, string value)[] environment)
    {
        Assert.True(File.Exists(BenchDll), BenchDll + " is missing");
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(BenchDll);
        info.ArgumentList.Add("digest");
        foreach (var (name, value) in environment) info.Environment[name] = value;
        return Process.Start(info)!;
    }

    private static string Finish(Process p)
    {
        using (p)
        {
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
            {
                p.Kill(entireProcessTree: true);
                Assert.Fail("the seeded run did not finish in 3 minutes");
            }
            Assert.True(p.ExitCode == 0, $"the seeded run failed ({p.ExitCode}): {errors.Result}");
            return output.Result.Replace("\r\n", "\n");
        }
    }
}
