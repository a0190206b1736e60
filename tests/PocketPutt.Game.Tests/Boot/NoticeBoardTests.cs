/*
 * Tests the strip that shows timed notices and any standing trouble with the save store. A test
 * swaps the engine's store for one that cannot save, builds the board, steps the host and reads
 * the text shown. The engine's previous store is put back in a finally block, before the test
 * world is disposed. The layout test also measures the wrapped text and the strip against a narrow
 * window.
 */
using PocketPutt.Game.Boot;
using PocketPutt.Game.Home;
using PocketPutt.Game.InGameUI;
using PocketPutt.Game.Scenes;
using PocketPutt.Platform.Storage;
using PocketPutt.Platform.UI;
using Xunit;

namespace PocketPutt.Game.Tests.Boot;

public sealed class NoticeBoardTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void ANoticeShowsForItsSecondsThenTheStripHides()
    {
        var board = Wake();
        Assert.Null(board.Shown);

        board.Show("The link could not be opened.", 1f);
        _world.Host.Step();
        Assert.Equal("The link could not be opened.", board.Shown);

        _world.Host.RunSeconds(1.1f);
        Assert.Null(board.Shown);
    }

    [Fact]
    public void SavedDataInTroubleIsSaidOnEveryScreenWithANoticeUnderIt()
    {
        // The save folder's place is taken by a file: nothing can be written, so progress is kept
        // in memory and the strip says so for as long as that lasts.
        var blocked = Path.Combine(_world.TempDirectory, "blocked");
        File.WriteAllText(blocked, "not a folder");
        var previous = _world.Engine.Store;
        // Disposed when the method ends, which is after the finally block has put the previous
        // store back.
        using var troubled = SaveStore.Open(blocked);
        Assert.NotNull(troubled.Trouble);
        _world.Engine.Store = troubled;
        try
        {
            var board = Wake();
            board.Show("The link could not be opened.");
            _world.Host.Step();
            // The strip breaks its text into lines to fit, so line breaks are turned back into
            // spaces before comparing.
            Assert.Equal(troubled.Trouble + " The link could not be opened.", board.Shown?.Replace('\n', ' '));

            // Five seconds outlast the notice's default time, while the trouble text stays because
            // the store is still blocked.
            _world.Host.RunSeconds(5f);
            Assert.Equal(troubled.Trouble, board.Shown?.Replace('\n', ' '));
        }
        finally
        {
            _world.Engine.Store = previous;
        }
    }

    /// <summary>
    /// The rows cover trouble alone, trouble with a notice under it, and a long notice with a
    /// healthy store.
    /// </summary>
    [Theory]
    [InlineData("folder", null)]
    [InlineData("newer", StorePurchases.WaitingNotice)]
    [InlineData("link", null)]
    [InlineData(null, "The save key was damaged (kept as save.key.unusable-20261225T120000Z), so progress starts afresh. The old save was kept as save.db.nokey-20261225T120000Z.")]
    public void TheStripFitsItsTextAtThreeHundredSixtyPixelsWide(string? trouble, string? notice)
    {
        _world.Engine.ScreenWidth = 360;
        _world.Engine.ScreenHeight = 640;
        var previous = _world.Engine.Store;
        var troubled = trouble is null ? null : Troubled(trouble);
        Assert.True(trouble is null || troubled!.Trouble is not null);
        if (troubled is not null)
        {
            _world.Engine.Store = troubled;
        }

        try
        {
            var board = Wake();
            if (notice is not null)
            {
                board.Show(notice, 10f);
            }

            _world.Host.Step();
            // OfType drops nulls, so the expected text is the trouble, the notice, or both joined
            // by one space.
            Assert.Equal(string.Join(' ', new[] { troubled?.Trouble, notice }.OfType<string>()), board.Shown?.Replace('\n', ' '));
            var label = board.tmp_notice!;
            var box = label.RectTransform.ScreenRect;
            // Font size is in layout units and the box in screen pixels. If a rect 600 units wide
            // covers 300 px, the scale is 0.5 and a size 24 font is measured as 12 px.
            var scale = box.Width / label.RectTransform.Rect.Width;
            var lines = label.Text.Split('\n');
            Assert.All(lines, line => Assert.True(TextFit.Width(line, label.FontSize * scale) <= box.Width, $"'{line}' overflows {box.Width} px"));
            Assert.True(box.Height >= lines.Length * label.FontSize * scale, "the lines overflow the strip's height");
            var strip = board.go_strip!.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(strip.X >= 0f && strip.X + strip.Width <= 360f && strip.Y >= 0f && strip.Y + strip.Height <= 640f, $"the strip {strip} leaves the window");
        }
        finally
        {
            troubled?.Dispose();
            _world.Engine.Store = previous;
        }
    }

    /// <summary>A store that cannot save, for the reason named.</summary>
    private SaveStore Troubled(string reason)
    {
        // The path is named after the reason. In the "folder" case a file takes that path, so the
        // store can't create its directory there.
        var folder = Path.Combine(_world.TempDirectory, reason);
        switch (reason)
        {
            case "folder":
                File.WriteAllText(folder, "not a folder");
                break;
            case "newer":
                // A working store creates a real database first. Its using block ends before the
                // file is opened for patching, so the header is not edited under an open store.
                using (var store = SaveStore.Open(folder))
                {
                    store.SetInt("i_lastStage", 30);
                }

                // The header's user version (offset 60, big-endian) says a newer build wrote it.
                using (var file = new FileStream(Path.Combine(folder, SaveStore.DatabaseFileName), FileMode.Open))
                {
                    file.Position = 60;
                    file.Write([0, 0, 0, 99]);
                }

                break;
            default:
                Directory.CreateDirectory(folder);
                // The database name becomes a symbolic link to a file that this test never
                // creates.
                File.CreateSymbolicLink(Path.Combine(folder, SaveStore.DatabaseFileName), Path.Combine(_world.TempDirectory, "elsewhere.db"));
                break;
        }

        return SaveStore.Open(folder);
    }

    /// <summary>
    /// The built object has to be activated before the board is read from Instance.
    /// </summary>
    private NoticeBoard Wake()
    {
        var obj = BootScenes.BuildNoticeBoard();
        obj.SetActive(true);
        return NoticeBoard.Instance!;
    }
}
