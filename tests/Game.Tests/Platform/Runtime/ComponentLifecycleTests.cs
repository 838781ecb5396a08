/*
 * Pins down when components get their lifecycle calls, how destroying works, what the finders
 * return and how transforms behave under parenting and rotation. Most tests attach a Probe, run a
 * few frames and read its call list and counters. Objects, scenes and the exception count live in
 * static engine state, so the constructor resets the engine before each test. The distinction to
 * keep in mind is which effects come at once, inside SetActive, AddComponent or Destroy, and which
 * wait for a frame.
 */
using System.Numerics;

namespace CrumpleZone.Tests.Platform.Runtime;

[Collection("Engine")]
public sealed class ComponentLifecycleTests
{
    public ComponentLifecycleTests() => Engine.Reset();

    [Fact]
    public void HiddenObjectIsCreatedWhenFirstShown()
    {
        var go = new GameObject("hidden");
        go.SetActive(false);
        var probe = go.AddComponent<Probe>();
        Engine.RunFrames(2);
        Assert.Empty(probe.Calls);

        go.SetActive(true);
        Engine.RunFrames(1);
        // Only the first three are compared, because the same frame goes on to add LateUpdate to
        // the list.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start" }, probe.Calls.Take(3));
        Assert.Equal(1, probe.Updates);

        // Hiding and showing again must not repeat Awake or Start, which come once in a
        // component's life.
        go.SetActive(false);
        go.SetActive(true);
        Assert.Single(probe.Calls, c => c == "Awake");
        Assert.Single(probe.Calls, c => c == "Start");
    }

    [Fact]
    public void ChildOfHiddenParentWaitsForParent()
    {
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child", parent.Transform);
        var probe = child.AddComponent<Probe>();
        Assert.Empty(probe.Calls);
        parent.SetActive(true);
        // No frame has run, so the child's Awake came from inside the parent's SetActive.
        Assert.Contains("Awake", probe.Calls);
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void DestroyedObjectGetsNoFurtherCallsAndReadsAsMissing()
    {
        var go = new GameObject("doomed");
        var child = new GameObject("child", go.Transform);
        var probe = go.AddComponent<Probe>();
        var childProbe = child.AddComponent<Probe>();
        var log = new List<string>();
        // The wait has to outlast the two frames below, and the 60 frames after the destroy have
        // to outlast the wait. Otherwise the last check would prove nothing.
        probe.StartCoroutine(probe.Record("seq", new WaitForSeconds(0.5f), log));
        Engine.RunFrames(2);
        var updates = probe.Updates;

        GameObject.Destroy(go);
        // Read with no frame in between: destruction is visible at once, for the children and the
        // finders as well.
        Assert.True(go.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.False(probe.Alive());
        Assert.Contains("OnDestroy", childProbe.Calls);
        Assert.Null(GameObject.Find("doomed"));
        Assert.Null(GameObject.FindObjectOfType<Probe>());
        // Taken after Destroy, which adds its own closing calls to the list, so only calls made
        // later would change it.
        var callsAtDestroy = probe.Calls.Count;

        Engine.RunFrames(60);
        Assert.Equal(updates, probe.Updates);
        Assert.Equal(callsAtDestroy, probe.Calls.Count);
        Assert.DoesNotContain("seq:resumed", log);
    }

    [Fact]
    public void ComponentDestroyedMidFrameIsNotCalledLater()
    {
        var a = new GameObject("a").AddComponent<Probe>();
        var b = new GameObject("b").AddComponent<Probe>();
        // Objects update in creation order here: a removes b in the first frame before b has had
        // its turn, so b stays at 0. Frames two and three destroy b again, which must do no harm.
        a.OnUpdate = () => GameObject.Destroy(b);
        Engine.RunFrames(3);
        Assert.Equal(0, b.Updates);
        Assert.Equal(3, a.Updates);
    }

    [Fact]
    public void ComponentsAddedAndRemovedAtRunTime()
    {
        var go = new GameObject("host");
        Engine.RunFrames(1);
        var probe = go.AddComponent<Probe>();
        // Start is still missing, since it waits for the next frame while Awake and OnEnable run
        // inside AddComponent.
        Assert.Equal(new[] { "Awake", "OnEnable" }, probe.Calls);
        Engine.RunFrames(1);
        Assert.Equal(1, probe.Updates);
        GameObject.Destroy(probe);
        Assert.Null(go.GetComponent<Probe>());
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, probe.Calls.TakeLast(2));
        Engine.RunFrames(1);
        Assert.Equal(1, probe.Updates);
    }

    [Fact]
    public void ExceptionInOneComponentIsCountedAndTheFrameGoesOn()
    {
        var bad = new GameObject("bad").AddComponent<Probe>();
        bad.OnUpdate = () => throw new InvalidOperationException("boom");
        var good = new GameObject("good").AddComponent<Probe>();
        Engine.RunFrames(3);
        // One throw in each of three frames. The component is neither switched off after its first
        // exception nor counted twice in a frame.
        Assert.Equal(3, Engine.ExceptionCount);
        Assert.Equal(3, good.Updates);
        Assert.Equal(3, good.Calls.Count(c => c == "LateUpdate"));
        Assert.Contains(DebugLog.Recent, l => l.StartsWith("[Probe].Update() exception on 'bad'", StringComparison.Ordinal) && l.Contains("boom"));
    }

    [Fact]
    public void FindersCoverChildrenParentsSceneAndTags()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid", root.Transform);
        var leaf = new GameObject("leaf", mid.Transform) { Tag = "wall" };
        var hidden = new GameObject("hidden", root.Transform);
        hidden.SetActive(false);
        var hiddenProbe = hidden.AddComponent<Probe>();
        var leafProbe = leaf.AddComponent<Probe>();

        Assert.Same(leafProbe, root.GetComponentInChildren<Probe>());
        // Includes the probe on the hidden child; the next line leaves the flag out and gets only
        // the one on leaf.
        Assert.Equal(2, root.GetComponentsInChildren<Probe>(includeInactive: true).Count);
        Assert.Single(root.GetComponentsInChildren<Probe>());
        Assert.Same(leafProbe, leaf.GetComponentInParent<Probe>());
        // The search goes from the object itself upwards. Leaf found its own probe, while mid has
        // none on itself or on root, and the one below it does not count.
        Assert.Null(mid.GetComponentInParent<Probe>());
        Assert.Same(leaf, GameObject.FindWithTag("wall"));
        Assert.Single(GameObject.FindGameObjectsWithTag("wall"));
        // Filtering out leafProbe keeps the check independent of the order in which the finder
        // returns objects.
        Assert.Same(hiddenProbe, GameObject.FindObjectsOfType<Probe>(includeInactive: true).Single(p => p != leafProbe));
        // Find follows a path of names from the transform, while FindDeep needs only the name, at
        // a deeper level.
        Assert.Same(leaf.Transform, root.Transform.Find("mid/leaf"));
        Assert.Same(leaf.Transform, root.Transform.FindDeep("leaf"));
    }

