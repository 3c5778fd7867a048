/*
 * Tests coroutines: iterator methods started on a behaviour and resumed by the frames of a
 * HeadlessHost. StartRoutine runs the body at once up to its first yield, and later Steps carry it
 * on according to what it yielded: null, a timed wait, a condition, another iterator or a running
 * routine. The bodies are local functions that write to captured variables, which the tests read
 * between steps. The handle's IsDone turns true whether a routine finishes, is stopped or throws.
 */
using System.Collections;
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Core;

public class RoutineTests
{
    sealed class Host : Behaviour { }

    static Host MakeHost() => new GameObject("routines").AddComponent<Host>();

    [Fact]
    public void Routine_RunsToItsFirstYieldAtOnce_ThenOncePerFrame()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        IEnumerator Body()
        {
            log.Add($"a{Time.FrameCount}");
            yield return null;
            log.Add($"b{Time.FrameCount}");
            yield return null;
            log.Add($"c{Time.FrameCount}");
        }
        // Puts the frame count at 1, so "a1" shows that the body ran inside StartRoutine, without
        // waiting for frame 2.
        host.Step();
        var r = MakeHost().StartRoutine(Body());
        Assert.Equal(new[] { "a1" }, log);
        host.Step(3);
        Assert.Equal(new[] { "a1", "b2", "c3" }, log);
        Assert.True(r.IsDone);
    }

    [Theory]
    [InlineData(0.5f, 31)]  // 30 frames of 1/60 s reach 0.5 s; resumes on the frame after
    [InlineData(0f, 1)]
    public void WaitForSeconds_ResumesOnceTheGameTimeHasPassed(float seconds, int framesUntilDone)
    {
        using var host = new HeadlessHost();
        bool done = false;
        IEnumerator Body() { yield return new WaitForSeconds(seconds); done = true; }
        MakeHost().StartRoutine(Body());
        int frames = 0;
        // The cap of 100 makes a routine that never resumes fail the range check instead of
        // hanging the test.
        while (!done && frames < 100) { host.Step(); frames++; }
        // One frame fewer is accepted: 30 or 31 for half a second, and 0 or 1 for a zero wait,
        // where 0 would mean it finished inside StartRoutine.
        Assert.InRange(frames, framesUntilDone - 1, framesUntilDone);
    }

    [Fact]
    public void NestedRoutines_RunInsideTheirParentAndParentResumesAtOnce()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner1"); yield return null; log.Add("inner2"); }
        // Yielding an iterator runs it in place: "inner1" is logged before StartRoutine returns,
        // and "outer2" follows "inner2" in the same frame, with no frame lost on the way back.
        IEnumerator Outer() { log.Add("outer1"); yield return Inner(); log.Add("outer2"); yield return null; log.Add("outer3"); }
        MakeHost().StartRoutine(Outer());
        Assert.Equal(new[] { "outer1", "inner1" }, log);
        host.Step();
        Assert.Equal(new[] { "outer1", "inner1", "inner2", "outer2" }, log);
        host.Step();
        Assert.Equal("outer3", log[^1]);
    }

    [Fact]
    public void YieldingARoutine_WaitsForIt_AndWaitUntilPollsEachFrame()
    {
        using var host = new HeadlessHost();
        var h = MakeHost();
        bool flag = false, childDone = false, parentDone = false;
        IEnumerator Child() { yield return new WaitUntil(() => flag); childDone = true; }
        var child = h.StartRoutine(Child());
        // Yields the handle of a routine already running, so the parent waits for it without
        // starting the body again.
        IEnumerator Parent() { yield return child; parentDone = true; }
        h.StartRoutine(Parent());
        host.Step(5);
        Assert.False(childDone || parentDone);
        flag = true;
        // Two steps leave room for the parent to resume a frame after the child.
        host.Step(2);
        Assert.True(childDone);
        Assert.True(parentDone);
    }

    [Fact]
    public void StopAllRoutines_AndDeactivation_EndRoutines()
    {
        using var host = new HeadlessHost();
        var h = MakeHost();
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        var a = h.StartRoutine(Forever());
        h.StopAllRoutines();
        host.Step(3);
        // The single tick was made inside StartRoutine; the three steps after the stop add none.
        Assert.Equal(1, ticks);
        Assert.True(a.IsDone);

        // The same behaviour can start routines again after StopAllRoutines. This start makes the
        // second tick, and deactivating the object then ends the routine for good.
        var b = h.StartRoutine(Forever());
        h.GameObject.SetActive(false);
        host.Step(3);
        Assert.True(b.IsDone);
        Assert.Equal(2, ticks);
    }

    [Fact]
    public void ThrowingRoutine_IsStoppedAndReported()
    {
        using var host = new HeadlessHost(rethrow: false);
        var errors = new List<Exception>();
        World.ExceptionThrown += errors.Add;
        // The first yield moves the throw out of StartRoutine and into a frame, where the host
        // catches and reports it.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("bad step"); }
        var r = MakeHost().StartRoutine(Bad());
        host.Step(2);
        Assert.True(r.IsDone);
        Assert.Single(errors);
    }
}
