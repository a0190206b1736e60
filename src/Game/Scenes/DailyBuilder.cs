/*
 * Builds the daily button with its stars, the button beside it that opens the week list, and the
 * list itself as a layer on the overlay. One DailyButton component ties them together: it takes
 * the finished labels and stars, its methods answer the clicks, and the day rows join its lists as
 * they are made. The layer goes into go_week and is switched off before the component is returned.
 */
using System.Numerics;
using PocketPutt.Game.Boot;
using PocketPutt.Game.Home;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;
using PocketPutt.Platform.UI;

namespace PocketPutt.Game.Scenes;

/// <summary>The "Daily" button on Home, with the week list beside it.</summary>
public static class DailyBuilder
{
    public const string DailyName = "Daily";
    public const string WeekButtonName = "DailyWeek";
    public const string WeekName = "DailyWeekList";

    private static readonly Color StarOff = Color.White.WithAlpha(0.45f);

    public static DailyButton Build(Transform home, Transform overlay, SceneLoader loader, Place at)
    {
        // The click action starts empty because DailyButton needs this button before it can exist;
        // its listener is added below. If both are placed by their centres, this one spans -480 to
        // 260 about the given place and the week button 270 to 460, a gap of 10.
        var daily = GameArt.Button(DailyName, home, at.Shift(-110f, 0f), "", ButtonStyle.Primary(new Vector2(740f, 150f)), () => { });
        var face = daily.Transform.Find(GameArt.ButtonFace)!;
        var title = GameArt.Text(GameArt.Node("Title", face, Place.Left(40f, y: 28f).Flush(), new Vector2(460f, 70f)), "Daily", 56f, Color.White, TextAlign.MiddleLeft);
        var detail = GameArt.Text(GameArt.Node("Detail", face, Place.Left(40f, y: -32f).Flush(), new Vector2(680f, 50f)), "", 36f, Color.White, TextAlign.MiddleLeft);
        var stars = new List<Image>(3);
        for (var i = 0; i < 3; i++)
        {
            var star = GameArt.Node($"Star{i}", face, Stack.Row(Place.Right(162f, y: 28f), 56f)[i], new Vector2(50f, 50f));
            stars.Add(GameArt.Image(star, GameArt.Star, StarOff));
        }

        var component = daily.GameObject.AddComponent(new DailyButton
        {
            btn_daily = daily,
            tmp_title = title,
            tmp_detail = detail,
            img_stars = stars,
            color_starOn = GameArt.Gold,
            color_starOff = StarOff,
            loader = loader,
        });
        daily.OnClick.AddListener(component.GetBtnDaily);
        GameArt.Button(WeekButtonName, home, at.Shift(365f, 0f), "7 days", ButtonStyle.Secondary(new Vector2(190f, 150f), 46f), component.GetBtnWeek);

        // The week list: a row a day, today first; each plays its day once it is made.
        var holder = GameArt.Fill(WeekName, overlay);
        GameArt.Image(GameArt.FillWindow("Fade", holder.Transform), null, Color.Black.WithAlpha(0.6f), blocksPointer: true);
        var panel = GameArt.Panel("Popup", holder.Transform, Place.Centre(), new PanelStyle(new Vector2(900f, 1400f)));
        var body = GameArt.BodyOf(panel);
        GameArt.Text(GameArt.Node("Header", body, Place.Top(80f), new Vector2(800f, 90f)), "Daily stages", TextStyle.Heading);
        for (var i = 0; i < DailyStages.Days; i++)
        {
            // Each row's click needs its own copy: a lambda holding i itself would see the loop's
            // final value, and every row would play DailyStages.Days.
            var index = i;
            var row = GameArt.Button($"Day{i}", body, Stack.Column(Place.Top(220f), 145f)[i], "", ButtonStyle.Secondary(new Vector2(800f, 125f), 44f), () => component.Play(index));
            component.btn_days.Add(row);
            // Added in the same pass as the button, so one index finds a day's row in both lists.
            component.tmp_days.Add(row.Transform.Find(GameArt.ButtonFace)!.Find(GameArt.ButtonLabel)!.GameObject.GetComponent<Label>()!);
        }

        var close = GameArt.Button("Close", body, Place.Bottom(100f), "Close", ButtonStyle.Dismiss(new Vector2(420f, 120f), 60f), component.GetBtnWeekClose);
        // Enter and Escape both lead to the same close method as the button.
        GameArt.Scope(panel.GameObject, close, component.GetBtnWeekClose);
        component.go_week = holder.GameObject;
        holder.GameObject.SetActive(false);
        return component;
    }
}
