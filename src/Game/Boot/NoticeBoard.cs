using System.Numerics;
using System.Text;
using PocketPutt.Game.InGameUI;
using PocketPutt.Game.Services;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.UI;

namespace PocketPutt.Game.Boot;

/// <summary>
/// A strip along the bottom of every screen: the reason progress cannot be saved, for as long as
/// the saved data is in trouble, and under it a short notice for a few seconds (a link that would
/// not open, a purchase waiting for the disk, a save file kept aside). The text is wrapped to the
/// strip's width and the strip grows to its lines. Lives for the whole run, above every other canvas.
/// </summary>
public sealed class NoticeBoard : Component, IPlayerNotice
{
    public const float DefaultSeconds = 3f;

    /// <summary>How long news about the saved data (a file kept aside) stays on the strip.</summary>
    public const float SaveNoticeSeconds = 8f;

    /// <summary>Room above and below the text, in canvas units.</summary>
    public const float Padding = 24f;

    /// <summary>Each line's height against the font size.</summary>
    public const float LineSpacing = 1.2f;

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
        IPlayerNotice.Current = this;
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

        if (IPlayerNotice.Current == this)
        {
            IPlayerNotice.Current = null;
        }
    }

    /// <summary>
    /// <paramref name="_text"/> broken at spaces (and at its own line breaks) into lines no wider
    /// than <paramref name="_width"/> at <paramref name="_fontSize"/>; a word wider than that keeps a line to itself.
    /// </summary>
    public static string Wrap(string _text, float _fontSize, float _width)
    {
        ArgumentNullException.ThrowIfNull(_text);
        var wrapped = new StringBuilder(_text.Length + 8);
        foreach (var paragraph in _text.Split('\n'))
        {
            var line = new StringBuilder();
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (line.Length > 0 && TextFit.Width(line + " " + word, _fontSize) > _width)
                {
                    wrapped.Append(line).Append('\n');
                    line.Clear();
                }

                line.Append(line.Length > 0 ? " " : string.Empty).Append(word);
            }

            wrapped.Append(line).Append('\n');
        }

        return wrapped.ToString().TrimEnd('\n');
    }

    private void Refresh()
    {
        var store = Engine.Current.Store;
        var now = Time.TimeSinceStart;
        if ((_message is null || now >= _until) && store is not null && store.TryTakeNotice(out var notice))
        {
            _message = notice;
            _until = now + SaveNoticeSeconds;
        }

        var message = _message is not null && now < _until ? _message : null;
        if (message is null)
        {
            _message = null;
        }

        var trouble = store?.Trouble;
        var text = trouble is null ? message : message is null ? trouble : trouble + "\n" + message;
        if (tmp_notice is not null && text is not null)
        {
            var box = tmp_notice.RectTransform.Rect.Width;
            var lines = Wrap(text, tmp_notice.FontSize, box);
            if (tmp_notice.Text != lines)
            {
                tmp_notice.Text = lines;
                var height = (lines.Count(c => c == '\n') + 1) * tmp_notice.FontSize * LineSpacing;
                tmp_notice.RectTransform.SizeDelta = new Vector2(tmp_notice.RectTransform.SizeDelta.X, height);
                if (go_strip?.GetComponent<RectTransform>() is { } strip)
                {
                    strip.SizeDelta = new Vector2(strip.SizeDelta.X, height + Padding);
                }
            }
        }

        if (go_strip is not null && go_strip.ActiveSelf != (text is not null))
        {
            go_strip.SetActive(text is not null);
        }
    }
}
