using System.Numerics;
using PocketPutt.Game.Editor;
using PocketPutt.Game.Stages;

namespace PocketPutt.Game.Tests.Editor;

/// <summary>A small stage with one of every kind of element, and a scratch folder per test.</summary>
internal static class EditorFixtures
{
    /// <summary>The new-stage layout plus a bunker, a box wall and one course object of each type, all clear of each other.</summary>
    public static StageEditor Full()
    {
        var ed = new StageEditor(StageEditor.NewStage("Fixture"));
        ed.AddBunker(new Vector2(-2.5f, 3f), new Vector2(1.5f, 1f));
        ed.AddWallBox(new Vector2(2.5f, 3f), new Vector2(1f, 0.5f), 30f);
        ed.AddObject("coin", new Vector2(-3f, -3f));
        ed.AddObject("plus", new Vector2(-1.5f, -3f));
        ed.AddObject("minus", new Vector2(1.5f, -3f));
        ed.AddObject("pushPad", new Vector2(3f, -3f));
        ed.AddObject("jumper", new Vector2(-3f, -1f));
        ed.AddObject("mover", new Vector2(-2f, 0.5f));
        ed.AddObject("spinner", new Vector2(2.5f, -1f));
        ed.AddObject("slope", new Vector2(0f, -7f));
        ed.AddObject("water", new Vector2(3f, 7.5f));
        return new StageEditor(ed.Stage);
    }

    public static ElementRef Obj(StageEditor ed, string type) => new(ElementKind.Object, ed.Stage.Objects.FindIndex(o => o.Type == type));

    public static string TempFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pocketputt-editor-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static string ShippedStagesFolder => Path.Combine(AppContext.BaseDirectory, "assets", "Stages");
}
