using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.GameFlow;

public sealed class CodeWarmupTests
{
    [Fact]
    public async Task The_engine_physics_and_game_code_compiles_ahead_without_a_fault_and_only_once()
    {
        var first = CodeWarmup.Start(typeof(GameScenes).Assembly);
        var again = CodeWarmup.Start(typeof(GameScenes).Assembly);

        Assert.Same(first, again);
        // A fault in the walk would throw here.
        await first.WaitAsync(TimeSpan.FromMinutes(2));
        // Thousands of methods across the three assemblies; a walk that stopped early would leave most of them.
        Assert.True(CodeWarmup.prepared > 1000, $"{CodeWarmup.prepared} methods prepared");
    }
}
