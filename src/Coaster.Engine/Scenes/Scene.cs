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

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go)) _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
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
