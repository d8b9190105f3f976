/*
 * Checks when component hooks run, how scenes replace each other, and that the tree stays
 * consistent when hooks change it. Most tests give Recorder components a shared log, change the
 * tree or advance frames, and compare the log with the expected order. Waking and enabling happen
 * as soon as a component is on an active node attached to a host, while Start and Update wait for
 * a frame. The later classes cover hooks that need the host while leaving it, destroy a sibling,
 * or remove their own node.
 */
using Scopa.Engine.Hosting;
using Scopa.Engine.Scene;

namespace Scopa.Engine.Tests;

/// <summary>Records every hook it hears into a shared log.</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// Replaceable, so that several recorders can write into one list and the order between them
    /// can be checked.
    /// </summary>
    public List<string> Log = new();
    public string Id = "";
    private void Add(string hook) => Log.Add(Id + ":" + hook);
    protected internal override void Awake() => Add("awake");
    protected internal override void OnEnable() => Add("enable");
    protected internal override void Start() => Add("start");
    protected internal override void Update() => Add("update");
    protected internal override void OnDisable() => Add("disable");
    protected internal override void OnDestroy() => Add("destroy");
}

public class LifecycleTests
{
    [Fact]
    public void HooksRunInOrderAcrossFrames()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var n = new Node("n", host.Root);
        n.AddComponent(new Recorder { Log = log, Id = "r" });
        Assert.Equal(new[] { "r:awake", "r:enable" }, log);
        host.AdvanceFrames(2);
        // Start comes in the first frame, just before that frame's Update, and is not repeated in
        // the second.
        Assert.Equal(new[] { "r:awake", "r:enable", "r:start", "r:update", "r:update" }, log);
        log.Clear();
        n.SetActive(false);
        host.AdvanceFrames(1);
        n.SetActive(true);
        host.AdvanceFrames(1);
        // Start runs once only; awake too.
        Assert.Equal(new[] { "r:disable", "r:enable", "r:update" }, log);
        log.Clear();
        n.Destroy();
        host.AdvanceFrames(1);
        Assert.Equal(new[] { "r:disable", "r:destroy" }, log);
        Assert.True(n.IsDestroyed);
        Assert.Null(host.Find("n"));
    }

    [Fact]
    public void ComponentsOnHiddenNodesWaitUntilShown()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var panel = new Node("panel", host.Root);
        panel.SetActive(false);
        var inner = new Node("inner", panel);
        inner.AddComponent(new Recorder { Log = log, Id = "inner" });
        host.AdvanceFrames(1);
        Assert.Empty(log);
        Assert.False(inner.ActiveInHierarchy);
        panel.SetActive(true);
        Assert.True(inner.ActiveInHierarchy);
        // Showing the parent wakes the inner component within the SetActive call; no frame has run
        // since.
        Assert.Equal(new[] { "inner:awake", "inner:enable" }, log);
        // A node destroyed before it was ever shown hears no destroy (it never woke).
        var never = new Node("never", panel);
        never.SetActive(false);
        never.AddComponent(new Recorder { Log = log, Id = "never" });
        never.Destroy();
        Assert.DoesNotContain(log, l => l.StartsWith("never"));
    }

    [Fact]
    public void DetachedNodesWakeWhenAttached()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var n = new Node("n");
        n.AddComponent(new Recorder { Log = log, Id = "r" });
        Assert.Empty(log);
        n.SetParent(host.Root);
        Assert.Equal(new[] { "r:awake", "r:enable" }, log);
        n.SetParent(null);
        // Taking a node out of the tree disables its components but does not destroy them, so the
        // last entry is a disable.
        Assert.Equal("r:disable", log[^1]);
    }

    [Fact]
    public void DisablingAComponentStopsItsUpdates()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var r = new Node("n", host.Root).AddComponent(new Recorder { Log = log, Id = "r" });
        host.AdvanceFrames(1);
        log.Clear();
        r.Enabled = false;
        host.AdvanceFrames(3);
        // The disable is logged once, and none of the three frames adds an update.
        Assert.Equal(new[] { "r:disable" }, log);
    }

    private sealed class Thrower : Component
    {
        public int Updates;
        protected internal override void Update() { Updates++; throw new InvalidOperationException("boom"); }
    }

    [Fact]
    public void AnExceptionInOneComponentDoesNotStopTheLoop()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var t = new Node("bad", host.Root).AddComponent<Thrower>();
        new Node("good", host.Root).AddComponent(new Recorder { Log = log, Id = "g" });
        host.AdvanceFrames(3);
        // A component that throws is not switched off; it is called again in each frame, and the
        // recorder after it still gets its three updates.
        Assert.Equal(3, t.Updates);
        Assert.Equal(3, log.Count(l => l == "g:update"));
    }

    [Fact]
    public void ScenesReplaceEachOtherButKeepSurvivors()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        // The builder only creates nodes here. Waking is put off until it returns, so hooks can
        // rely on the whole scene being there.
        host.Scenes.Register("menu_scene", ctx =>
        {
            var can = new Node("can", ctx.Root);
            can.AddComponent(new Recorder { Log = log, Id = "menu" });
            // Built first, woken after the whole scene exists.
            Assert.DoesNotContain(log, l => l.StartsWith("menu"));
            // KeepAcrossLoads is what lets this node outlive the load of level1 below, while "can"
            // from the same scene is destroyed.
            new Node("ads", ctx.Root) { KeepAcrossLoads = true }.AddComponent(new Recorder { Log = log, Id = "ads" });
        });
        host.Scenes.Register("level1", ctx => new Node("table", ctx.Root).AddComponent(new Recorder { Log = log, Id = "level" }));
        host.Scenes.Load("menu_scene");
        Assert.Equal(new[] { "menu:awake", "menu:enable", "ads:awake", "ads:enable" }, log);
        Assert.NotNull(host.Find("can"));
        log.Clear();

        // Loading from inside a frame happens at its end.
        var trigger = new Node("trigger", host.Root).AddComponent<LoadOnUpdate>();
        trigger.Scene = "level1";
        // The load asked for in Update takes place before this call returns, so the new scene can
        // be checked at once.
        host.AdvanceFrames(1);
        Assert.Equal("level1", host.Scenes.Current);
        Assert.Null(host.Find("can"));
        // The trigger was added straight to the root, not by a scene builder, and a load still
        // removes it because it is not marked to be kept.
        Assert.Null(host.Find("trigger"));
        Assert.NotNull(host.Find("ads"));
        Assert.NotNull(host.Find("table"));
        Assert.Contains("menu:destroy", log);
        Assert.DoesNotContain("ads:destroy", log);
        Assert.Throws<ArgumentException>(() => host.Scenes.Load("nowhere"));
    }

    [Fact]
    public void LoadsHeldBackBuildOnlyTheLastSceneOnceWhenReleased()
    {
        var host = new HeadlessHost();
        var built = new List<string>();
        foreach (var name in new[] { "menu_scene", "gallery", "level1" })
            host.Scenes.Register(name, ctx => { built.Add(ctx.Name); new Node(ctx.Name + "_root", ctx.Root); });
        // Holds nest: loads stay back until the last hold is released. A later request replaces
        // the waiting one, so menu_scene is never built.
        var outer = host.Scenes.HoldLoads();
        host.Scenes.Load("menu_scene");
        // The inner hold ends with this statement, after its load was asked for.
        using (host.Scenes.HoldLoads()) host.Scenes.Load("gallery");
        Assert.Empty(built); // the outer hold still stands
        Assert.Equal("gallery", host.Scenes.PendingLoad);
        outer.Dispose();
        outer.Dispose(); // a second release changes nothing
        // Releasing the outer hold builds the waiting scene right away, without a frame.
        Assert.Equal(new[] { "gallery" }, built);
        Assert.Equal("gallery", host.Scenes.Current);
        Assert.Null(host.Find("menu_scene_root"));
        // Released, loads between frames are immediate again.
        host.Scenes.Load("level1");
        Assert.Equal(new[] { "gallery", "level1" }, built);
    }

    private sealed class LoadOnUpdate : Component
    {
        public string Scene = "";
        public bool AfterLoadCall;
        protected internal override void Update()
        {
            Host.Scenes.Load(Scene);
            // Read after the Load call returns: during a frame the load is put off, so the
            // component is still alive here.
            AfterLoadCall = !IsDestroyed; // the caller finishes its hook before the load
        }
    }

    [Fact]
    public void ServicesHangOffTheHost()
    {
        var host = new HeadlessHost();
        host.Services.Set(new List<int> { 1 });
        // Services are looked up by their type. TryGet answers null for a missing one, while Get
        // throws, so use Get only where the service must exist.
        Assert.Equal(1, host.Services.Get<List<int>>()[0]);
        Assert.Null(host.Services.TryGet<string>());
        Assert.Throws<InvalidOperationException>(() => host.Services.Get<string>());
    }
}

