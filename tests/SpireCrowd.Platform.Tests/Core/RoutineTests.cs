/*
 * Checks when coroutines and timed calls run, and how the random generator behaves, on a headless
 * host whose frames advance only through Step. Timed supplies the routines and logs each stage
 * with the frame number, so a test compares the log with the exact frames expected. RoutineTests
 * fixes the frame time at 0.1 s, which turns delays into frame counts. RandTests keeps a host
 * alive because Rand draws from the current runtime's generator.
 */
using System.Collections;
using SpireCrowd.Platform;

namespace SpireCrowd.Platform.Tests.Core;

/// <summary>
/// A component whose routines write what they reach and in which frame; the tests read the order
/// and timing from the log.
/// </summary>
public sealed class Timed : Component
{
    public readonly List<string> log = new();

    /// <summary>
    /// Called through Invoke by its name as a string, so a rename has to be made in those strings
    /// too.
    /// </summary>
    private void Ping() => log.Add($"ping@{Time.frameCount}");

    /// <summary>
    /// Goes through a one-frame wait, a wait in game time and a wait for the end of the frame, with
    /// a log entry after each.
    /// </summary>
    public IEnumerator Frames()
    {
        log.Add($"a@{Time.frameCount}");
        yield return null;
        log.Add($"b@{Time.frameCount}");
        yield return new WaitForSeconds(0.5f);
        log.Add($"c@{Time.frameCount}");
        yield return WaitForEndOfFrame.Instance;
        log.Add($"end@{Time.frameCount}:{Time.frameCount}");
    }

    public IEnumerator Realtime()
    {
        yield return new WaitForSecondsRealtime(0.25f);
        log.Add($"real@{Time.frameCount}");
    }

    /// <summary>
    /// Yielding another enumerator runs it to its end first; the outer routine then goes on in the
    /// same frame, so both entries carry the same number.
    /// </summary>
    public IEnumerator Outer()
    {
        yield return Inner();
        log.Add($"outer@{Time.frameCount}");
    }

    private IEnumerator Inner()
    {
        yield return null;
        log.Add($"inner@{Time.frameCount}");
    }

    /// <summary>
    /// Never ends by itself, so a test has to stop it by name or deactivate its object. The first
    /// tick is logged at the start, before any step.
    /// </summary>
    public IEnumerator Forever()
    {
        while (true)
        {
            log.Add($"tick@{Time.frameCount}");
            yield return null;
        }
    }
}

