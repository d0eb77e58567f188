/*
 * Checks how game time drives fixed physics steps, delayed calls and routines. Most tests take a
 * Probe in a one-object scene, step the headless host by frames of known length, and look in the
 * probe's Journal for what ran. Delays are picked to fall between two frames, so the frame on
 * which something happens is certain in spite of float rounding. Scaled time can stop or be held
 * back by the cap on physics steps, while unscaled time runs on.
 */
using System.Collections;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Timing;

namespace Kerbside.Engine.Tests.Timing;

public class ClockAndSchedulerTests
{
    /// <summary>
    /// The scene is built inside With, before it returns, so p is set by the time it is handed out.
    /// Frames last 0.1 s unless a test changes that.
    /// </summary>
    private static (Probe Probe, Kerbside.Engine.Hosting.GameEngine Engine, Kerbside.Engine.Hosting.HeadlessHost Host) OneProbe()
    {
        Probe? p = null;
        var (engine, host) = TestEngine.With(s => p = s.Create("p").AddComponent<Probe>(), frameTime: 0.1f);
        return (p!, engine, host);
    }

    [Fact]
    public void FixedStepsFollowScaledTimeAndCatchUpIsCapped()
    {
        var (p, engine, host) = OneProbe();
        host.FrameTime = 0.05f;
        host.Step(2); // 0.1 s owes five steps
        Assert.Equal(5, p.Journal.Count(j => j == "p.physics"));
        engine.Clock.TimeScale = 0f;
        host.Step(10);
        Assert.Equal(5, p.Journal.Count(j => j == "p.physics"));
        engine.Clock.TimeScale = 1f;
        // At 0.02 s a step this frame would owe 100 steps; the cap allows only a few, and the rest
        // are dropped.
        host.FrameTime = 2f; // a two-second hitch
        host.Step();
        Assert.Equal(5 + Clock.MaxFixedStepsPerFrame, p.Journal.Count(j => j == "p.physics"));
    }

    [Fact]
    public void TenHoursOfSixtiethsAddUpToTenHours()
    {
        // The totals need more than float precision. Above 32,768 neighbouring floats are 1/256 s
        // apart, so adding 1/60 to a float total would really add 4/256, about 6 percent too
        // little each frame.
        var clock = new Clock();
        const float frame = 1f / 60f;
        for (int i = 0; i < 36_000 * 60; i++) clock.Advance(frame, frame);
        // The frame length itself is a float, 1/60 rounded: the totals may differ from 36,000 by that much.
        Assert.Equal(36_000.0, clock.TimeAsDouble, 0.01);
        Assert.Equal(36_000f, clock.Time, 0.01f);
        Assert.Equal(36_000f, clock.UnscaledTime, 0.01f);
        Assert.Equal(36_000f, clock.TimeSinceSceneLoad, 0.01f);
    }

    /// <summary>
    /// Each frame here owes more steps than the cap allows, so game time must advance by the steps
    /// actually run, or delayed calls would get ahead of the physics. With five steps of 0.02 s a
    /// frame, four frames make 0.4 s, short of the 0.45 s delay, and the fifth makes 0.5 s.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1f)]
    [InlineData(0.25f, 2f)]
    [InlineData(2f, 1f)]
    public void FramesLongerThanTheCatchUpKeepGameTimeWithThePhysics(float frameTime, float timeScale)
    {
        var (p, engine, host) = OneProbe();
        engine.Clock.TimeScale = timeScale;
        p.Invoke(nameof(Probe.Ping), 0.45f);
        host.FrameTime = frameTime;
        host.Step(4);
        int steps = p.Journal.Count(j => j == "p.physics");
        Assert.Equal(4 * Clock.MaxFixedStepsPerFrame, steps);
        Assert.Equal(steps * Clock.FixedStep, engine.Clock.Time, 4);
        Assert.Equal(engine.Clock.Time, engine.Clock.TimeSinceSceneLoad, 4);
        // Unscaled time ignores both the cap and the scale: four frames of 2 s count as 8 s.
        Assert.Equal(4 * frameTime, engine.Clock.UnscaledTime, 4);
        Assert.DoesNotContain("p.ping", p.Journal);
        host.Step();
        Assert.Contains("p.ping", p.Journal);
    }

    [Fact]
    public void DelayedCallsFreezeAtTimeScaleZeroAndCancelRemovesThem()
    {
        var (p, engine, host) = OneProbe();
        p.Invoke(nameof(Probe.Ping), 0.25f);
        host.Step(2);
        engine.Clock.TimeScale = 0f;
        // Only 0.2 s of the 0.25 s have passed. These 50 frames add nothing, and the single frame
        // after them brings 0.3 s.
        host.Step(50);
        Assert.DoesNotContain("p.ping", p.Journal);
        engine.Clock.TimeScale = 1f;
        host.Step(1);
        Assert.Contains("p.ping", p.Journal);

        p.Journal.Clear();
        p.Invoke(nameof(Probe.Ping), 0.1f);
        p.Invoke(nameof(Probe.Ping), 0.3f);
        Assert.True(p.IsInvoking(nameof(Probe.Ping)));
        // Called without a name, it removes both pending calls.
        p.CancelInvoke();
        host.Step(10);
        Assert.DoesNotContain("p.ping", p.Journal);
    }

