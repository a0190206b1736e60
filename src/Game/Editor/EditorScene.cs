/*
 * Puts together the camera, the course view, a press surface and the editor's pages and popups
 * under one canvas. Build creates the EditorScreen first; BuildEditPage, BuildListPage and
 * BuildPopups then wire their buttons to its GetBtn methods and store on it the widgets it updates
 * later. No state stays here once Build returns. The row counts and ToolNames are shared with
 * EditorScreen, which addresses rows and tools by index, so the order in which widgets are added
 * to its lists matters.
 */
using System.Numerics;
using PocketPutt.Game.Scenes;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;
using PocketPutt.Platform.UI;

namespace PocketPutt.Game.Editor;

/// <summary>
/// The stage editor's screen: the list of the player's stages, and over a stage the course view
/// with the tool bar, the property panel and the check and verify read-outs. The widgets are
/// built here; <see cref="EditorScreen"/> drives them from the session.
/// </summary>
public static class EditorScene
{
    /// <summary>
    /// Also the page length in EditorScreen, which turns page and row into an entry index. With a
    /// pitch of 150 the last of the 7 rows sits at 380 + 6 * 150 = 1280, above the pager and the
    /// shipped stage controls.
    /// </summary>
    public const int ListRows = 7;
    /// <summary>
    /// The number of property rows the panel can show at once. The last one sits at 92 + 8 * 46 =
    /// 460, inside the panel's height of 520, so another row needs a taller panel or a smaller
    /// pitch.
    /// </summary>
    public const int FieldRows = 9;

    /// <summary>
    /// The index is the tool number handed to GetBtnTool, and the text is matched there and in
    /// EditorScreen.Update. A new or renamed entry has to be handled in both, because GetBtnTool
    /// takes a name it does not list as the object tool.
    /// </summary>
    public static readonly string[] ToolNames = ["Select", "Corner", "Turf", "Wall", "Box", "Sand", "Start", "Hole", "Object"];

    /// <summary>
    /// Given to the style factories to pick a look. Btn overwrites the style's size, so changing
    /// this does not resize the buttons.
    /// </summary>
    private static readonly Vector2 Small = new(132f, 92f);

    // The edit page's bars: the action row, the tool row under it, the property rows at the foot.
    private static readonly Stack Actions = Stack.CentredRow(Place.Top(60f), 7, 152f);
    private static readonly Stack Tools = Stack.Row(Place.Top(160f, x: -480f), 108f);
    private static readonly Vector2 ActionSize = new(142f, 88f);
    private static readonly Vector2 ToolSize = new(102f, 80f);
    private static readonly Vector2 PanelButtonSize = new(150f, 64f);
    private const float FieldPitch = 46f;

    // The list page: a row a stage, four buttons on its right, the pagers under the list.
    private const float ListPitch = 150f;
    private const float RowButtonPitch = 140f;
    private static readonly Vector2 RowButtonSize = new(130f, 76f);
    private static readonly Vector2 WideButtonSize = new(360f, 110f);
    private static readonly Vector2 PagerSize = new(140f, 90f);

    /// <summary>
    /// Everything must be in place before EditorScreen.Start runs, since Start refreshes the list
    /// rows and labels and switches the pages on and off.
    /// </summary>
    public static void Build()
    {
        GameArt.EnsureEventSystem();
        var camera = GameArt.MakeCamera(EditorView.Background);
        var view = camera.GameObject.AddComponent(new EditorView { SortingOrder = 0 });
        var canvas = GameArt.MakeCanvas("Canvas", 0);
        var root = canvas.Transform;

        // The course view takes presses anywhere no widget covers.
        var surface = GameArt.FillWindow("Course", root);
        // The image has no sprite and a clear colour; it is there to block the pointer, which
        // gives the input component something to be pressed on.
        GameArt.Image(surface, null, Color.Clear, blocksPointer: true);
        var input = surface.GameObject.AddComponent<EditorCanvasInput>();

        var screen = root.GameObject.AddComponent(new EditorScreen { View = view, Camera = camera });
        // Linked after the fact because the surface is created before the screen. Until this is
        // set, EditorCanvasInput drops what it receives through its null checks.
        input.Screen = screen;

        BuildEditPage(screen, root);
        BuildListPage(screen, root);
        BuildPopups(screen, root);
    }