public class RoutineTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private Timed timed = null!;

    /// <summary>
    /// The test framework makes a new instance for each test, so each starts at frame 0 with an
    /// empty log.
    /// </summary>
    public RoutineTests()
    {
        host.FrameTime = 0.1f;
        host.Build(() => timed = new GameObject("t").AddComponent<Timed>());
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void ARoutineRunsAtOnceThenWaitsFramesGameTimeAndTheEndOfFrame()
    {
        host.Step(); // frame 1
        timed.StartCoroutine(timed.Frames());
        Assert.Equal(["a@1"], timed.log);
        host.Step(); // started between frames, it resumes in the next one
        Assert.Equal(["a@1", "b@2"], timed.log);
        host.Step(4); // 0.4 s later: not yet
        Assert.Equal(2, timed.log.Count);
        host.Step(); // 0.5 s after b
        Assert.Equal(["a@1", "b@2", "c@7", "end@7:7"], timed.log);
    }

    [Fact]
    public void NestedRoutinesAndRealTimeWaits()
    {
        timed.StartCoroutine(timed.Outer());
        timed.StartCoroutine(timed.Realtime());
        // Game time stands still from here, yet one-frame waits still resume and real time runs
        // on: 0.25 s is first passed in frame 3, at 0.3 s.
        Time.timeScale = 0f;
        host.Step(3);
        Assert.Equal(["inner@1", "outer@1", "real@3"], timed.log);
    }

    [Fact]
    public void NamedRoutinesStopByNameAndOnDeactivation()
    {
        timed.StartCoroutine("Forever");
        host.Step(2);
        timed.StopCoroutine("Forever");
        host.Step(2);
        // One tick at the start and one for each of the two steps; the steps after the stop add
        // none.
        Assert.Equal(3, timed.log.Count);

        timed.StartCoroutine("Forever");
        host.Step();
        timed.gameObject.SetActive(false);
        // Reactivating the object must not revive routines that its deactivation ended.
        timed.gameObject.SetActive(true);
        int before = timed.log.Count;
        host.Step(3);
        Assert.Equal(before, timed.log.Count);
    }

    [Fact]
    public void RoutinesRunWithoutAHandleBehaveAsStartedOnesAndAreReusedWhenTheyEnd()
    {
        host.Step(); // frame 1
        timed.RunCoroutine("frames", timed.Frames());
        host.Step(6);
        Assert.Equal(["a@1", "b@2", "c@7", "end@7:7"], timed.log);

        // Stopped by name, ended, stopped mid-wait at the end of a frame: each one's bookkeeping goes round again.
        var runner = host.Runtime.routines;
        // Two routines run at once in each round, so the spare count must come back to two every
        // time; a higher number would mean that bookkeeping was made anew instead of reused.
        for (int i = 0; i < 3; i++)
        {
            timed.log.Clear();
            timed.RunCoroutine("forever", timed.Forever());
            timed.RunCoroutine("frames", timed.Frames());
            host.Step();
            timed.StopCoroutine("forever");
            // Together with the step before, this covers the six frames that Frames needs from its
            // start to its end.
            host.Step(6);
            Assert.Equal(2, timed.log.Count(l => l.StartsWith("tick@", StringComparison.Ordinal)));
            Assert.Contains(timed.log, l => l.StartsWith("end@", StringComparison.Ordinal));
            Assert.Equal(2, runner.SpareCount);
        }
    }

    [Fact]
    public void RoutinesPreparedAheadRunAsAnyOthersAndMoreAreMadeOnlyPastThem()
    {
        host.Step(); // frame 1
        Component.PrepareRoutines(3);
        var runner = host.Runtime.routines;
        Assert.Equal(3, runner.SpareCount);

        // Three at once take the three made ahead; a stopped one's name no longer reaches the others.
        timed.RunCoroutine("frames", timed.Frames());
        timed.RunCoroutine("forever", timed.Forever());
        timed.RunCoroutine("real", timed.Realtime());
        Assert.Equal(0, runner.SpareCount);
        host.Step();
        timed.StopCoroutine("forever");
        host.Step(6);
        // The other two routines write to the same log in between, so their entries are filtered
        // out before the order is compared.
        Assert.Equal(["a@1", "b@2", "c@7", "end@7:7"], timed.log.Where(l => !l.StartsWith("tick@", StringComparison.Ordinal) && !l.StartsWith("real@", StringComparison.Ordinal)));
        Assert.Equal(2, timed.log.Count(l => l.StartsWith("tick@", StringComparison.Ordinal)));
        Assert.Single(timed.log, l => l.StartsWith("real@", StringComparison.Ordinal));
        Assert.Equal(3, runner.SpareCount);

        // Preparing fewer than there are makes none; a fourth at once is made then.
        Component.PrepareRoutines(2);
        // The argument is the number of spares to have ready, not a number to add: three already
        // cover two.
        Assert.Equal(3, runner.SpareCount);
        // Names given to RunCoroutine are free labels, unlike the method name StartCoroutine takes
        // as a string. The three spares serve the first three routines and the fourth gets a new
        // one, which leaves four spares at the end.
        for (int i = 0; i < 4; i++) timed.RunCoroutine("forever" + i, timed.Forever());
        Assert.Equal(0, runner.SpareCount);
        host.Step();
        for (int i = 0; i < 4; i++) timed.StopCoroutine("forever" + i);
        host.Step();
        Assert.Equal(4, runner.SpareCount);
    }

    [Fact]
    public void TimedCallsFireOnceAfterTheirDelayAndCanBeCancelled()
    {
        timed.Invoke("Ping", 0.25f);
        host.Step(2);
        Assert.Empty(timed.log);
        // The call fires in the first frame at or past its delay: 0.2 s is too early for 0.25, and
        // 0.3 s in frame 3 is enough.
        host.Step();
        Assert.Equal(["ping@3"], timed.log);
        host.Step(5);
        Assert.Single(timed.log);

        timed.Invoke("Ping", 0.1f);
        Assert.True(timed.IsInvoking("Ping"));
        timed.CancelInvoke("Ping");
        host.Step(3);
        Assert.Single(timed.log);
    }

    [Fact]
    public void TimedCallsOfADestroyedComponentAreDropped()
    {
        timed.Invoke("Ping", 0.3f);
        EngineObject.Destroy(timed.gameObject);
        // Three steps reach the 0.3 s at which the call would have been due.
        host.Step(3);
        Assert.Empty(timed.log);
    }

    [Fact]
    public void AnUnknownMethodNameFailsAtTheCall()
    {
        // The name is looked up when Invoke is called, so the error comes at once and not a second
        // later.
        Assert.Throws<MissingMethodException>(() => timed.Invoke("Nope", 1f));
    }

    [Fact]
    public void FrameTimeIsClampedAndScaled()
    {
        host.FrameTime = 2f;
        Time.timeScale = 0.5f;
        host.Step();
        // The 2 s frame is first cut to the maximum and then scaled, so scaled time gets half the
        // maximum and unscaled time all of it.
        Assert.Equal(Time.maximumDeltaTime * 0.5f, Time.deltaTime, 5);
        Assert.Equal(Time.maximumDeltaTime, Time.unscaledDeltaTime, 5);
    }
}

