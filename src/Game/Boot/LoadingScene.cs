using System.Collections;
using PocketPutt.Game.Services;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Scheduling;
using PocketPutt.Platform.UI;

namespace PocketPutt.Game.Boot;

/// <summary>
/// Wakes the long-lived managers one after another, then plays the title; the title's last
/// event moves on to the home screen, and so does a press anywhere: at once when the managers are
/// awake, or as soon as they are for a press that came before.
/// While the title plays, the art the home screen shows is drawn a little each frame, so
/// building the home screen afterwards is cheap.
/// </summary>
public sealed class LoadingScene : Component, IPointerSink
{
    /// <summary>How long the title plays before the home screen.</summary>
    public const float TitleSeconds = 0.55f;

    /// <summary>Pieces of home-screen art drawn per frame during the title (each a millisecond or two).</summary>
    public const int ArtPerFrame = 2;

    /// <summary>Inactive manager objects in wake order: the stage registry before the saved data.</summary>
    public GameObject[] go_loader = [];

    public PocketPutt.Platform.Animation.Animation? animation_title;

    /// <summary>The home screen's art, one piece per call, drawn during the title; the scene supplies it.</summary>
    public required Func<IEnumerable<Action>> art;

    private EventSystem? _events;
    private bool _awake;
    private bool _moving;
    private bool _skipWhenAwake;

    /// <summary>True once the managers are up (a press can then skip the title).</summary>
    public bool IsAwake => _awake;

    public void SceneMove()
    {
        if (_moving)
        {
            return;
        }

        _moving = true;
        SceneManager.Current.LoadScene("Home");
    }

    void IPointerSink.Deliver(in PointerEvent e)
    {
        if (e.Kind != PointerEventKind.Down)
        {
            return;
        }

        // The home screen needs the managers: a press before they wake is kept until they have.
        if (_awake)
        {
            SceneMove();
        }
        else
        {
            _skipWhenAwake = true;
        }
    }

    protected override void OnEnable()
    {
        // Presses that land on no button (all of them here) come to the loading screen.
        _events = EventSystem.Current;
        if (_events is { Fallback: null })
        {
            _events.Fallback = this;
        }

        StartCoroutine(WakeManagers());
    }

    protected override void OnDisable()
    {
        if (_events is not null && ReferenceEquals(_events.Fallback, this))
        {
            _events.Fallback = null;
        }

        _events = null;
    }

    private IEnumerator WakeManagers()
    {
        // The first frame gets drawn before the managers do their loading.
        yield return WaitForEndOfFrame.Instance;

        foreach (var loader in go_loader)
        {
            loader.SetActive(true);
        }

        _awake = true;
        if (_skipWhenAwake)
        {
            // Home draws whatever art it still lacks as it is built.
            SceneMove();
            yield break;
        }

        SoundManager.Instance?.PlayEffect("loadopen");
        animation_title?.Play();

        var drawn = 0;
        foreach (var piece in art())
        {
            piece();
            if (++drawn % ArtPerFrame == 0)
            {
                yield return null;
            }
        }
    }
}
