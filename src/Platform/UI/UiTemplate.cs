namespace CrumpleZone.Platform.UI;

/// <summary>
/// Templates are builder functions that make an object under a given parent and return it
/// (<c>Func&lt;Transform, GameObject&gt;</c>); these helpers instantiate them under a container.
/// </summary>
public static class UiTemplate
{
    /// <summary>Builds one instance under the container (re-parented there if the builder put it elsewhere).</summary>
    public static GameObject Instantiate(Func<Transform, GameObject> template, Transform container)
    {
        var go = template(container);
        if (go.Transform.Parent != container) go.Transform.SetParent(container, false);
        UiRect.MarkDirty();
        return go;
    }

    /// <summary>Builds one instance and returns a component of it (searching its children too).</summary>
    public static T Instantiate<T>(Func<Transform, GameObject> template, Transform container) where T : class
    {
        var go = Instantiate(template, container);
        return go.GetComponent<T>() ?? go.GetComponentInChildren<T>(true)
            ?? throw new InvalidOperationException($"The template's object '{go.Name}' has no {typeof(T).Name}.");
    }

    /// <summary>Builds <paramref name="count"/> instances, calling <paramref name="init"/> with each and its index.</summary>
    public static List<GameObject> InstantiateMany(Func<Transform, GameObject> template, Transform container, int count, Action<GameObject, int>? init = null)
    {
        var list = new List<GameObject>(Math.Max(0, count));
        for (var i = 0; i < count; i++)
        {
            var go = Instantiate(template, container);
            init?.Invoke(go, i);
            list.Add(go);
        }
        return list;
    }

    /// <summary>Destroys every child of the container (an item list before it is filled again).</summary>
    public static void ClearChildren(Transform container)
    {
        foreach (var c in container.Children.ToArray()) GameObject.Destroy(c.GameObject);
        UiRect.MarkDirty();
    }
}