    /// <summary>
    /// If due times did not move along with the totals, a jump of +100 would set everything off at
    /// once and one of -100 would hold it back 100 s longer.
    /// </summary>
    [Theory]
    [InlineData(-100.0)]
    [InlineData(100.0)]
    public void SettingTheTotalsLeavesPendingCallsAndWaitsTheTimeTheyHadLeft(double moveBy)
    {
        var (p, engine, host) = OneProbe();
        host.Step(3);
        p.Invoke(nameof(Probe.Ping), 0.45f);
        int resumed = 0;
        IEnumerator Body()
        {
            yield return new WaitSeconds(0.45f);
            resumed++;
            yield return new WaitUnscaledSeconds(0.45f);
            resumed++;
        }
        // The body runs up to its first yield within this call, so its wait is already pending
        // when the totals are changed.
        p.StartRoutine(Body());
        var clock = engine.Clock;
        clock.SetTotals(clock.TimeAsDouble + moveBy, clock.UnscaledTimeAsDouble + moveBy, 0.0);
        host.Step(4);
        Assert.DoesNotContain("p.ping", p.Journal);
        Assert.Equal(0, resumed);
        host.Step();
        Assert.Contains("p.ping", p.Journal);
        Assert.Equal(1, resumed);
        // The unscaled wait began in the previous frame: four frames make 0.4 s, and the next one
        // passes 0.45 s.
        host.Step(4);
        Assert.Equal(1, resumed);
        host.Step();
        Assert.Equal(2, resumed);
    }

    [Fact]
    public void DelayedCallFiresOnAnInactiveObject()
    {
        var (p, _, host) = OneProbe();
        p.Invoke(nameof(Probe.Ping), 0.1f);
        // Deactivation leaves delayed calls in place, while it ends routines.
        p.Object.SetActive(false);
        host.Step(2);
        Assert.Contains("p.ping", p.Journal);
    }

    [Fact]
    public void UnknownMethodNameIsRefusedAtOnce()
    {
        var (p, _, _) = OneProbe();
        // The name is looked up when the call is made, not a second later when it falls due.
        Assert.Throws<MissingMethodException>(() => p.Invoke("NoSuchMethod", 1f));
    }

    [Fact]
    public void RoutinesWaitInGameTimeAndEndWithDeactivation()
    {
        var (p, engine, host) = OneProbe();
        var log = new List<float>();
        IEnumerator Body()
        {
            log.Add(engine.Clock.Time);
            yield return new WaitSeconds(0.25f);
            log.Add(engine.Clock.Time);
            yield return null;
            log.Add(engine.Clock.Time);
            yield return new WaitSeconds(10f);
            log.Add(-1f);
        }
        var r = p.StartRoutine(Body());
        Assert.Single(log);
        engine.Clock.TimeScale = 0f;
        host.Step(20);
        Assert.Single(log);
        engine.Clock.TimeScale = 1f;
        // With frames of 0.1 s, a wait of 0.25 s ends on the third frame, at 0.3 s; the frozen
        // frames before did not count.
        host.Step(3);
        Assert.Equal(2, log.Count);
        Assert.InRange(log[1], 0.29f, 0.31f);
        host.Step();
        Assert.Equal(3, log.Count);
        p.Object.SetActive(false);
        // Activating the object again does not revive the routine. The 200 frames that follow last
        // 20 s, longer than its 10 s wait, so a living routine would have logged -1.
        p.Object.SetActive(true);
        host.Step(200);
        Assert.Equal(3, log.Count);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void RoutineEndsWhenItsObjectIsDestroyed()
    {
        var (p, _, host) = OneProbe();
        int resumed = 0;
        IEnumerator Body() { while (true) { yield return null; resumed++; } }
        p.StartRoutine(Body());
        host.Step(3);
        Assert.Equal(3, resumed);
        p.Object.Destroy(); // leaves at the end of the next frame, which still resumes it once
        host.Step(5);
        Assert.Equal(4, resumed);
    }

    /// <summary>
    /// Tick adds 1 and Tock adds 10, so one number shows which of them ran and how often.
    /// </summary>
    private sealed class Tally : Component
    {
        public int Calls;

        public void Tick() => Calls++;

        public void Tock() => Calls += 10;
    }

    [Fact]
    public void DelayedCallsAllocateNothingOnceTheirMethodIsKnown()
    {
        Tally t = null!;
        var (_, host) = TestEngine.With(s => t = s.Create("t").AddComponent<Tally>(), frameTime: 0.1f);
        // Makes one Tick per round: the cancel removes the first two calls, and the third, due
        // after 0.05 s, fires in the 0.1 s frame.
        void Round()
        {
            t.Invoke(nameof(Tally.Tick), 0.05f);
            t.Invoke(nameof(Tally.Tick), 10f);
            t.CancelInvoke(nameof(Tally.Tick));
            t.Invoke(nameof(Tally.Tick), 0.05f);
            host.Step();
        }
        // These rounds let one-time allocations, such as the method lookup, happen before
        // measuring. The counter covers this thread only.
        for (int i = 0; i < 5; i++) Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Five rounds of warming up and 50 measured ones.
        Assert.Equal(55, t.Calls);

        // A method looked up ahead (as a component does when it starts) is called later for the first time at no cost.
        t.PrepareInvoke(nameof(Tally.Tock));
        before = GC.GetAllocatedBytesForCurrentThread();
        // Tock has not run yet, so this first call stays free of allocation only because its
        // lookup was done beforehand.
        t.Invoke(nameof(Tally.Tock), 0.05f);
        host.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(65, t.Calls);
    }
}