public class DetachTests
{
    private sealed class NeedsHost : Component
    {
        /// <summary>
        /// Starts at -1, a value the clock does not give, so a hook that never ran cannot pass for
        /// one that read the time.
        /// </summary>
        public double SeenAt = -1;
        protected internal override void OnDisable() => SeenAt = Time.Time;
    }

    [Fact]
    public void ANodeTakenOutOfTheTreeStillSeesItsHostWhileHidden()
    {
        var host = new HeadlessHost();
        // Moves the clock off zero first, so the time the hook reads is a real one.
        host.Advance(1);
        var n = new Node("n", host.Root);
        var c = n.AddComponent<NeedsHost>();
        // The disable hook must run before the link to the host is cut, because it reads the time
        // through it; only afterwards is Host null.
        n.SetParent(null);
        Assert.Equal(host.Clock.Time, c.SeenAt, 6);
        Assert.Null(n.Host);
        Assert.False(n.ActiveInHierarchy);
    }
}

public class ReentrantHookTests
{
    private sealed class DestroysSibling : Component
    {
        public string Victim = "";
        /// <summary>
        /// Runs while the panel is still walking its children to wake them, so the list changes
        /// under the walk.
        /// </summary>
        protected internal override void OnEnable() => Node.Parent!.Find(Victim)?.Destroy();
    }

