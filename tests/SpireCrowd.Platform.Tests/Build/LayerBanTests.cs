using System.Diagnostics;

namespace SpireCrowd.Platform.Tests.Build;

/// <summary>
/// The bans the game and the engine build under (build/Bans.props), each shown failing: a small project builds one
/// sample file per banned use against the same props and references the game has, and each file must fail with its
/// named error, while a file using what the engine offers instead builds clean. Host code kept off the window
/// library alone (build/WindowBan.props) fails on the window and nothing else.
/// </summary>
public sealed class LayerBanTests(LayerBanTests.GameBans build, LayerBanTests.WindowBan windowOnly)
    : IClassFixture<LayerBanTests.GameBans>, IClassFixture<LayerBanTests.WindowBan>
{
    private static readonly (string file, string body)[] Samples =
    [
        ("Random", "new System.Random(7).Next()"),
        ("Now", "System.DateTime.Now.Ticks"),
        ("UtcNow", "System.DateTime.UtcNow.Ticks"),
        ("OffsetNow", "System.DateTimeOffset.UtcNow.Ticks"),
        ("Stopwatch", "System.Diagnostics.Stopwatch.GetTimestamp()"),
        ("Thread", "new System.Threading.Thread(() => { }).ManagedThreadId"),
        ("TaskRun", "System.Threading.Tasks.Task.Run(() => 1).Id"),
        ("ThreadPool", "System.Threading.ThreadPool.ThreadCount"),
        ("Window", "Raylib_cs.Raylib.GetScreenWidth()"),
        ("Jitter", "new Jitter2.World().RigidBodies.Count"),
        ("Allowed", "SpireCrowd.Platform.Rand.Range(0, 3) + SpireCrowd.Platform.Time.deltaTime"),
    ];

    [Theory]
    [InlineData("Random", "RS0030", "'Random'")]
    [InlineData("Now", "RS0030", "'DateTime.Now'")]
    [InlineData("UtcNow", "RS0030", "'DateTime.UtcNow'")]
    [InlineData("OffsetNow", "RS0030", "'DateTimeOffset.UtcNow'")]
    [InlineData("Stopwatch", "RS0030", "'Stopwatch'")]
    [InlineData("Thread", "RS0030", "'Thread'")]
    [InlineData("TaskRun", "RS0030", "'Task.Run<TResult>(Func<TResult>)'")]
    [InlineData("ThreadPool", "RS0030", "'ThreadPool'")]
    [InlineData("Window", "RS0030", "'Raylib_cs'")]
    // The engine's reference keeps Jitter2's compile assets to itself: above it the name does not exist.
    [InlineData("Jitter", "CS0246", "'Jitter2'")]
    public void A_banned_use_fails_the_build_with_its_named_error(string file, string code, string symbol)
    {
        var errors = build.ErrorsIn(file);
        Assert.True(errors.Any(e => e.Contains($"error {code}", StringComparison.Ordinal) && e.Contains(symbol, StringComparison.Ordinal)),
            $"{file}.cs did not fail with {code} naming {symbol}:\n{string.Join('\n', errors)}\n{build.Output}");
    }

    [Fact]
    public void What_the_engine_offers_instead_builds_clean()
    {
        Assert.Empty(build.ErrorsIn("Allowed"));
        Assert.NotEqual(0, build.ExitCode);
    }

    [Fact]
    public void The_window_ban_alone_stops_the_window_library_and_nothing_else()
    {
        Assert.Contains(windowOnly.ErrorsIn("Window"), e => e.Contains("error RS0030", StringComparison.Ordinal) && e.Contains("'Raylib_cs'", StringComparison.Ordinal));
        foreach (var (file, _) in Samples)
            if (file is not "Window" and not "Jitter") Assert.Empty(windowOnly.ErrorsIn(file));
    }

    public sealed class GameBans() : SampleBuild("Bans.props");

    public sealed class WindowBan() : SampleBuild("WindowBan.props");

    /// <summary>The sample project against one props file of build/, built once for the class.</summary>
    public abstract class SampleBuild : IDisposable
    {
        private readonly TempFolder folder = new("bans");

        public string Output { get; }
        public int ExitCode { get; }

        protected SampleBuild(string props)
        {
            string root = RepositoryRoot();
            File.WriteAllText(folder.File("Sample.csproj"), $"""
                <Project Sdk="Microsoft.NET.Sdk">
                  <Import Project="{root}/build/{props}" />
                  <PropertyGroup>
                    <TargetFramework>net10.0</TargetFramework>
                    <Nullable>enable</Nullable>
                    <TreatWarningsAsErrors>true</TreatWarningsAsErrors>
                  </PropertyGroup>
                  <ItemGroup>
                    <ProjectReference Include="{root}/src/SpireCrowd.Platform/SpireCrowd.Platform.csproj" />
                    <PackageReference Include="Raylib-cs" Version="7.0.2" />
                  </ItemGroup>
                </Project>
                """);
            foreach (var (file, body) in Samples)
                File.WriteAllText(folder.File(file + ".cs"), $"internal static class {file}Sample {{ internal static object Use() => {body}; }}\n");

            // The engine is already built: only the sample is compiled, and no build server outlives the test.
            var info = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = folder.Path,
            };
            foreach (var a in new[] { "build", "-c", "Release", "-nodeReuse:false", "-p:UseSharedCompilation=false", "-p:BuildProjectReferences=false", "-clp:NoSummary" })
                info.ArgumentList.Add(a);
            foreach (var key in info.Environment.Keys.Where(k => k.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase)).ToList())
                info.Environment.Remove(key);
            using var p = Process.Start(info)!;
            var error = p.StandardError.ReadToEndAsync();
            Output = p.StandardOutput.ReadToEnd() + error.Result;
            if (!p.WaitForExit(240_000)) p.Kill(entireProcessTree: true);
            ExitCode = p.HasExited ? p.ExitCode : -1;
        }

        /// <summary>The error lines the build gave for <paramref name="file"/>.cs.</summary>
        public List<string> ErrorsIn(string file) =>
            Output.Split('\n').Where(l => l.Contains($"{file}.cs(", StringComparison.Ordinal) && l.Contains(" error ", StringComparison.Ordinal)).ToList();

        private static string RepositoryRoot()
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "SpireCrowd.sln"))) return dir.FullName;
            throw new InvalidOperationException("the tests run outside the repository");
        }

        public void Dispose() => folder.Dispose();
    }
}
