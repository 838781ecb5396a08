
/*
 * Covers asynchronous scene loading: holding back activation, failing while a scene is built, and
 * the moment at which built objects come to life. The constructor registers the scenes and loads
 * First, so each test begins with a live scene that a load can replace or leave alone. Tests drive
 * the operation by running frames and read its state in between.
 */
namespace CrumpleZone.Tests.Platform.Runtime;

[Collection("Engine")]
public sealed class SceneTests
{
    public SceneTests()
    {
        Engine.Reset();
        // The order of registration matters: Second is expected to have build index 1.
        SceneManager.Register("First", s => new GameObject("first-object").AddComponent<Probe>());
        SceneManager.Register("Second", s => new GameObject("second-object").AddComponent<Probe>());
        SceneManager.Register("Broken", s =>
        {
            new GameObject("half-built");
            throw new InvalidOperationException("bad scene data");
        });
        SceneManager.RegisterAlias("second", "Second");
        SceneManager.LoadScene("First");
    }

    [Fact]
    public void AsyncLoadHoldsActivationAndReportsProgress()
    {
        var kept = new GameObject("kept");
        GameObject.DontDestroyOnLoad(kept);
        var keptProbe = kept.AddComponent<Probe>();
        var firstProbe = GameObject.Find("first-object")!.GetComponent<Probe>()!;

        var op = SceneManager.LoadSceneAsync("second")!;
        // Set before any frame runs, so the operation has no chance to activate first.
        op.AllowSceneActivation = false;
        var progress = new List<float>();
        for (var i = 0; i < 10; i++)
        {
            Engine.RunFrames(1);
            progress.Add(op.Progress);
        }
        Assert.False(op.IsDone);
        // Progress stops at 0.9 for as long as activation is held back.
        Assert.Equal(0.9f, progress[^1], 3);
        // Pairs each reading with the next one, so progress may pause but not fall.
        Assert.True(progress.Zip(progress.Skip(1)).All(p => p.Second >= p.First));
        Assert.Equal("First", SceneManager.ActiveScene.Name);
        Assert.Null(GameObject.Find("second-object"));

        op.AllowSceneActivation = true;
        Engine.RunFrames(1);
        Assert.True(op.IsDone);
        Assert.Equal("Second", SceneManager.ActiveScene.Name);
        Assert.Equal(1, SceneManager.ActiveScene.BuildIndex);
        Assert.False(firstProbe.Alive());
        Assert.NotNull(GameObject.Find("second-object"));
        Assert.True(keptProbe.Alive());
        Assert.Same(kept, GameObject.Find("kept"));
    }

    [Fact]
    public void UnknownSceneGivesNoOperationAndBrokenSceneLeavesTheOldOne()
    {
        Assert.Null(SceneManager.LoadSceneAsync("Nowhere"));
        var op = SceneManager.LoadSceneAsync("Broken")!;
        // A failed load also ends as done, so waiting on IsDone does not hang; Failed tells the
        // two apart.
        Assert.True(Engine.RunUntil(() => op.IsDone, 30));
        Assert.True(op.Failed);
        Assert.Equal("First", SceneManager.ActiveScene.Name);
        Assert.NotNull(GameObject.Find("first-object"));
        // This object was made before the builder threw, so it has to be cleaned up with the
        // failed scene.
        Assert.Null(GameObject.Find("half-built"));
        Assert.Equal(1, Engine.ExceptionCount);
    }

    [Fact]
    public void ObjectsBuiltForASceneAreCreatedOnlyWhenItActivates()
    {
        Probe? built = null;
        SceneManager.Register("Third", s => built = new GameObject("third").AddComponent<Probe>());
        var op = SceneManager.LoadSceneAsync("Third")!;
        op.AllowSceneActivation = false;
        Engine.RunFrames(6);
        // The builder has already run while activation is held, yet the probe has had no calls:
        // building and waking are separate steps.
        Assert.NotNull(built);
        Assert.Empty(built!.Calls);
        op.AllowSceneActivation = true;
        Engine.RunFrames(1);
        Assert.Equal("Awake", built.Calls[0]);
    }
}
