namespace PocketPutt.Platform.Core;

/// <summary>
/// Scenes in build order, each built by code. A load asked for during a frame replaces the
/// current scene at the end of that frame; objects made persistent survive it.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly List<(string Name, Action Build)> _buildList = [];
    private readonly Scene _persistent = new("DontDestroyOnLoad", -1);
    private int? _pendingIndex;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        ActiveScene = new Scene("Untitled", -1);
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>The roots kept alive across loads.</summary>
    public Scene PersistentScene => _persistent;

    public int SceneCount => _buildList.Count;

    /// <summary>Where each load is reported; the windowed host sends it to the developer log.</summary>
    public Action<string>? LogLoads { get; set; }

    /// <summary>Raised after a scene has been built.</summary>
    public event Action<Scene>? SceneLoaded;

    public static SceneManager Current => Engine.Current.Scenes;

    /// <summary>Adds a scene to the build list; its build index is its position.</summary>
    public void Register(string name, Action build)
    {
        if (IndexOf(name) >= 0)
        {
            throw new ArgumentException($"Scene '{name}' is registered twice.", nameof(name));
        }

        _buildList.Add((name, build));
    }

    public int IndexOf(string name) => _buildList.FindIndex(s => s.Name == name);

    public string NameOf(int buildIndex) => _buildList[buildIndex].Name;

    public bool HasPendingLoad => _pendingIndex is not null;

    public void LoadScene(string name)
    {
        var index = IndexOf(name);
        if (index < 0)
        {
            throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        }

        _pendingIndex = index;
    }

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _buildList.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene has build index {buildIndex}.");
        }

        _pendingIndex = buildIndex;
    }

    /// <summary>Replaces the current scene at once (hosts use it for the first scene).</summary>
    public void LoadSceneNow(int buildIndex)
    {
        _pendingIndex = buildIndex;
        ApplyPendingLoad();
    }

    public void LoadSceneNow(string name)
    {
        LoadScene(name);
        ApplyPendingLoad();
    }

    /// <summary>Destroys every object of the active and persistent scenes, as quitting does.</summary>
    public void DestroyAll()
    {
        _pendingIndex = null;
        foreach (var root in ActiveScene.RootObjects.ToArray())
        {
            GameObject.Destroy(root);
        }

        foreach (var root in _persistent.RootObjects.ToArray())
        {
            GameObject.Destroy(root);
        }
    }

    internal void MakePersistent(GameObject root)
    {
        root.Scene?.RemoveRoot(root);
        root.Scene = _persistent;
        _persistent.AddRoot(root);
    }

    internal void ApplyPendingLoad()
    {
        if (_pendingIndex is not int index)
        {
            return;
        }

        _pendingIndex = null;
        foreach (var root in ActiveScene.RootObjects.ToArray())
        {
            GameObject.Destroy(root);
        }

        var (name, build) = _buildList[index];
        ActiveScene = new Scene(name, index);
        _engine.MakeCurrent();
        build();
        LogLoads?.Invoke($"Scene: loaded \"{name}\" (build index {index})");
        SceneLoaded?.Invoke(ActiveScene);
    }
}
