using System.Globalization;
using PocketPutt.Game.Boot;
using PocketPutt.Game.Data;
using PocketPutt.Game.Course;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.UI;

namespace PocketPutt.Game.Home;

/// <summary>
/// The "Daily" button on Home and its week list: today's date, band, best score and stars and the
/// streak, or that the stage is still being made or could not be made. Reads the days' state each
/// frame (only the daily stages' worker changes it) and plays a ready day through a stage request.
/// </summary>
public sealed class DailyButton : Component
{
    public Button btn_daily = null!;
    public Label tmp_title = null!;
    public Label tmp_detail = null!;
    public List<Image> img_stars = [];
    public Color color_starOn;
    public Color color_starOff;
    public SceneLoader? loader;

    /// <summary>The week list: its popup, and one row (button and label) a day, today first.</summary>
    public GameObject? go_week;
    public List<Button> btn_days = [];
    public List<Label> tmp_days = [];

    /// <summary>The run's daily stages when null; tests hand in their own.</summary>
    public DailyStages? daily;

    private DailyState[] _seen = [];

    public DailyStages Daily => daily ??= DailyStages.Current;

    /// <summary>Plays today's stage when it is ready.</summary>
    public void GetBtnDaily() => Play(0);

    /// <summary>Plays the stage of the day <paramref name="_index"/> days back, when it is ready.</summary>
    public void Play(int _index)
    {
        var week = Daily.Week;
        if (_index < 0 || _index >= week.Count || week[_index] is not { State: DailyState.Ready } day)
        {
            return;
        }

        StagePlayRequest.Current = Daily.Request(day);
        if (loader is not null)
        {
            loader.GetBtnSceneMove("Game");
        }
        else
        {
            SceneManager.Current.LoadScene("Game");
        }
    }

    public void GetBtnWeek()
    {
        Refresh();
        go_week?.SetActive(true);
    }

    public void GetBtnWeekClose() => go_week?.SetActive(false);

    /// <summary>Puts every day's state on the button and the week list.</summary>
    public void Refresh()
    {
        var week = Daily.Week;
        _seen = [.. week.Select(d => d.State)];
        var today = week[0];
        tmp_title.Text = "Daily " + today.Label;
        tmp_detail.Text = Detail(today, Daily.Streak());
        btn_daily.Interactable = today.State == DailyState.Ready;
        var stars = today.Stage is { } stage ? GameDataManager.Stars(DailyStages.Best(today.Date), stage.ParShots) : 0;
        for (var i = 0; i < img_stars.Count; i++)
        {
            img_stars[i].Color = i < stars ? color_starOn : color_starOff;
        }

        for (var i = 0; i < btn_days.Count && i < week.Count; i++)
        {
            var day = week[i];
            var best = DailyStages.Best(day.Date);
            tmp_days[i].Text = day.Date.ToString("ddd d MMM", CultureInfo.InvariantCulture) + " · band " + day.Band.ToString(CultureInfo.InvariantCulture) + " · " + day.State switch
            {
                DailyState.Ready => best > 0 ? "best " + best.ToString(CultureInfo.InvariantCulture) : "not cleared",
                DailyState.Failed => "could not be made",
                _ => "making…",
            };
            btn_days[i].Interactable = day.State == DailyState.Ready;
        }
    }

    /// <summary>The line under the date: the band, then the best and streak, or why there is nothing to play.</summary>
    public static string Detail(DailyDay day, int streak)
    {
        ArgumentNullException.ThrowIfNull(day);
        var band = "Band " + day.Band.ToString(CultureInfo.InvariantCulture);
        return day.State switch
        {
            DailyState.Failed => band + " · could not be made today",
            DailyState.Ready => band + " · " + (DailyStages.Best(day.Date) is > 0 and var best ? "best " + best.ToString(CultureInfo.InvariantCulture) : "not cleared yet")
                + " · streak " + streak.ToString(CultureInfo.InvariantCulture),
            _ => band + " · making the stage…",
        };
    }

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        var week = Daily.Week;
        for (var i = 0; i < week.Count; i++)
        {
            if (i >= _seen.Length || week[i].State != _seen[i])
            {
                Refresh();
                return;
            }
        }
    }
}
