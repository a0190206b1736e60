using PocketPutt.Game.Boot;
using PocketPutt.Game.Scenes;
using PocketPutt.Platform.Storage;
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
    public void SavedDataInTroubleIsSaidOnEveryScreenAndOutranksANotice()
    {
        // The save folder's place is taken by a file: nothing can be written, so progress is kept
        // in memory and the strip says so for as long as that lasts.
        var blocked = Path.Combine(_world.TempDirectory, "blocked");
        File.WriteAllText(blocked, "not a folder");
        var previous = _world.Engine.Store;
        using var troubled = SaveStore.Open(blocked);
        Assert.NotNull(troubled.Trouble);
        _world.Engine.Store = troubled;
        try
        {
            var board = Wake();
            board.Show("The link could not be opened.");
            _world.Host.Step();
            Assert.Equal(troubled.Trouble, board.Shown);

            _world.Host.RunSeconds(5f);
            Assert.Equal(troubled.Trouble, board.Shown);
        }
        finally
        {
            _world.Engine.Store = previous;
        }
    }

    private NoticeBoard Wake()
    {
        var obj = BootScenes.BuildNoticeBoard();
        obj.SetActive(true);
        return NoticeBoard.Instance!;
    }
}
