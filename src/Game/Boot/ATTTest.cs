using PocketPutt.Platform.Core;

namespace PocketPutt.Game.Boot;

/// <summary>
/// The consent scene: asks for tracking consent once per installation where the platform
/// has such a prompt, then moves on to the loading scene either way.
/// </summary>
public sealed class ATTTest : Component
{
    /// <summary>The explanation screen shown before asking; desktop builds have no prompt to explain.</summary>
    public Template? contextScreenPrefab;

    public bool isAsked;

    /// <summary>Seconds the consent scene stays before moving on: none, it has nothing to show on a desktop.</summary>
    public float f_moveDelay;

    public void ATTPopupOpen()
    {
        Log.Write("ATT: no tracking-consent service on this platform; the authorization status is not looked up.");
    }

    public void SceneMoveATT() => SceneManager.Current.LoadScene(1);

    protected override void Start()
    {
        isAsked = Prefs.GetBool("isAskedATT", false);
        if (!isAsked)
        {
            ATTPopupOpen();
            isAsked = true;
            Prefs.SetBool("isAskedATT", true);
        }

        Invoke(SceneMoveATT, f_moveDelay);
    }
}