public class RandTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void IntRangeExcludesTheUpperBoundAndYieldsTheLowerWhenEqual()
    {
        Rand.InitState(1);
        var seen = new HashSet<int>();
        // With a fixed seed the draws are the same in each run, and 2000 of them are ample to meet
        // all three values.
        for (int i = 0; i < 2000; i++) seen.Add(Rand.Range(0, 3));
        Assert.Equal([0, 1, 2], seen.Order());
        Assert.Equal(7, Rand.Range(7, 7));
    }

    [Fact]
    public void FloatRangeStaysInsideBothEnds()
    {
        Rand.InitState(2);
        for (int i = 0; i < 5000; i++) Assert.InRange(Rand.Range(-1f, 1f), -1f, 1f);
        Assert.Equal(4f, Rand.Range(4f, 4f));
    }

    /// <summary>
    /// ToArray makes the draws happen here; a lazy sequence would draw when compared, after a later
    /// seeding or from another runtime.
    /// </summary>
    private static int[] Draw(int n) => Enumerable.Range(0, n).Select(_ => Rand.Range(0, 1000)).ToArray();

    [Fact]
    public void ASeedRepeatsTheSequence()
    {
        Rand.InitState(99);
        var a = Draw(10);
        Rand.InitState(99);
        Assert.Equal(a, Draw(10));
    }

    [Fact]
    public void EachRuntimeDrawsFromItsOwnGeneratorStartedFromItsSeed()
    {
        using var temp = new TempFolder();
        // Creating a host also makes its runtime the current one, so the draws that follow come
        // from it. The hosts share one folder, which is declared before them and so disposed of
        // after them.
        HeadlessHost Seeded() => new(new PlatformSettings { DataFolder = temp.Path, LogToConsole = false, Seed = 42 });

        using var reference = Seeded();
        var twenty = Draw(20);
        using var first = Seeded();
        Assert.Equal(twenty[..10], Draw(10));

        // Another runtime drawing and being seeded leaves the first one's sequence alone.
        using var second = Seeded();
        Assert.Equal(twenty[..10], Draw(10));
        Rand.InitState(7);
        Draw(5);
        first.Runtime.MakeCurrent();
        // The first runtime goes on at its eleventh number, although another was seeded and drawn
        // from in between.
        Assert.Equal(twenty[10..], Draw(10));
    }
}
