/*
 * Checks the order in which scene objects and their components are woken, enabled, started,
 * updated, paused and destroyed, and how objects are cloned and placed under a parent. Most tests
 * attach probes that write to one shared log, step the headless host and compare the whole log, so
 * an extra or misplaced call fails as surely as a missing one. The number after "@" is the host's
 * frame, counted from 1 and advancing even while a component is inactive. Tests clear the log once
 * the setup calls no longer matter.
 */
using Calmora.Platform;

namespace Calmora.Tests.Platform;

public sealed class LifecycleTests
{
    private readonly HeadlessHost host = new();
    private readonly List<string> log = [];

    private Probe Attach(SceneObject obj, string tag = "p")
    {
        // The log and tag are set before the probe is added, because adding it to an active object
        // runs Awake and OnEnable at once and both write to the log.
        var probe = new Probe { LogLines = log, Tag = tag };
        return obj.AddComponent(probe);
    }

    [Fact]
    public void AwakeAndEnableRunOnAddStartBeforeFirstUpdate()
    {
        var obj = new SceneObject(host.Scene, "a");
        Attach(obj);
        Assert.Equal(["p.Awake", "p.OnEnable"], log);
        host.Steps(2);
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start@1", "p.Update@1", "p.Update@2"], log);
    }

    [Fact]
    public void InactiveObjectDefersAwakeUntilFirstActivation()
    {
        var obj = new SceneObject(host.Scene, "a");
        obj.SetActive(false);
        Attach(obj);
        // This frame passes while the object is inactive, which is why Start and the first Update
        // are later noted in frame 2.
        host.Step();
        Assert.Empty(log);
        obj.SetActive(true);
        host.Step();
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start@2", "p.Update@2"], log);
    }

    [Fact]
    public void AComponentNeverWokenIsNotToldOfItsDestruction()
    {
        var obj = new SceneObject(host.Scene, "a");
        obj.SetActive(false);
        Attach(obj);
        // Awake never ran, so there is nothing for OnDestroy to undo and the log must stay empty.
        obj.Destroy();
        host.Step();
        Assert.Empty(log);
        Assert.Null(host.Scene.FindComponent<Probe>());
    }

    [Fact]
    public void DeactivatingParentDisablesChildrenAndStopsTheirUpdates()
    {
        var parent = new SceneObject(host.Scene, "parent");
        var child = new SceneObject(host.Scene, "child", parent);
        Attach(parent, "parent");
        Attach(child, "child");
        host.Step();
        log.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // Only the effective state follows the parent; the child's own flag is untouched, which is
        // how it comes back when the parent does.
        Assert.True(child.ActiveSelf);
        host.Step();
        // Children are disabled before their parent, and further down the parent is enabled before
        // its children.
        Assert.Equal(["child.OnDisable", "parent.OnDisable"], log);

        log.Clear();
        parent.SetActive(true);
        host.Step();
        // Awake is not repeated; updates resume.
        Assert.Equal(["parent.OnEnable", "child.OnEnable", "parent.Update@3", "child.Update@3"], log);
    }

    [Fact]
    public void DisabledComponentGetsNoUpdateButKeepsItsObjectActive()
    {
        var obj = new SceneObject(host.Scene, "a");
        var probe = Attach(obj);
        host.Step();
        probe.Enabled = false;
        // Drops what was logged up to and including the disabling, so the next check covers only
        // the three idle frames, 2 to 4. Start is not repeated when the probe returns in frame 5.
        log.Clear();
        host.Steps(3);
        Assert.Empty(log);
        probe.Enabled = true;
        host.Step();
        Assert.Equal(["p.OnEnable", "p.Update@5"], log);
    }

    [Fact]
    public void ComponentAddedDuringUpdateIsFirstUpdatedNextFrame()
    {
        var obj = new SceneObject(host.Scene, "a");
        // The new component is created in the middle of frame 1's updates. It wakes at once, but
        // Start and Update wait for frame 2.
        var adder = obj.AddComponent(new Adder { Make = () => Attach(new SceneObject(host.Scene, "b"), "late") });
        host.Step();
        Assert.Equal(["late.Awake", "late.OnEnable"], log);
        host.Step();
        Assert.Equal(["late.Awake", "late.OnEnable", "late.Start@2", "late.Update@2"], log);
        Assert.True(adder.Ran);
    }

    [Fact]
    public void DestroyDisablesAndRemovesTheObjectAndItsChildren()
    {
        var parent = new SceneObject(host.Scene, "parent");
        var child = new SceneObject(host.Scene, "child", parent);
        Attach(child, "child");
        host.Step();
        log.Clear();
        parent.Destroy();
        host.Step();
        Assert.Equal(["child.OnDisable", "child.OnDestroy"], log);
        Assert.True(child.IsDestroyed);
        Assert.DoesNotContain(child, host.Scene.Objects);
        Assert.Null(host.Scene.FindComponent<Probe>());
    }

    [Fact]
    public void PauseAndResumeReachActiveComponentsOnly()
    {
        var on = new SceneObject(host.Scene, "on");
        var off = new SceneObject(host.Scene, "off");
        Attach(on, "on");
        Attach(off, "off");
        // The probe has been awake before, so it is left out because it is inactive and not
        // because it never ran.
        off.SetActive(false);
        log.Clear();
        host.Scene.SetPaused(true);
        host.Scene.SetPaused(false);
        Assert.Equal(["on.Pause(True)", "on.Pause(False)"], log);
    }

    [Fact]
    public void TemplatesAreClonedThroughTheirFactory()
    {
        var template = new SceneObject(host.Scene, "template");
        // Instantiate hands its parent argument to this factory and returns the object built
        // there; an object without a factory cannot be cloned and throws.
        template.Factory = parent =>
        {
            var copy = new SceneObject(host.Scene, "copy", parent);
            copy.AddComponent<Host>();
            return copy;
        };
        var parentObj = new SceneObject(host.Scene, "board");
        var clone = template.Instantiate(parentObj);
        Assert.Equal("copy", clone.Name);
        Assert.Same(parentObj, clone.Parent);
        Assert.NotNull(clone.GetComponent<Host>());
        Assert.Throws<InvalidOperationException>(() => parentObj.Instantiate());
    }

    [Fact]
    public void WorldTransformComposesParentPlacement()
    {
        var parent = new SceneObject(host.Scene, "parent")
        {
            LocalPosition = new(1f, 2f, 0f),
            LocalScale = new(2f, 2f, 1f),
            LocalAngle = 90f,
        };
        var child = new SceneObject(host.Scene, "child", parent) { LocalPosition = new(1f, 0f, 0f) };
        // The child's offset (1, 0) is scaled to (2, 0), turned by 90 degrees to (0, 2), then
        // moved by (1, 2) to give (1, 4). Another order of steps would give a different point.
        var world = child.WorldPosition;
        Assert.Equal(1f, world.X, 4);
        Assert.Equal(4f, world.Y, 4);
        Assert.Equal(90f, parent.LocalAngle, 3);
    }

    private sealed class Adder : Component
    {
        public Action? Make { get; set; }

        public bool Ran { get; private set; }

        protected internal override void Update()
        {
            // Update runs every frame, so this guard keeps Make from being invoked more than once.
            if (Ran) return;
            Ran = true;
            Make?.Invoke();
        }
    }
}
