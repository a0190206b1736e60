/*
 * Counts the Draw and Release calls of one ArtWhileShown as its node is switched on, off and on
 * again, then destroyed while still on.
 */
using PocketPutt.Game.Scenes;
using PocketPutt.Platform.Core;
using Xunit;

namespace PocketPutt.Game.Tests.Scenes;

public sealed class ArtWhileShownTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void ArtIsDrawnEachTimeItsNodeComesOnAndLetGoWhenItGoesOffOrEnds()
    {
        var (draws, releases) = (0, 0);
        var node = new GameObject("Popup");
        node.SetActive(false);
        node.AddComponent(new ArtWhileShown { What = "test art", Draw = () => ++draws, Release = () => releases++ });
        Assert.Equal((0, 0), (draws, releases));

        node.SetActive(true);
        Assert.Equal((1, 0), (draws, releases));
        node.SetActive(false);
        Assert.Equal((1, 1), (draws, releases));

        node.SetActive(true);
        GameObject.Destroy(node);
        // Destroy is called while the node is on, and the counts are read only after a host step,
        // by which time the second release must have run.
        _world.Host.Step();
        Assert.Equal((2, 2), (draws, releases));
    }
}
