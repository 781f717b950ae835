/*
 * Checks how an animator picks, advances and leaves states when its controller's parameters
 * change. Most tests take the shared controller from Character, put it on an object through Spawn,
 * then set parameters and step the headless host, whose frames here last 1/60 s. A parameter
 * change takes effect when the animator is next evaluated, during a step. The step that enters a
 * state leaves it at time 0, so expected times count only the steps after it.
 */
using System.Collections;
using SpireCrowd.Platform;

namespace SpireCrowd.Platform.Tests.Animation;

public class AnimatorTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>A character's states: idle by default, selected by the int "id" or the trigger "hit".</summary>
    private static AnimatorController Character()
    {
        // AddState takes the name, the length in seconds, whether it loops, then the parameter and
        // the value that select it. The lengths all differ, so a test can recognise a state by its
        // length alone.
        var c = new AnimatorController("role");
        c.AddParameter("Blend", AnimatorControllerParameterType.Float);
        c.AddParameter("hit", AnimatorControllerParameterType.Trigger);
        c.AddState("Idle", 2f, true, "id", 0);
        c.AddState("Run", 1f, true, "id", 1);
        // Strike and Flinch do not loop and name a next state, so they move on by themselves. Die
        // has none and stays at its end.
        c.AddState("Strike", 0.8f, false, "id", 20, next: "Idle");
        c.AddState("Die", 1.5f, false, "id", 30);
        c.AddState("Flinch", 0.5f, false, "hit", 1, next: "Run");
        return c;
    }

    /// <summary>
    /// Builds the animator without stepping a frame, so the caller decides what is set before the
    /// first evaluation. Without an argument each call makes a new controller.
    /// </summary>
    private Animator Spawn(AnimatorController? controller = null)
    {
        Animator a = null!;
        host.Build(() =>
        {
            a = new GameObject("role").AddComponent<Animator>();
            a.runtimeAnimatorController = controller ?? Character();
        });
        return a;
    }

    [Theory]
    [InlineData(0, "Idle", 2f)]
    [InlineData(1, "Run", 1f)]
    [InlineData(20, "Strike", 0.8f)]
    [InlineData(30, "Die", 1.5f)]
    [InlineData(99, "Idle", 2f)]      // no state for it: the animator stays where it is
    public void TheIntParameterSelectsTheState(int id, string state, float length)
    {
        // The first step enters Idle, so the second one tests a change out of a running state. For
        // 99 the value is still stored, as the last assertion shows, though no state answers to
        // it.
        var a = Spawn();
        host.Step();
        a.SetInteger("id", id);
        host.Step();

        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(state, a.currentStateName);
        Assert.True(info.IsName(state));
        // A state answers to its bare name and to its name behind the layer prefix; the X variant
        // shows that the whole path is compared and not just its ending. The full path hash is
        // taken from the prefixed form.
        Assert.True(info.IsName("Base Layer." + state));
        Assert.False(info.IsName("Base Layer.X" + state));
        Assert.Equal(Animator.StringToHash("Base Layer." + state), info.fullPathHash);
        Assert.Equal(length, info.length);
        Assert.Equal(id, a.GetInteger("id"));
    }

    [Fact]
    public void ATriggerSelectsItsStateOnceAndIsReset()
    {
        var a = Spawn();
        host.Step();
        a.SetTrigger("hit");
        // The trigger reads as set until a step evaluates the animator, and that evaluation
        // consumes it.
        Assert.True(a.GetBool("hit"));
        host.Step();
        Assert.Equal("Flinch", a.currentStateName);
        Assert.False(a.GetBool("hit"));
        // 40 frames are about 0.67 s, past the 0.5 s of Flinch, so its next state Run has taken
        // over even though "id" is still 0.
        host.Step(40);
        Assert.Equal("Run", a.currentStateName);
    }

    /// <summary>Sets the strike in Update and reads the state length at once, in LateUpdate and at the end of the frame.</summary>
    private sealed class Striker : Component
    {
        public Animator animator = null!;
        public bool strike;
        public readonly List<string> seen = new();

        protected internal override void Update()
        {
            // The flag is cleared at once, so one request gives exactly one strike however many
            // frames follow.
            if (!strike) return;
            strike = false;
            animator.SetInteger("id", 20);
            seen.Add("update " + animator.GetCurrentAnimatorStateInfo(0).length);
            StartCoroutine(AfterFrame());
        }

        protected internal override void LateUpdate()
        {
            // The count is 1 only between the entry made in Update and this one, so this adds a
            // single reading, in the frame of the strike.
            if (seen.Count == 1) seen.Add("late " + animator.GetCurrentAnimatorStateInfo(0).length);
        }

        private IEnumerator AfterFrame()
        {
            yield return new WaitForEndOfFrame();
            seen.Add("end " + animator.GetCurrentAnimatorStateInfo(0).length);
        }
    }

    [Fact]
    public void TheLengthOfANewStateIsReadableFromTheEndOfTheFrameThatAskedForIt()
    {
        var a = Spawn();
        Striker s = null!;
        host.Build(() =>
        {
            s = new GameObject("striker").AddComponent<Striker>();
            s.animator = a;
        });
        // These frames settle the animator in Idle, whose length of 2 is what Update must still
        // read right after setting the parameter. The 0.8 in LateUpdate shows that animators are
        // evaluated between Update and LateUpdate.
        host.Step(3);
        s.strike = true;
        host.Step();
        Assert.Equal(["update 2", "late 0.8", "end 0.8"], s.seen);
    }

    /// <summary>
    /// The expected value is elapsed time times speed over length: 0.5 s at speed 0.5 in the 1 s
    /// Run gives 0.25. Speed 0 still lets the state be entered but freezes it there.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(0f, 0f)]
    public void NormalizedTimeAdvancesWithSpeedOverLength(float speed, float expected)
    {
        var a = Spawn();
        a.speed = speed;
        a.SetInteger("id", 1);
        host.Step();   // enters Run at 0
        Assert.Equal(0f, a.normalizedTime);
        host.Step(30); // half a second
        Assert.Equal(expected, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
    }

    /// <summary>
    /// Normalized time is not wrapped for a loop: 90 frames are 1.5 s of a 1 s state and read as
    /// 1.5, so the whole part counts finished passes.
    /// </summary>
    [Fact]
    public void ALoopingStateCountsPastOne()
    {
        var a = Spawn();
        a.SetInteger("id", 1);
        host.Step();
        host.Step(90);
        Assert.Equal("Run", a.currentStateName);
        Assert.Equal(1.5f, a.normalizedTime, 3);
    }

    /// <summary>
    /// A state restarts only when an evaluation finds a changed value. The first two parts
    /// therefore keep counting, 31 and then 32 frames, while the last one steps with 0 in between,
    /// which enters Idle and makes the return to Run start at 0.
    /// </summary>
    [Fact]
    public void SettingTheSameValueDoesNotRestartButComingBackDoes()
    {
        var a = Spawn();
        a.SetInteger("id", 1);
        host.Step();
        host.Step(30);
        a.SetInteger("id", 1);
        host.Step();
        Assert.Equal(31f / 60f, a.normalizedTime, 3);

        a.SetInteger("id", 0);
        a.SetInteger("id", 1);  // back before the animator looked: nothing changed for it
        host.Step();
        Assert.Equal(32f / 60f, a.normalizedTime, 3);

        a.SetInteger("id", 0);
        host.Step();
        a.SetInteger("id", 1);
        host.Step();
        Assert.Equal("Run", a.currentStateName);
        Assert.Equal(0f, a.normalizedTime);
    }

    /// <summary>
    /// 120 frames are 2 s, beyond the 1.5 s of Die, so the time must be held at exactly 1 and not
    /// run on to 1.33.
    /// </summary>
    [Fact]
    public void ANonLoopingStateHoldsItsEnd()
    {
        var a = Spawn();
        a.SetInteger("id", 30);
        host.Step();
        host.Step(120);
        Assert.Equal("Die", a.currentStateName);
        Assert.Equal(1f, a.normalizedTime);
        Assert.False(a.GetCurrentAnimatorStateInfo(0).loop);
    }

    /// <summary>
    /// "id" remains 20 throughout, so reaching Idle also shows that an unchanged value does not
    /// select Strike again after it has ended.
    /// </summary>
    [Fact]
    public void ANonLoopingStateWithANextStateGoesOnWithTheTimeLeftOver()
    {
        var a = Spawn();
        a.SetInteger("id", 20);
        host.Step();
        host.Step(30);
        Assert.Equal("Strike", a.currentStateName);
        Assert.Equal(0.5f / 0.8f, a.normalizedTime, 3);
        host.Step(30);
        // 1 s into a 0.8 s strike: 0.2 s into the 2 s idle.
        Assert.Equal("Idle", a.currentStateName);
        Assert.Equal(0.1f, a.normalizedTime, 3);
    }

    /// <summary>
    /// Run is 6 frames in, or 0.1, when the animator is disabled, and 30 more frames must not move
    /// it. The 30 set meanwhile is kept and acted on in the first step after enabling.
    /// </summary>
    [Fact]
    public void ADisabledAnimatorHoldsAndTakesParameterChangesWhenEnabledAgain()
    {
        var a = Spawn();
        a.SetInteger("id", 1);
        host.Step();
        host.Step(6);
        a.enabled = false;
        a.SetInteger("id", 30);
        host.Step(30);
        Assert.Equal("Run", a.currentStateName);
        Assert.Equal(0.1f, a.normalizedTime, 3);
        a.enabled = true;
        host.Step();
        Assert.Equal("Die", a.currentStateName);
    }

    /// <summary>
    /// No step runs here: currentState is still null, yet the state info falls back to Idle at time
    /// 0. Parameters can already be written and read. Layer 0 is the only valid index for this
    /// controller.
    /// </summary>
    [Fact]
    public void BeforeItsFirstEvaluationAnAnimatorDescribesItsDefaultState()
    {
        var a = Spawn();
        a.SetFloat("Blend", 0.75f);
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Idle"));
        Assert.Equal(0f, info.normalizedTime);
        Assert.Null(a.currentState);
        Assert.Equal(0.75f, a.blend);
        Assert.Throws<ArgumentOutOfRangeException>(() => a.GetCurrentAnimatorStateInfo(1));
    }

    /// <summary>
    /// Three writes to an unknown name must log one line, not three. Writing a float to the int
    /// "id" is reported too, with a message of its own.
    /// </summary>
    [Fact]
    public void UnknownParametersAreIgnoredWithOneWarning()
    {
        var a = Spawn();
        for (int i = 0; i < 3; i++) a.SetInteger("speedy", 3);
        a.SetFloat("id", 2f);
        host.Step();
        Assert.Equal(0, a.GetInteger("speedy"));
        Assert.Equal("Idle", a.currentStateName);
        Assert.Single(EngineLog.Recent, l => l.Contains("speedy"));
        Assert.Single(EngineLog.Recent, l => l.Contains("parameter id is a Int"));
    }

    /// <summary>
    /// The clone shares the controller but not the parameter values or the playing state, so it
    /// reads 0 and enters Idle while the source stays in Run.
    /// </summary>
    [Fact]
    public void ACloneStartsOverFromTheDefaultState()
    {
        var a = Spawn();
        a.SetInteger("id", 1);
        host.Step(10);
        var copy = EngineObject.Instantiate(a.gameObject).GetComponent<Animator>()!;
        Assert.Same(a.runtimeAnimatorController, copy.runtimeAnimatorController);
        Assert.Equal(0, copy.GetInteger("id"));
        host.Step();
        Assert.Equal("Idle", copy.currentStateName);
        Assert.Equal("Run", a.currentStateName);
    }

    /// <summary>
    /// Guards the per-frame path against garbage: any allocation on this thread inside the measured
    /// loop fails the test.
    /// </summary>
    [Fact]
    public void EvaluatingAnimatorsAndThePointerAllocatesNothing()
    {
        var animators = new List<Animator>();
        var controller = Character();
        host.Build(() =>
        {
            for (int i = 0; i < 20; i++)
            {
                var an = new GameObject("role" + i).AddComponent<Animator>();
                an.runtimeAnimatorController = controller;
                animators.Add(an);
            }
            var canvas = GameObject.CreateUI("canvas");
            canvas.AddComponent<Canvas>();
            for (int i = 0; i < 10; i++)
            {
                var w = GameObject.CreateUI("w" + i, canvas.transform);
                w.AddComponent<Image>();
                w.AddComponent<Button>();
                GameObject.CreateUI("label", w.transform).AddComponent<Text>();
            }
        });
        host.PointerDown(new System.Numerics.Vector2(540, 960));
        // Stepping whole frames first keeps one-time setup allocations out of the measurement.
        host.Step(3);
        var rt = host.Runtime;
        rt.input.BeginFrame();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 200; frame++)
        {
            // Each of the 20 animators gets a new value every 20 frames, alternating between
            // Strike and Run, so state changes are measured as well as plain advancing. Calling
            // the two systems directly leaves the rest of a frame out of the figure.
            animators[frame % 20].SetInteger("id", frame % 3 == 0 ? 20 : 1);
            rt.ui.ProcessPointer();
            rt.animators.Evaluate(1f / 60f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
