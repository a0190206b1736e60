/*
 * Covers how a frame's draw list is put together and how scripted pointer input is replayed. The
 * pipeline tests use NamedPass, which writes its name to a shared log when collected, so the log
 * shows the order in which passes ran. The overlay test goes through a whole host frame instead,
 * with Hud components whose labels show up as text commands after the world's quads. The pointer
 * tests parse a script and poll it with rising times, clearing the event list between checks.
 */
using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Hosting;
using PocketPutt.Platform.Rendering;
using Xunit;

namespace PocketPutt.Platform.Tests.Rendering;

public class PipelineTests
{
    [Fact]
    public void PassesRunInOrderWhateverOrderTheyWereAdded()
    {
        var log = new List<string>();
        var pipeline = new RenderPipeline();
        pipeline.Add(new NamedPass("overlay", 200, log));
        pipeline.Add(new NamedPass("world", 0, log));
        var canvas = new NamedPass("canvas", 100, log);
        pipeline.Add(canvas);
        // Adding the same instance again has no effect: "canvas" appears once in the log below.
        // "canvas 2" has the same order, 100, and runs after it because it was added later.
        pipeline.Add(canvas);
        pipeline.Add(new NamedPass("canvas 2", 100, log));

        var list = new DrawList { ClearColor = Color.Red };
        // Collect has to start from an empty list, so this text and the red clear colour must both
        // be gone afterwards.
        list.AddText("stale", Vector4.Zero, 10, Color.White, TextAlign.UpperLeft);
        pipeline.Collect(list);

        Assert.Equal(["world", "canvas", "canvas 2", "overlay"], log);
        Assert.Equal(0, list.Count);
        Assert.Equal(Color.Black, list.ClearColor);
        Assert.True(pipeline.Remove(canvas));
        // Four distinct passes went in and one came out, which leaves world, canvas 2 and overlay.
        Assert.Equal(3, pipeline.Passes.Count);

        var standard = RenderPipeline.CreateDefault();
        Assert.Equal([RenderPipeline.WorldOrder, RenderPipeline.OverlayOrder], standard.Passes.Select(p => p.Order));
        Assert.NotNull(standard.Find<WorldRenderer>());
    }

    [Fact]
    public void OverlayCallsActiveGuiComponentsAfterTheWorld()
    {
        using var f = new RenderFixture();
        // Even a sorting order of 1000 keeps the sprite behind the labels, since sorting orders
        // count only within the world pass.
        RenderFixture.Place(RenderFixture.NewSprite(4, 4), Vector3.Zero, order: 1000);
        new GameObject("hud").AddComponent(new Hud("score"));
        var off = new GameObject("off").AddComponent(new Hud("disabled"));
        off.Enabled = false;
        var hidden = new GameObject("hidden");
        hidden.AddComponent(new Hud("hidden"));
        hidden.SetActive(false);
        var kept = new GameObject("kept");
        kept.AddComponent(new Hud("persistent"));
        GameObject.DontDestroyOnLoad(kept);

        f.Host.Step();
        var items = f.List.Items.ToArray();
        Assert.Equal(DrawKind.Quad, items[0].Kind);
        Assert.Equal(["score", "persistent"], items.Skip(1).Select(i => i.Text));
        Assert.Equal(new Vector4(1, 2, 3, 4), items[1].Box);
    }

    [Fact]
    public void ScriptedPointerEventsArriveAtTheirTimes()
    {
        // The entries are out of time order, unevenly spaced and mixed in case; parsing has to
        // cope with all three.
        var script = ScriptedPointerSource.Parse("0.5 up 10 20; 0 down 1 2 ; 0.25 DRAG 3.5 4");
        var events = new List<PointerEvent>();

        script.Poll(0f, 960, events);
        Assert.Equal([new PointerEvent(PointerEventKind.Down, -1, new Vector2(1, 2))], events);

        events.Clear();
        // Poll takes the time since the start, not a step. The drag due at 0.25 comes out at 0.3
        // and is not repeated at 0.4, while the release at 0.5 waits.
        script.Poll(0.3f, 960, events);
        script.Poll(0.4f, 960, events);
        Assert.Equal([new PointerEvent(PointerEventKind.Drag, -1, new Vector2(3.5f, 4))], events);

        events.Clear();
        script.Poll(2f, 960, events);
        Assert.Equal(PointerEventKind.Up, Assert.Single(events).Kind);
        Assert.True(script.Finished);
    }

    /// <summary>
    /// The three cases are an unknown event word, a missing y coordinate and a time that is not a
    /// number.
    /// </summary>
    [Theory]
    [InlineData("0.5 tap 1 2")]
    [InlineData("0.5 down 1")]
    [InlineData("soon down 1 2")]
    public void MalformedPointerScriptsAreRejected(string text) =>
        Assert.ThrowsAny<FormatException>(() => ScriptedPointerSource.Parse(text));

    private sealed class NamedPass(string name, int order, List<string> log) : IDrawPass
    {
        public int Order => order;

        public void Collect(DrawList list) => log.Add(name);
    }

    private sealed class Hud(string text) : Component, IImmediateGui
    {
        public void OnGui(ImmediateGui gui) => gui.Label(new Vector4(1, 2, 3, 4), text, 20, Color.White, TextAlign.MiddleCenter);
    }
}