    private sealed class Counter : Component
    {
        public int Enables;
        protected internal override void OnEnable() => Enables++;
    }

    [Fact]
    public void AHookThatDestroysASiblingLeavesTheOthersConsistent()
    {
        var host = new HeadlessHost();
        var panel = new Node("panel", host.Root);
        // Hidden while it is built, so that all three children wake in one walk when the panel is
        // shown.
        panel.SetActive(false);
        var b = new Node("b", panel);
        var bc = b.AddComponent<Counter>();
        b.GetComponent<Counter>()!.Enabled = false; // b wakes with nothing to enable
        var a = new Node("a", panel);
        a.AddComponent(new DestroysSibling { Victim = "b" }); // removes an earlier sibling mid-walk
        var c = new Node("c", panel);
        var cc = c.AddComponent<Counter>();
        panel.SetActive(true);
        Assert.True(b.IsDestroyed);
        Assert.Equal(0, bc.Enables);
        Assert.True(c.ActiveInHierarchy);
        // Removing b moves c one place forward in the child list. The walk must neither skip c nor
        // enable it twice, so the count has to be exactly 1.
        Assert.Equal(1, cc.Enables);
    }
}

public class ComponentRemovalTests
{
    [Fact]
    public void RemovingWidgetsUndoesWhatTheyDidToTheirNodeEvenBeforeTheyWoke()
    {
        var host = new HeadlessHost();
        var n = new Node("panel", host.Root);
        // On a hidden node nothing wakes, so the clean-up cannot depend on a hook that only
        // follows waking.
        n.SetActive(false);
        var group = n.AddComponent(new Widgets.CanvasGroup { Alpha = 0, BlocksHits = false });
        var mask = n.AddComponent<Widgets.RectMask>();
        var toggleGroup = n.AddComponent<Widgets.ToggleGroup>();
        var toggle = n.AddComponent(new Widgets.Toggle());
        // Joining a group puts the toggle in the group's list, which must be empty again once the
        // toggle is destroyed.
        toggle.Group = toggleGroup;
        group.Destroy();
        mask.Destroy();
        toggle.Destroy();
        Assert.Null(n.Group);
        Assert.False(n.ClipsChildren);
        Assert.Empty(toggleGroup.Toggles);
    }
}

public class SelfRemovalTests
{
    /// <summary>The first one registers itself with the host; a later twin removes its own node at once.</summary>
    private sealed class OneOnly : Component
    {
        public int Updates;
        protected internal override void Awake()
        {
            // Whoever wakes first becomes the service, so the order of building decides which one
            // survives.
            if (Host.Services.TryGet<OneOnly>() is null) Host.Services.Set(this);
            else Node.Destroy();
        }
        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void AComponentMayDestroyItsOwnNodeInAwake()
    {
        var host = new HeadlessHost();
        host.Scenes.Register("s", ctx =>
        {
            new Node("first", ctx.Root) { KeepAcrossLoads = true }.AddComponent<OneOnly>();
            var twin = new Node("twin", ctx.Root);
            twin.AddComponent<OneOnly>();
            // Sits below the twin, so it goes when the twin destroys its node, in the middle of
            // waking the scene.
            new Node("child", twin).AddComponent<OneOnly>();
        });
        host.Scenes.Load("s");
        host.AdvanceFrames(2);
        Assert.Null(host.Find("twin"));
        Assert.Equal(2, host.Services.Get<OneOnly>().Updates);
        // The second load builds another "first", which finds the service taken and removes
        // itself. The kept one gets one more update, 2 + 1 = 3, and a single "first" is left under
        // the root.
        host.Scenes.Load("s"); // the survivor stays the one
        host.AdvanceFrames(1);
        Assert.Single(host.Root.Children, n => n.Name == "first");
        Assert.Equal(3, host.Services.Get<OneOnly>().Updates);
    }
}
