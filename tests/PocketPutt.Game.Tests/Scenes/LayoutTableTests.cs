using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using PocketPutt.Game.Boot;
using PocketPutt.Game.Editor;
using PocketPutt.Game.Scenes;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.UI;
using Xunit;

namespace PocketPutt.Game.Tests.Scenes;

/// <summary>
/// Where every widget of every screen lands, at a phone-shaped and a wide window, against the
/// table kept beside this file. Windowed tests press at these places and players know them, so a
/// change to a builder that moves, resizes, recolours or reorders anything shows here as a diff
/// line. After a move made on purpose, set POCKETPUTT_WRITE_LAYOUTS=1 and run this class once to
/// rewrite the tables, then read the diff before committing it.
/// </summary>
public sealed class LayoutTableTests
{
    private const string WriteSwitch = "POCKETPUTT_WRITE_LAYOUTS";

    public static TheoryData<string, int, int> Screens()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var scene in new[] { GameScenes.Consent, GameScenes.Loading, GameScenes.Home, GameScenes.Game, EditorSession.SceneName })
        {
            data.Add(scene, 540, 960);
            data.Add(scene, 1280, 720);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryWidgetSitsWhereTheTableSays(string scene, int width, int height)
    {
        var table = Record(scene, width, height);
        var path = TablePath(scene, width, height);
        if (Environment.GetEnvironmentVariable(WriteSwitch) == "1")
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, table);
            return;
        }

        Assert.True(File.Exists(path), $"no layout table at {path}; run with {WriteSwitch}=1 to make it");
        var expected = File.ReadAllLines(path);
        var actual = table.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var first = Enumerable.Range(0, Math.Max(expected.Length, actual.Length))
            .FirstOrDefault(i => i >= expected.Length || i >= actual.Length || expected[i] != actual[i], -1);
        Assert.True(first < 0, first < 0 ? string.Empty :
            $"{scene} at {width}x{height} differs from line {first + 1}:\n  table: {Line(expected, first)}\n  built: {Line(actual, first)}");
    }

    /// <summary>The recorder sees a move: one widget nudged by a pixel changes its line.</summary>
    [Fact]
    public void ANudgedWidgetChangesTheTable()
    {
        var before = Record(GameScenes.Home, 540, 960);
        var nudged = Record(GameScenes.Home, 540, 960, () =>
        {
            var play = Engine.Current.Scenes.ActiveScene.Find(HomeScene.PlayButtonName)!.GetComponent<RectTransform>()!;
            play.AnchoredPosition += new System.Numerics.Vector2(0f, 2f);
        });

        Assert.NotEqual(before, nudged);
    }

    private static string Line(string[] lines, int i) => i < lines.Length ? lines[i] : "(none)";

    private static string TablePath(string scene, int width, int height, [CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "Layouts", $"{scene}-{width}x{height}.txt");

    /// <summary>Builds one scene on the shipped stages and writes down every laid-out node, depth first.</summary>
    private static string Record(string scene, int width, int height, Action? change = null)
    {
        using var world = new TestWorld();
        world.Engine.ScreenWidth = width;
        world.Engine.ScreenHeight = height;
        GameScenes.Register(world.Engine);
        EditorScenes.Register(world.Engine);
        if (scene is not GameScenes.Consent and not GameScenes.Loading)
        {
            GameManagers.BringUp();
        }

        world.Engine.Scenes.LoadSceneNow(scene);

        // Boot screens move on by themselves, so they are read on their first frame, with the
        // title's pop-in scale taken off; the others once their intros have settled.
        var boot = scene is GameScenes.Consent or GameScenes.Loading;
        if (boot)
        {
            world.Host.Step();
        }
        else
        {
            world.Host.RunSeconds(2f);
        }

        change?.Invoke();
        var text = new StringBuilder();
        var scenes = world.Engine.Scenes;
        foreach (var root in scenes.ActiveScene.RootObjects.Concat(scenes.PersistentScene.RootObjects))
        {
            if (boot)
            {
                Unscale(root.Transform);
            }

            Write(root.Transform, 0, text);
        }

        return text.ToString();
    }

    private static void Unscale(Transform node)
    {
        node.LocalScale = System.Numerics.Vector3.One;
        foreach (var child in node.Children)
        {
            Unscale(child);
        }
    }

    private static void Write(Transform node, int depth, StringBuilder text)
    {
        var obj = node.GameObject;
        var rt = obj.GetComponent<RectTransform>();
        if (rt is not null)
        {
            var r = rt.ScreenRect;
            text.Append(' ', depth * 2).Append(obj.Name).Append(obj.ActiveSelf ? "" : " (off)")
                .Append(CultureInfo.InvariantCulture, $"  {r.X:0.00} {r.Y:0.00} {r.Width:0.00} {r.Height:0.00}");
            if (obj.GetComponent<Label>() is { } label)
            {
                text.Append(CultureInfo.InvariantCulture, $"  text {label.FontSize:0.#} {label.Alignment} {Colour(label.Color)}");
            }

            if (obj.GetComponent<Image>() is { } image)
            {
                text.Append(CultureInfo.InvariantCulture, $"  image {image.Sprite?.Name ?? "-"} {Colour(image.Color)}");
            }

            text.Append('\n');
        }

        foreach (var child in node.Children)
        {
            Write(child, depth + 1, text);
        }
    }

    private static string Colour(Color c) =>
        string.Create(CultureInfo.InvariantCulture, $"#{Byte(c.R):x2}{Byte(c.G):x2}{Byte(c.B):x2}{Byte(c.A):x2}");

    private static int Byte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
