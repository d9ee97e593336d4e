namespace Coaster.Engine;

/// <summary>A loaded scene: a name, a build index and its root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> _roots = new();

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    /// <summary>Stands for "no scene" (objects not in any scene, such as templates).</summary>
    public static readonly Scene None = new("", -1);

    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; }
    public int rootCount => _roots.Count;
    public bool IsValid() => !ReferenceEquals(this, None);

    public GameObject[] GetRootGameObjects() => _roots.Where(r => !r._destroyed).ToArray();

    // Callers add an object only when it is not a root yet, so no membership search here.
    internal void AddRoot(GameObject go) => _roots.Add(go);

    // New objects start as roots and are often parented at once: search from the end.
    internal void RemoveRoot(GameObject go)
    {
        int i = _roots.LastIndexOf(go);
        if (i >= 0) _roots.RemoveAt(i);
    }
    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        _roots.Remove(go);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    public override string ToString() => name;
}

/// <summary>Whether a load replaces the loaded scenes or adds to them.</summary>
public enum LoadSceneMode
{
    Single = 0,
    Additive = 1,
}
