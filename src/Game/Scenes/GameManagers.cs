using PocketPutt.Game.Course;
using PocketPutt.Game.Data;
using PocketPutt.Game.Play;
using PocketPutt.Game.Services;
using PocketPutt.Platform.Audio;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Resources;

namespace PocketPutt.Game.Scenes;

/// <summary>The long-lived managers, once awake.</summary>
public sealed record LiveManagers(StagePrefabManager Stages, GameDataManager Data, BallPrefabsManager Balls, SoundManager Sounds, AdManager Ads, AnalyticsEventMgr Analytics);

/// <summary>
/// The one place that makes the long-lived managers. The loading scene wakes them over its first
/// frame; tests and tools wake them at once through <see cref="BringUp"/>. Either way they are
/// the same objects with the same fields, so what a test or the solver sees is what the game runs.
/// </summary>
public static class GameManagers
{
    /// <summary>Sound channels the effects share.</summary>
    public const int EffectChannels = 8;

    public const string StagesName = "StagePrefabManager";
    public const string DataName = "GameDataManager";
    public const string BallsName = "BallPrefabsManager";
    public const string SoundsName = "SoundManager";
    public const string AdsName = "AdManager";

    /// <summary>
    /// The managers on inactive root objects, in the order they must wake: the stage registry
    /// before the saved data, which reads the stage count while it loads; the ads last, since
    /// they read the no-ads flag. The launch event rides on the ads object, so it is sent once a
    /// launch, after the saved data is up.
    /// </summary>
    /// <param name="loadStages">The stage templates in play order.</param>
    public static GameObject[] CreateDormant(Func<Template[]> loadStages, int effectChannels = EffectChannels)
    {
        ArgumentNullException.ThrowIfNull(loadStages);
        var engine = Engine.Current;
        var balls = CatalogueRowCount();
        if (balls > BallTemplates.Count)
        {
            throw new CatalogueException(BallPrefabsManager.StatResource, null, null, null,
                $"the table lists {balls} balls but only {BallTemplates.Count} ball looks are drawn");
        }

        // Managers sit at the root, since each keeps its own root alive across scenes.
        var channels = new List<AudioChannel>(effectChannels);
        for (var i = 0; i < effectChannels; i++)
        {
            channels.Add(new AudioChannel(engine.Audio));
        }

        return
        [
            Dormant(StagesName, new StagePrefabManager { stagePrefab = loadStages() }),
            Dormant(DataName, new GameDataManager { isHaveBall = new bool[balls] }),
            Dormant(BallsName, new BallPrefabsManager
            {
                i_BallPower = new int[balls],
                i_bonusBall = new int[balls],
                str_Name = new string[balls],
                goBall = BallTemplates.Build(balls),
            }),
            Dormant(SoundsName, new SoundManager { effectChannel = channels }),
            Dormant(AdsName, new AdManager(), new AnalyticsEventMgr()),
        ];
    }

    /// <summary>
    /// Makes the managers and wakes them in order at once (no loading screen), for tests and tools.
    /// <paramref name="beforeWake"/> may adjust a manager's scene-set fields before it wakes.
    /// </summary>
    public static LiveManagers BringUp(Func<Template[]>? loadStages = null, int effectChannels = 1, Action<GameObject>? beforeWake = null)
    {
        var dormant = CreateDormant(loadStages ?? (() => StageRegistry.LoadTemplates()), effectChannels);
        foreach (var obj in dormant)
        {
            beforeWake?.Invoke(obj);
            obj.SetActive(true);
        }

        return new LiveManagers(
            dormant[0].GetComponent<StagePrefabManager>()!,
            dormant[1].GetComponent<GameDataManager>()!,
            dormant[2].GetComponent<BallPrefabsManager>()!,
            dormant[3].GetComponent<SoundManager>()!,
            dormant[4].GetComponent<AdManager>()!,
            dormant[4].GetComponent<AnalyticsEventMgr>()!);
    }

    /// <summary>How many balls the catalogue lists: the size of every per-ball array.</summary>
    public static int CatalogueRowCount()
    {
        string? text;
        try
        {
            text = ResourceLoader.LoadText(BallPrefabsManager.StatResource);
        }
        catch (InvalidDataException e)
        {
            throw new CatalogueException(BallPrefabsManager.StatResource, null, null, null, "the file is not text", e);
        }

        if (text is null)
        {
            throw new CatalogueException(BallPrefabsManager.StatResource, null, null, null, $"no such resource under {ResourceLoader.Root}");
        }

        return CSVReader.ReadRows(text).Count;
    }

    /// <summary>An inactive root object holding one manager, so it wakes only when activated.</summary>
    private static GameObject Dormant(string name, params Component[] managers)
    {
        var obj = new GameObject(name);
        obj.SetActive(false);
        foreach (var manager in managers)
        {
            obj.AddComponent(manager);
        }

        return obj;
    }
}