    /// <summary>
    /// Makes a button from a style, Secondary when none is given, with Size and FontSize replaced
    /// by the arguments. The size is passed once and serves both the button and its style.
    /// </summary>
    private static Button Btn(string name, Transform parent, Place place, Vector2 size, string text, Action onClick, ButtonStyle? style = null, float font = 36f)
    {
        var s = (style ?? ButtonStyle.Secondary(size, font)) with { Size = size, FontSize = font };
        return GameArt.Button(name, parent, place, text, s, onClick);
    }

    /// <summary>
    /// Searches inactive children too, so it works while the button or its page is hidden. The
    /// result is taken as present, so call it only for buttons that have a label.
    /// </summary>
    public static Label LabelOf(Button b) => b.GameObject.GetComponentInChildren<Label>(includeInactive: true)!;

    private static void BuildEditPage(EditorScreen screen, Transform root)
    {
        var frame = GameArt.FillWindow("EditPage", root);
        // Neither page is hidden here; EditorScreen.ShowPage picks the one to show by whether a
        // stage is open.
        screen.EditPage = frame.GameObject;

        var top = GameArt.Node("TopBar", frame.Transform, Place.Top(0f).Flush(), new Vector2(1080f, 300f));
        GameArt.Image(top, GameArt.Pill, GameArt.Ink.WithAlpha(0.88f), blocksPointer: true);
        // Paired by index with the handlers in the next array, so the two must change together.
        // EditorScreen.Update also relies on Undo being at index 1 and Redo at index 2.
        string[] actions = ["Stages", "Undo", "Redo", "Save", "Play", "Verify", "?"];
        Action[] calls = [screen.GetBtnStages, screen.GetBtnUndo, screen.GetBtnRedo, screen.GetBtnSave, screen.GetBtnPlay, screen.GetBtnVerify, screen.GetBtnHelp];
        for (var i = 0; i < actions.Length; i++)
        {
            // Null falls through to Btn's Secondary style.
            var style = actions[i] is "Play" or "Verify" ? ButtonStyle.Primary(Small) : actions[i] == "Stages" ? ButtonStyle.Quiet(Small) : null;
            var b = Btn("Action" + actions[i], top.Transform, Actions[i], ActionSize, actions[i], calls[i], style, 34f);
            screen.ActionButtons.Add(b);
        }

        for (var i = 0; i < ToolNames.Length; i++)
        {
            // A copy for the lambda: a for loop has one variable for all its passes, so capturing
            // i itself would leave every button with the final value.
            var tool = i;
            var b = Btn("Tool" + ToolNames[i], top.Transform, Tools[i], ToolSize, ToolNames[i], () => screen.GetBtnTool(tool), ButtonStyle.Quiet(Small), 26f);
            screen.ToolButtons.Add(b);
        }

        // Takes the next place after the nine tools, -480 + 9 * 108 = 492, and is a little
        // narrower than they are. It stays out of ToolButtons because that list is matched index
        // by index with ToolNames.
        screen.GridButton = Btn("ToolGrid", top.Transform, Place.Top(160f, x: 492f), ToolSize with { X = 90f }, "Grid", screen.GetBtnGrid, ButtonStyle.Quiet(Small), 26f);
        screen.Status = GameArt.Text(GameArt.Node("Status", top.Transform, Place.Top(240f), new Vector2(1040f, 60f)), "", 30f, Color.White, TextAlign.MiddleLeft);

        var bar = GameArt.Node("VerifyBar", frame.Transform, Place.Top(318f), new Vector2(1000f, 26f));
        GameArt.Image(bar, GameArt.Pill, Color.White.WithAlpha(0.25f));
        // Starts with no width; EditorScreen.UpdateVerify sets it to 1000 times the progress. The
        // 1000 is the bar's width above, so the two numbers must stay equal for a full bar to mean
        // done.
        var fill = GameArt.Node("Fill", bar.Transform, Place.Left(0f).Flush(), new Vector2(0f, 26f));
        GameArt.Image(fill, GameArt.Pill, GameArt.Orange);
        screen.ProgressBar = bar.GameObject;
        screen.ProgressFill = fill;
        // Hidden until a verify run is under way; UpdateVerify switches it each frame while a
        // stage is open.
        bar.GameObject.SetActive(false);

        var panel = GameArt.Node("Properties", frame.Transform, Place.Bottom(0f).Flush(), new Vector2(1080f, 520f));
        GameArt.Image(panel, GameArt.Pill, Color.White.WithAlpha(0.94f), blocksPointer: true);
        screen.PanelTitle = GameArt.Text(GameArt.Node("Title", panel.Transform, Place.Top(40f, x: -200f), new Vector2(640f, 60f)), "", 38f, GameArt.Ink, TextAlign.MiddleLeft);
        Btn("StageFields", panel.Transform, Place.Top(40f, x: 250f), PanelButtonSize, "Stage", screen.GetBtnStageFields, null, 30f);
        Btn("FitCamera", panel.Transform, Place.Top(40f, x: 420f), PanelButtonSize with { X = 170f }, "Fit view", screen.GetBtnFitCamera, null, 30f);
        for (var i = 0; i < FieldRows; i++)
        {
            var row = i;
            var name = GameArt.Text(GameArt.Node("FieldName" + i, panel.Transform, Stack.Column(Place.Top(92f, x: -300f), FieldPitch)[i], new Vector2(420f, 44f)), "", TextStyle.RowDetail);
            // The Mist face is also the colour UpdateFields puts back when a row is not being
            // typed in, so change both together.
            var value = Btn("FieldValue" + i, panel.Transform, Stack.Column(Place.Top(92f, x: 240f), FieldPitch)[i], new Vector2(560f, 42f), "", () => screen.GetBtnField(row), ButtonStyle.Quiet(Small) with { Face = GameArt.Mist, Lip = GameArt.Grey, LabelColor = GameArt.Ink }, 28f);
            // The label is looked up once here and kept, so UpdateFields can write the value
            // without searching the button's children.
            screen.FieldRowsUi.Add((name, value, LabelOf(value)));
        }
    }