    [Fact]
    public void DetachKeepsWorldPose()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 2, -3);
        parent.Transform.Rotation = MathUtil.FromEulerDegrees(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        var worldBefore = child.Transform.Position;
        var rotBefore = child.Transform.Rotation;
        // The parent's 90 degree yaw turns the child's local +Z into world +X and its scale
        // doubles the offset: 10 + 2 * 1 = 12.
        Assert.Equal(12f, worldBefore.X, 3);

        child.Transform.SetParent(null);
        AssertClose(worldBefore, child.Transform.Position);
        Assert.True(Quaternion.Dot(rotBefore, child.Transform.Rotation) > 0.9999f);
        // The child had no scale of its own, so it takes over the parent's 2 to keep its size in
        // the world.
        Assert.Equal(new Vector3(2, 2, 2), child.Transform.LocalScale);
        Assert.Contains(child, SceneManager.ActiveScene.RootObjects);

        child.Transform.SetParent(parent.Transform);
        AssertClose(worldBefore, child.Transform.Position);
        // The local offset is worked out again from the world position: (12 - 10) / 2 = 1, back
        // along the parent's forward axis.
        AssertClose(new Vector3(0, 0, 1), child.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(-20, 200, 0)]
    [InlineData(80, -90, 170)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = MathUtil.FromEulerDegrees(x, y, z);
        var back = MathUtil.FromEulerDegrees(MathUtil.ToEulerDegrees(q));
        // Rotations are compared instead of angles, because different angle triples can describe
        // one rotation. The absolute value is needed because q and -q are the same rotation too.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{MathUtil.ToEulerDegrees(q)}");
    }

    [Fact]
    public void PositiveYawTurnsForwardTowardsRight()
    {
        var t = new GameObject("t").Transform;
        t.EulerAngles = new Vector3(0, 90, 0);
        // Unrotated forward is +Z; a positive quarter turn about Y takes it to +X.
        AssertClose(Vector3.UnitX, t.Forward);
        t.LookAt(new Vector3(0, 0, -5));
        AssertClose(-Vector3.UnitZ, t.Forward);
        // Facing backwards could also be reached by pitching over, which would leave up pointing
        // down.
        AssertClose(Vector3.UnitY, t.Up);
    }

    /// <summary>Makes a child with a probe and a renderer while it is being created.</summary>
    private sealed class MakesChildOnAwake : Component
    {
        public Probe? ChildProbe;

        public override void Awake()
        {
            // Made while the parent is still being woken, so the child could be reached twice: by
            // its own creation and by the walk that brings the scene to life.
            var child = new GameObject("made on awake", Transform);
            ChildProbe = child.AddComponent<Probe>();
            child.AddComponent(new MeshRenderer { Mesh = MeshPrimitives.Box(Vector3.One), Material = new Material("m", Color.White) });
        }
    }

    [Fact]
    public void A_child_made_while_its_scene_goes_live_is_switched_on_once_and_leaves_the_registries_when_destroyed()
    {
        SceneManager.Register("built", s => new GameObject("parent").AddComponent<MakesChildOnAwake>());
        // The renderer registry is static, so the test compares against its size before the load.
        var before = MeshRenderer.All.Count;
        SceneManager.LoadScene("built");
        Engine.RunFrames(2);
        var maker = GameObject.FindObjectOfType<MakesChildOnAwake>()!;
        Assert.Single(maker.ChildProbe!.Calls, c => c == "OnEnable");
        // Exactly one more: a child switched on twice could have registered its renderer twice.
        Assert.Equal(before + 1, MeshRenderer.All.Count);

        GameObject.Destroy(maker.GameObject);
        Assert.Single(maker.ChildProbe.Calls, c => c == "OnDisable");
        Assert.Equal(before, MeshRenderer.All.Count);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
