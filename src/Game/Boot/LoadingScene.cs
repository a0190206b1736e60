using System.Collections;
using PocketPutt.Game.Services;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Scheduling;

namespace PocketPutt.Game.Boot;

/// <summary>
/// Wakes the long-lived managers one after another, then plays the title; the title's last
/// event moves on to the home screen.
/// </summary>
public sealed class LoadingScene : Component
{
    /// <summary>Inactive manager objects in wake order: the stage registry before the saved data.</summary>
    public GameObject[] go_loader = [];

    public PocketPutt.Platform.Animation.Animation? animation_title;

    public void SceneMove() => SceneManager.Current.LoadScene("Home");

    protected override void OnEnable() => StartCoroutine(WakeManagers());

    private IEnumerator WakeManagers()
    {
        // The first frame gets drawn before the managers do their loading.
        yield return WaitForEndOfFrame.Instance;

        foreach (var loader in go_loader)
        {
            loader.SetActive(true);
        }

        SoundManager.Instance?.PlayEffect("loadopen");
        animation_title?.Play();
    }
}