    private static void BuildListPage(EditorScreen screen, Transform root)
    {
        var page = GameArt.FillWindow("ListPage", root);
        GameArt.Image(page, null, GameArt.Mist, blocksPointer: true);
        screen.ListPage = page.GameObject;
        // A centred body of fixed size holds the list page's widgets, so their top and bottom
        // offsets are measured from this 1080 by 1920 box while the background fills the window.
        var body = GameArt.Node("Body", page.Transform, Place.Centre(), new Vector2(1080f, 1920f));
        var t = body.Transform;
        GameArt.Text(GameArt.Node("Header", t, Place.Top(90f), PanelLayout.HeadingSize with { Y = 100f }), "My stages", TextStyle.Heading);
        var newButton = Btn("New", t, Place.Top(220f, x: -300f), WideButtonSize, "New stage", screen.GetBtnNew, ButtonStyle.Primary(Small), 46f);
        Btn("Home", t, Place.Top(220f, x: 300f), WideButtonSize, "Home", screen.GetBtnHome, ButtonStyle.Quiet(Small), 46f);
        for (var i = 0; i < ListRows; i++)
        {
            // Row number on the visible page; GetBtnRow adds the page offset when pressed, so the
            // handlers stay right as the pages turn.
            var row = i;
            var node = GameArt.Node("Row" + i, t, Stack.Column(Place.Top(380f), ListPitch)[i], new Vector2(1020f, 136f));
            GameArt.Image(node, GameArt.Pill, Color.White);
            var name = GameArt.Text(GameArt.Node("Name", node.Transform, Place.Left(30f, y: 22f).Flush(), new Vector2(400f, 56f)), "", TextStyle.RowName);
            var status = GameArt.Text(GameArt.Node("Status", node.Transform, Place.Left(30f, y: -34f).Flush(), new Vector2(980f, 44f)), "", 26f, GameArt.GreyDark, TextAlign.MiddleLeft);
            var buttons = Stack.Row(Place.Right(485f, y: 22f), RowButtonPitch);
            // Kept in ListRowsUi because RefreshList disables it for a damaged stage. The strings
            // in these four handlers must match the cases in GetBtnRow; another string would do
            // nothing but refresh the list.
            var open = Btn("Open", node.Transform, buttons[0], RowButtonSize, "Open", () => screen.GetBtnRow(row, "open"), ButtonStyle.Primary(Small), 30f);
            Btn("Copy", node.Transform, buttons[1], RowButtonSize, "Copy", () => screen.GetBtnRow(row, "copy"), null, 30f);
            Btn("Rename", node.Transform, buttons[2], RowButtonSize, "Rename", () => screen.GetBtnRow(row, "rename"), null, 28f);
            Btn("Delete", node.Transform, Place.Right(75f, y: 22f), RowButtonSize with { X = 120f }, "Delete", () => screen.GetBtnRow(row, "delete"), ButtonStyle.Dismiss(Small), 28f);
            // Appended in row order, because RefreshList takes the index in this list as the row's
            // place on the page.
            screen.ListRowsUi.Add((node.GameObject, name, status, open));
        }

        Btn("Prev", t, Place.Bottom(430f, x: -420f), PagerSize, "<", screen.GetBtnPrevPage, null, 46f);
        screen.PageLabel = GameArt.Text(GameArt.Node("Page", t, Place.Bottom(430f, x: -200f), new Vector2(260f, 80f)), "", 36f, GameArt.GreyDark);
        Btn("Next", t, Place.Bottom(430f, x: 20f), PagerSize, ">", screen.GetBtnNextPage, null, 46f);

        GameArt.Text(GameArt.Node("ShippedHeader", t, Place.Bottom(330f), new Vector2(1000f, 60f)), "Edit a copy of a shipped stage", 36f, GameArt.GreyDark);
        // The step is added to the chosen index and wraps at both ends in GetBtnShipped.
        Btn("ShippedPrev", t, Place.Bottom(240f, x: -450f), PagerSize with { X = 110f }, "<", () => screen.GetBtnShipped(-1), null, 46f);
        screen.ShippedLabel = GameArt.Text(GameArt.Node("Shipped", t, Place.Bottom(240f, x: -170f), new Vector2(420f, 80f)), "", 36f, GameArt.Ink);
        Btn("ShippedNext", t, Place.Bottom(240f, x: 110f), PagerSize with { X = 110f }, ">", () => screen.GetBtnShipped(1), null, 46f);
        Btn("EditCopy", t, Place.Bottom(240f, x: 360f), new Vector2(300f, 100f), "Edit a copy", screen.GetBtnEditCopy, ButtonStyle.Primary(Small), 40f);
        screen.ListMessage = GameArt.Text(GameArt.Node("Message", t, Place.Bottom(110f), new Vector2(1000f, 80f)), "Drop a stage file on the window to import a copy.", 30f, GameArt.GreyDark);
        // The scope gets the same handler as the Home button. GetBtnHome closes an open delete
        // question first, so going back does not leave the page with the question still up.
        GameArt.Scope(page.GameObject, newButton, screen.GetBtnHome);
    }

