/*
 * Checks how long objects live under the two singleton base classes and DontDestroy, and how
 * developer flags are looked up. xUnit runs the constructor before each test, which resets the
 * engine and loads scene A. Several tests then load scene B to see which objects survive the
 * change.
 */
using CrumpleZone.Core;

namespace CrumpleZone.Tests.Core.Session;

[Collection("Engine")]
public sealed class SingletonTests
{
    public SingletonTests()
    {
        Engine.Reset();
        SceneManager.Register("A", _ => new GameObject("a"));
        SceneManager.Register("B", _ => new GameObject("b"));
        SceneManager.LoadScene("A");
    }

    private sealed class Counter : Singleton<Counter>
    {
    }

    private sealed class Keeper : PersistentSingleton<Keeper>
    {
    }

    [Fact]
    public void SingletonInstanceCreatesExactlyOneObject()
    {
        // Asking HasInstance creates nothing, while reading Instance does, so this check has to
        // come first.
        Assert.False(Counter.HasInstance);
        var first = Counter.Instance;
        var second = Counter.Instance;
        Assert.Same(first, second);
        Assert.Equal("(singleton) Counter", first.GameObject.Name);
        Assert.Single(GameObject.FindObjectsOfType<Counter>());
    }

    [Fact]
    public void SingletonFindsAnExistingComponentFirst()
    {
        var placed = new GameObject("placed").AddComponent<Counter>();
        Assert.Same(placed, Counter.Instance);
    }

    [Fact]
    public void SetDontDestroyKeepsTheFirstAndDestroysALaterObject()
    {
        var first = new GameObject("first").AddComponent<Counter>();
        Assert.True(first.SetDontDestroy());
        var second = new GameObject("second").AddComponent<Counter>();
        // The later caller gets false and loses its whole object, whereas a second
        // PersistentSingleton loses only its component.
        Assert.False(second.SetDontDestroy());
        Assert.True(second.GameObject.IsDestroyed);
        SceneManager.LoadScene("B");
        Assert.True(first.Alive());
    }

    [Fact]
    public void SecondPersistentSingletonLosesOnlyItsComponent()
    {
        var parent = new GameObject("parent");
        var first = new GameObject("first", parent.Transform).AddComponent<Keeper>();
        // Adding the component has detached the object from its parent, so the parent's end at the
        // next load cannot take it along.
        Assert.Null(first.Transform.Parent);
        var otherObject = new GameObject("other");
        var second = otherObject.AddComponent<Keeper>();
        Assert.True(second.IsDestroyed);
        Assert.False(otherObject.IsDestroyed);
        Assert.Same(first, Keeper.Instance);

        SceneManager.LoadScene("B");
        Assert.True(first.Alive());
        // With its Keeper gone, nothing carries this object over, and the load removes it like any
        // other.
        Assert.True(otherObject.IsDestroyed);
    }

    [Fact]
    public void DontDestroyKeepsObjectAcrossLoadsAndUnknownFlagIsFalse()
    {
        var kept = new GameObject("kept");
        kept.AddComponent<DontDestroy>();
        SceneManager.LoadScene("B");
        Assert.True(kept.Alive());
        Assert.False(DevModeManager.Instance.GetFlag("no-such-flag"));
        DevModeManager.Instance.flags.Add(new DevModeManager.DevFlag("x", true));
        Assert.True(DevModeManager.Instance.GetFlag("x"));
    }
}
