using System.Numerics;
using PocketPutt.Game.Course;
using PocketPutt.Game.Play;
using PocketPutt.Game.Stages;
using PocketPutt.Game.Scenes;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;
using PocketPutt.Platform.UI;

namespace PocketPutt.Game.Editor;

/// <summary>
/// What the stage editor adds to the home screen's stage select: "Create", which opens the
/// editor, and "My stages", a page over the stage grid listing the player's own stages with their
/// verified mark, best score and stars, each played through the same play request as any stage.
/// </summary>
public static class EditorHomeHooks
{
    public const string CreateButtonName = "CreateButton";
    public const string MyStagesButtonName = "MyStagesButton";
    public const string MyStagesName = "MyStages";
    public const int Rows = 6;

    // The page covers the stage grid under the header row and stays inside the panel, pager and
    // all, so nothing of it slips under the home screen's Play button.
    private static readonly Place PagePlace = Place.Top(130f).Flush();
    private static readonly Vector2 PageSize = new(920f, 750f);
    private static readonly Stack RowPlaces = Stack.Column(Place.Top(60f), 106f);
    private static readonly Vector2 RowSize = new(900f, 98f);
    private static readonly ButtonStyle PagerStyle = ButtonStyle.Secondary(new Vector2(120f, 80f), 44f);

    public static void AddToStageSelect(Transform body)
    {
        var page = BuildPage(body);
        var small = new Vector2(210f, 84f);
        GameArt.Button(MyStagesButtonName, body, Place.Top(70f, x: -345f), "My stages", ButtonStyle.Secondary(small, 36f), page.Toggle);
        GameArt.Button(CreateButtonName, body, Place.Top(70f, x: 345f), "Create", ButtonStyle.Primary(small, 40f), () => SceneManager.Current.LoadScene(EditorSession.SceneName));
    }

    private static MyStagesPage BuildPage(Transform body)
    {
        var node = GameArt.Node(MyStagesName, body, PagePlace, PageSize);
        GameArt.Image(node, GameArt.Pill, Color.White, blocksPointer: true);
        var page = node.GameObject.AddComponent<MyStagesPage>();
        for (var i = 0; i < Rows; i++)
        {
            var row = i;
            var r = GameArt.Node("Row" + i, node.Transform, RowPlaces[i], RowSize);
            GameArt.Image(r, GameArt.Pill, GameArt.Mist);
            var name = GameArt.Text(GameArt.Node("Name", r.Transform, Place.Left(24f, y: 18f).Flush(), new Vector2(560f, 56f)), "", TextStyle.RowName);
            var info = GameArt.Text(GameArt.Node("Info", r.Transform, Place.Left(24f, y: -26f).Flush(), new Vector2(620f, 44f)), "", TextStyle.RowDetail);
            var stars = new List<Image>();
            for (var s = 0; s < 3; s++)
            {
                stars.Add(GameArt.Image(GameArt.Node("Star" + s, r.Transform, Stack.Row(Place.Right(310f), 40f)[s], new Vector2(36f, 36f)), GameArt.Star, Color.White));
            }

            var play = GameArt.Button("Play", r.Transform, Place.Right(90f), "Play", ButtonStyle.Primary(new Vector2(150f, 90f), 40f), () => page.Play(row));
            page.RowsUi.Add((r.GameObject, name, info, stars, play));
        }

        page.Empty = GameArt.Text(GameArt.Node("Empty", node.Transform, Place.Centre(), new Vector2(860f, 200f)), "No stages of your own yet.\nPress Create to build one.", 44f, GameArt.GreyDark);
        GameArt.Button("Prev", node.Transform, Place.Bottom(56f, x: -120f), "<", PagerStyle, () => page.Turn(-1));
        GameArt.Button("Next", node.Transform, Place.Bottom(56f, x: 120f), ">", PagerStyle, () => page.Turn(1));
        node.GameObject.SetActive(false);
        return page;
    }
}

/// <summary>The "My stages" page of the stage select.</summary>
public sealed class MyStagesPage : Component
{
    public List<(GameObject Root, Label Name, Label Info, List<Image> Stars, Button Play)> RowsUi { get; } = [];

    public Label Empty { get; set; } = null!;

    private List<PlayerStageEntry> _entries = [];
    private int _page;

    public void Toggle()
    {
        GameObject.SetActive(!GameObject.ActiveSelf);
        if (GameObject.ActiveSelf)
        {
            Refresh();
        }
    }

    public void Turn(int step)
    {
        _page += step;
        Refresh();
    }

    public void Refresh()
    {
        _entries = [.. PlayerStages.ForCurrentEngine().List().Where(e => !e.Damaged)];
        var pages = Math.Max(1, (_entries.Count + EditorHomeHooks.Rows - 1) / EditorHomeHooks.Rows);
        _page = Math.Clamp(_page, 0, pages - 1);
        Empty.GameObject.SetActive(_entries.Count == 0);
        for (var i = 0; i < RowsUi.Count; i++)
        {
            var at = (_page * EditorHomeHooks.Rows) + i;
            var (root, name, info, stars, _) = RowsUi[i];
            root.SetActive(at < _entries.Count);
            if (at >= _entries.Count)
            {
                continue;
            }

            var e = _entries[at];
            var hash = PlayerStageRecords.Hash(e.Data!, e.Solution);
            var verified = PlayerStageRecords.IsVerified(hash);
            var best = PlayerStageRecords.Best(hash);
            name.Text = e.Name + (verified ? "  \u2713" : "");
            info.Text = (verified ? "verified" : "not verified, pays nothing") + (best > 0 ? $" - best {best} of par {e.Data!.ParShots}" : " - not cleared yet");
            var earned = best > 0 ? Data.GameDataManager.Stars(best, e.Data!.ParShots) : 0;
            for (var s = 0; s < stars.Count; s++)
            {
                stars[s].Color = s < earned ? GameArt.Gold : GameArt.Grey.WithAlpha(0.35f);
            }
        }
    }

    /// <summary>
    /// Plays a stage as shipped stages are played, through a play request. Its clear records the
    /// best score; a verified stage's first clear of this content pays a little, nothing else pays.
    /// </summary>
    public void Play(int row)
    {
        var at = (_page * EditorHomeHooks.Rows) + row;
        if (at >= _entries.Count || _entries[at].Data is not { } data)
        {
            return;
        }

        var hash = PlayerStageRecords.Hash(data, _entries[at].Solution);
        StagePlayRequest? request = null;
        request = new StagePlayRequest(data, "custom:" + hash, _entries[at].Name, 0, clear =>
        {
            if (request is not null)
            {
                request.ClearCoins = PlayerStageRecords.RecordClear(hash, clear.Shots);
            }
        });
        StagePlayRequest.Current = request;
        SceneManager.Current.LoadScene("Game");
    }
}
