using System.Numerics;
using PocketPutt.Platform.UI;
using Xunit;

namespace PocketPutt.Game.Tests.Home;

/// <summary>More stages than the panel shows: the list grows and scrolls with nothing else changed.</summary>
public sealed class StageSelectScrollTests : IDisposable
{
    private const int ManyStages = 45;
    private readonly HomeWorld _home = new(ManyStages);

    public void Dispose() => _home.Dispose();

    [Fact]
    public void DraggingTheListBringsTheLastOfFortyFiveStagesIntoViewAndItCanBePicked()
    {
        _home.Enter(h => h.Data.i_lastStage = ManyStages - 1);
        _home.Data.i_selectedStage = 0;
        _home.Run(0.6f);
        var scroll = _home.StageSelect.GetComponentInChildren<ScrollRect>()!;
        var viewport = scroll.GetComponent<RectTransform>()!;
        var last = _home.StageSelect.stageBtn[ManyStages - 1].GetComponent<RectTransform>()!;
        Assert.Equal(ManyStages + 1, _home.StageSelect.stageBtn.Count);

        // The list starts at its top, so the last stage lies beyond the bottom of the panel.
        Assert.True(viewport.ScreenRect.Intersect(last.ScreenRect).Width <= 0f || viewport.ScreenRect.Intersect(last.ScreenRect).Height <= 0f);

        // Drag the list, a hand's length at a time, towards the last tile until it sits inside.
        for (var i = 0; i < 20 && !Inside(viewport.ScreenRect, last.ScreenRect); i++)
        {
            var from = viewport.ScreenRect.Center;
            var toward = Vector2.Normalize(viewport.ScreenRect.Center - last.ScreenRect.Center);
            var to = from + new Vector2(0f, MathF.Sign(toward.Y) * 300f);
            _home.World.Host.PointerDown(from);
            _home.World.Host.Step();
            for (var k = 1; k <= 6; k++)
            {
                _home.World.Host.PointerDrag(Vector2.Lerp(from, to, k / 6f));
                _home.World.Host.Step();
            }

            _home.World.Host.PointerUp(to);
            _home.Run(0.8f);
        }

        Assert.True(Inside(viewport.ScreenRect, last.ScreenRect), $"the last tile {last.ScreenRect} never came inside {viewport.ScreenRect}");
        _home.Tap(last);
        Assert.Equal(ManyStages - 1, _home.Data.i_selectedStage);
    }

    private static bool Inside(Rect outer, Rect inner) =>
        inner.XMin >= outer.XMin && inner.XMax <= outer.XMax && inner.YMin >= outer.YMin && inner.YMax <= outer.YMax;
}
