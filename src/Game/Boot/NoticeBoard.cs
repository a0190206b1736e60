using PocketPutt.Platform.Core;
using PocketPutt.Platform.UI;

namespace PocketPutt.Game.Boot;

/// <summary>
/// A one-line strip along the bottom of every screen: the reason progress cannot be saved, for as
/// long as the saved data is in trouble, or a short notice (a link that would not open) for a few
/// seconds. Lives for the whole run, above every other canvas.
/// </summary>
public sealed class NoticeBoard : Component
{
    public const float DefaultSeconds = 3f;

    public GameObject? go_strip;
    public Label? tmp_notice;

    private string? _message;
    private float _until;

    public static NoticeBoard? Instance { get => EngineLocal<NoticeBoard>.Value; set => EngineLocal<NoticeBoard>.Value = value; }

    /// <summary>What the strip says now; null while it is hidden.</summary>
    public string? Shown => go_strip is { ActiveSelf: true } ? tmp_notice?.Text : null;

    /// <summary>Shows <paramref name="_text"/> for <paramref name="_seconds"/>; a save problem still comes first.</summary>
    public void Show(string _text, float _seconds = DefaultSeconds)
    {
        _message = _text;
        _until = Time.TimeSinceStart + _seconds;
        Refresh();
    }

    protected override void OnEnable()
    {
        Instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
        Refresh();
    }

    protected override void Update() => Refresh();

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private void Refresh()
    {
        var text = Engine.Current.Store?.Trouble ?? (_message is not null && Time.TimeSinceStart < _until ? _message : null);
        if (text is null)
        {
            _message = null;
        }

        if (tmp_notice is not null && text is not null && tmp_notice.Text != text)
        {
            tmp_notice.Text = text;
        }

        if (go_strip is not null && go_strip.ActiveSelf != (text is not null))
        {
            go_strip.SetActive(text is not null);
        }
    }
}