    /// <summary>
    /// The three popups cover the window with an image that blocks the pointer, so the page beneath
    /// takes no presses while one is open. They start hidden, and EditorScreen shows them through
    /// the references stored here.
    /// </summary>
    private static void BuildPopups(EditorScreen screen, Transform root)
    {
        // Are you sure: deleting a stage.
        var confirm = GameArt.FillWindow("Confirm", root);
        GameArt.Image(confirm, null, Color.Black.WithAlpha(0.5f), blocksPointer: true);
        var panel = GameArt.Panel("Panel", confirm.Transform, Place.Centre(), new PanelStyle(new Vector2(860f, 520f)));
        var body = GameArt.BodyOf(panel);
        // Left empty: GetBtnRow writes the stage's name into the question before it shows the
        // popup.
        screen.ConfirmText = GameArt.Text(GameArt.Node("Text", body, Place.Top(150f), new Vector2(780f, 200f)), "", 48f, GameArt.Ink);
        var yes = Btn("Yes", body, Place.Bottom(110f, x: -200f), new Vector2(320f, 120f), "Delete", screen.GetBtnConfirmYes, ButtonStyle.Dismiss(Small), 48f);
        var no = Btn("No", body, Place.Bottom(110f, x: 200f), new Vector2(320f, 120f), "Cancel", screen.GetBtnConfirmNo, ButtonStyle.Quiet(Small), 48f);
        // Both the scope's button and its action are the Cancel ones, so deleting takes a
        // deliberate choice of the other button.
        GameArt.Scope(panel.GameObject, no, screen.GetBtnConfirmNo);
        _ = yes;
        screen.ConfirmPopup = confirm.GameObject;
        confirm.GameObject.SetActive(false);

        // The shortcuts.
        var help = GameArt.FillWindow("Help", root);
        GameArt.Image(help, null, Color.Black.WithAlpha(0.55f), blocksPointer: true);
        var helpPanel = GameArt.Panel("Panel", help.Transform, Place.Centre(), new PanelStyle(new Vector2(1000f, 1500f)));
        var helpBody = GameArt.BodyOf(helpPanel);
        GameArt.Text(GameArt.Node("Header", helpBody, PanelLayout.Heading, PanelLayout.HeadingSize), "Shortcuts", TextStyle.Heading);
        GameArt.Text(GameArt.Node("Text", helpBody, Place.Top(720f), new Vector2(920f, 1200f)), EditorScreen.HelpText, 34f, GameArt.Ink, TextAlign.UpperLeft);
        var close = Btn("Close", helpBody, Place.Bottom(90f), WideButtonSize, "Close", screen.GetBtnHelp, ButtonStyle.Dismiss(Small), 48f);
        // GetBtnHelp toggles, so the one method serves the ? button, the Close button and this
        // scope.
        GameArt.Scope(helpPanel.GameObject, close, screen.GetBtnHelp);
        screen.HelpPopup = help.GameObject;
        help.GameObject.SetActive(false);

        // The verdict of Verify, as the checker tool's table has it.
        var verdict = GameArt.FillWindow("Verdict", root);
        GameArt.Image(verdict, null, Color.Black.WithAlpha(0.45f), blocksPointer: true);
        var vPanel = GameArt.Panel("Panel", verdict.Transform, Place.Centre(), new PanelStyle(new Vector2(1000f, 1240f)));
        var vBody = GameArt.BodyOf(vPanel);
        screen.VerdictTitle = GameArt.Text(GameArt.Node("Header", vBody, PanelLayout.Heading, PanelLayout.HeadingSize), "Verify", TextStyle.Heading);
        // One key and value pair a row, filled by index in ShowVerdict, which blanks the rows it
        // has no text for.
        for (var i = 0; i < EditorScreen.VerdictRows; i++)
        {
            var k = GameArt.Text(GameArt.Node("Key" + i, vBody, Stack.Column(Place.Top(170f, x: -230f), 62f)[i], new Vector2(440f, 56f)), "", 34f, GameArt.GreyDark, TextAlign.MiddleLeft);
            var v = GameArt.Text(GameArt.Node("Value" + i, vBody, Stack.Column(Place.Top(170f, x: 230f), 62f)[i], new Vector2(440f, 56f)), "", 34f, GameArt.Ink, TextAlign.MiddleRight);
            screen.VerdictRowsUi.Add((k, v));
        }

        screen.VerdictFaults = GameArt.Text(GameArt.Node("Faults", vBody, Place.Top(860f), new Vector2(920f, 340f)), "", 28f, GameArt.Coral, TextAlign.UpperLeft);
        var vClose = Btn("Close", vBody, Place.Bottom(90f), WideButtonSize, "Close", screen.GetBtnVerdictClose, ButtonStyle.Dismiss(Small), 48f);
        // Closing goes through GetBtnVerdictClose and not a plain hide, because that also clears
        // the finished run from the session.
        GameArt.Scope(vPanel.GameObject, vClose, screen.GetBtnVerdictClose);
        screen.VerdictPopup = verdict.GameObject;
        verdict.GameObject.SetActive(false);
    }
}
