using System.Numerics;

namespace PocketPutt.Platform.Core;

/// <summary>
/// Something that can build a fresh object tree: a level, a prop, a button. The builder fills
/// an inactive root; <see cref="Instantiate(Vector3, float, Transform?)"/> then activates the
/// copy, so its components have had Awake and OnEnable before the call returns.
/// </summary>
public sealed class Template
{
    private readonly Action<GameObject> _build;
    private GameObject? _prototype;

    public Template(string name, Action<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>
    /// A detached copy that never wakes, for reading what a template holds (a prop's sprite,
    /// a level's settings) without putting it in the scene.
    /// </summary>
    public GameObject Prototype
    {
        get
        {
            if (_prototype is null)
            {
                _prototype = GameObject.CreateDetached(Name);
                _build(_prototype);
            }

            return _prototype;
        }
    }

    public T? GetComponent<T>()
        where T : class => Prototype.GetComponent<T>();

    public GameObject Instantiate() => Instantiate(Vector3.Zero, 0f, null);

    public GameObject Instantiate(Transform? parent) => Instantiate(Vector3.Zero, 0f, parent, worldPosition: false);

    /// <summary>Builds a copy at a world position and rotation, under an optional parent.</summary>
    public GameObject Instantiate(Vector3 position, float rotation, Transform? parent) =>
        Instantiate(position, rotation, parent, worldPosition: true);

    private GameObject Instantiate(Vector3 position, float rotation, Transform? parent, bool worldPosition)
    {
        var root = new GameObject(Name);
        root.SetActive(false);
        _build(root);
        if (parent is not null)
        {
            root.Transform.SetParent(parent, worldPositionStays: false);
        }

        if (worldPosition)
        {
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
        }
        else
        {
            root.Transform.LocalPosition = position;
            root.Transform.LocalRotation = rotation;
        }

        root.SetActive(true);
        return root;
    }
}
