using PocketPutt.Platform.Core;

namespace PocketPutt.Game.Data;

/// <summary>The stage registry in play order; its length is the number of stages. Lives for the whole run.</summary>
public sealed class StagePrefabManager : Component
{
    public Template[] stagePrefab = [];

    public static StagePrefabManager? Instance { get => EngineLocal<StagePrefabManager>.Value; set => EngineLocal<StagePrefabManager>.Value = value; }

    protected override void OnEnable()
    {
        Instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
