namespace PocketPutt.Platform.Core;

/// <summary>A loaded scene: its name, build index and root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    public int BuildIndex { get; }

    public IReadOnlyList<GameObject> RootObjects => _roots;

    internal void AddRoot(GameObject obj)
    {
        if (!_roots.Contains(obj))
        {
            _roots.Add(obj);
        }
    }

    internal void RemoveRoot(GameObject obj) => _roots.Remove(obj);

    /// <summary>Finds an object by name anywhere in this scene (active or not).</summary>
    public GameObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            foreach (var t in root.Transform.Walk())
            {
                if (t.GameObject.Name == name)
                {
                    return t.GameObject;
                }
            }
        }

        return null;
    }
}
