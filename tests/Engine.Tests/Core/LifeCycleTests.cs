/*
 * Pins down the order and timing of the calls a behaviour receives from creation to destruction.
 * Probe writes its calls into a journal list that several probes can share, so the order between
 * objects shows up as well as the order within one. Tests make probes with Make, step a
 * HeadlessHost, and compare the journal, clearing it between phases so that only the newest calls
 * count. The last tests cover exceptions thrown from Update, which either reach
 * World.ExceptionThrown or come out of Step.
 */
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Core;

/// <summary>Records every life-cycle call of a behaviour into a shared journal.</summary>
sealed class Probe : Behaviour
{
    /// <summary>
    /// While this is null nothing is recorded, so calls made before it is assigned leave no trace.
    /// </summary>
    public List<string>? Journal;
    public string Label = "";
    /// <summary>
    /// Runs after the call has been noted, so whatever the hook adds to the journal follows this
    /// probe's own entry.
    /// </summary>
    public Action<Probe>? OnStart;
    public Action<Probe>? OnUpdate;

    void Note(string what) => Journal?.Add($"{Label}.{what}");
    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() { Note("Start"); OnStart?.Invoke(this); }
    protected internal override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

public class LifeCycleTests
{
    /// <summary>
    /// Adds a probe, to a new object unless one is given, inside a World.Build scope. The scope
    /// holds Awake and OnEnable back until it is disposed on the way out, by which time Journal and
    /// Label are set; otherwise those first two calls would be missing from the journal.
    /// </summary>
    static Probe Make(List<string> journal, string label, GameObject? on = null)
    {
        var go = on ?? new GameObject(label);
        using (World.Build())
        {
            var p = go.AddComponent<Probe>();
            p.Journal = journal;
            p.Label = label;
            return p;
        }
    }

    [Fact]
    public void FirstFrames_FollowTheDocumentedOrder()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var a = Make(journal, "a");
        Make(journal, "b");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, journal);

        journal.Clear();
        host.Step();
        // Every pending Start runs before any Update of the frame.
        Assert.Equal(new[] { "a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, journal);

        journal.Clear();
        // Destroy only marks the object. Nothing is journalled and IsDestroyed stays false until
        // the next step, in which both probes still get their Update and LateUpdate.
        Component.Destroy(a.GameObject);
        Assert.Empty(journal);
        Assert.False(a.IsDestroyed);
        host.Step();
        // Destroy takes effect at the end of the frame, after the late updates.
        Assert.Equal(new[] { "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate", "a.OnDisable", "a.OnDestroy" }, journal);
        Assert.True(a.IsDestroyed && a.GameObject.IsDestroyed);
    }

    [Fact]
    public void BehaviourAddedDuringUpdate_StartsNextFrameBeforeItsFirstUpdate()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var spawner = Make(journal, "s");
        // Spawns once, during the second frame. The child is made without a build scope, so its
        // Awake comes before the journal is attached.
        spawner.OnUpdate = s =>
        {
            if (Time.FrameCount != 2) return;
            var child = new GameObject("late").AddComponent<Probe>();
            child.Journal = journal; child.Label = "late";
        };
        host.Step(2);
        // Drops the entries of frames 1 and 2, leaving frame 3, where the newcomer's Start
        // precedes even the older spawner's Update.
        journal.Clear();
        host.Step();
        Assert.Equal(new[] { "late.Start", "s.Update", "late.Update", "s.LateUpdate", "late.LateUpdate" }, journal);
    }

    [Fact]
    public void StartAddingABehaviour_StartsItInTheSameFrame()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var first = Make(journal, "first");
        // The new probe appears while pending Starts are being run. That pass must pick it up too,
        // so that its Update in the same frame does not come before its Start.
        first.OnStart = _ =>
        {
            var p = new GameObject("second").AddComponent<Probe>();
            p.Journal = journal; p.Label = "second";
        };
        host.Step();
        // The filter takes out the second probe's Awake and OnEnable, leaving those two calls out
        // of the comparison.
        Assert.Equal(
            new[] { "first.Awake", "first.OnEnable", "first.Start", "second.Start", "first.Update", "second.Update", "first.LateUpdate", "second.LateUpdate" },
            journal.Where(j => !j.StartsWith("second.Awake") && !j.StartsWith("second.OnEnable")));
    }

    [Fact]
    public void DisabledBehaviour_GetsNoStartOrUpdateUntilEnabled()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var p = Make(journal, "p");
        // Disabling calls OnDisable but leaves Start pending. Three frames pass without it, and it
        // runs once the probe is enabled again.
        p.Enabled = false;
        host.Step(3);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.OnDisable" }, journal);

        journal.Clear();
        p.Enabled = true;
        host.Step();
        Assert.Equal(new[] { "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate" }, journal);
    }

    [Fact]
    public void Activation_CascadesToChildren_AndAwakeWaitsForFirstActivation()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        // Must come before the probe is added: with an inactive parent, the child is inactive in
        // the hierarchy although its own flag is still on.
        parent.SetActive(false);
        Make(journal, "c", child);
        Assert.Empty(journal); // never active: not awoken
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, journal);
        journal.Clear();
        // The probe is switched off before any frame has run, so the step adds neither Start nor
        // Update. Start is still owed and appears at the end of the test, while Awake is not
        // repeated.
        parent.SetActive(false);
        host.Step();
        Assert.Equal(new[] { "c.OnDisable" }, journal);

        journal.Clear();
        child.SetActive(false);
        parent.SetActive(true);
        Assert.Empty(journal); // the child itself is still off
        child.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "c.OnEnable", "c.Start", "c.Update", "c.LateUpdate" }, journal);
    }

    [Fact]
    public void BuildScope_HoldsAwakeUntilConfigured()
    {
        using var host = new HeadlessHost();
        string? seen = null;
        // The factory sets Value after AddComponent and opens no scope of its own. Seeing
        // "configured" in Awake therefore proves that Instantiate holds Awake back until the
        // factory has returned.
        var template = new Template("T", () =>
        {
            var go = new GameObject("T");
            var c = go.AddComponent<Configured>();
            c.Value = "configured";
            return go;
        });
        Configured.AwakeSeen = v => seen = v;
        template.Instantiate();
        Assert.Equal("configured", seen);
    }

    sealed class Configured : Behaviour
    {
        /// <summary>
        /// Static because the instance is created inside the template, leaving the test no object
        /// to hook before Awake runs.
        /// </summary>
        public static Action<string?>? AwakeSeen;
        public string? Value;
        protected internal override void Awake() => AwakeSeen?.Invoke(Value);
    }

    [Fact]
    public void ExceptionInUpdate_IsReportedAndOtherBehavioursStillRun()
    {
        // With rethrow off, Step returns normally and the exception arrives only through
        // World.ExceptionThrown, so the test can see that the second probe still ran.
        using var host = new HeadlessHost(rethrow: false);
        var errors = new List<Exception>();
        World.ExceptionThrown += errors.Add;
        var journal = new List<string>();
        var bad = Make(journal, "bad");
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        Make(journal, "good");
        host.Step();
        Assert.Contains("good.Update", journal);
        Assert.Single(errors);
    }

    [Fact]
    public void HeadlessHost_RethrowsFrameExceptionsIntoTheTest()
    {
        using var host = new HeadlessHost();
        var bad = Make(new List<string>(), "bad");
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        // Assert.Throws wants the exact type, so the exception must leave Step as it was thrown,
        // not wrapped in another.
        var e = Assert.Throws<InvalidOperationException>(() => host.Step());
        Assert.Equal("boom", e.Message);
    }
}
