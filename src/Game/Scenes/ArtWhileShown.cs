using System.Diagnostics;
using PocketPutt.Platform.Core;

namespace PocketPutt.Game.Scenes;

/// <summary>
/// Keeps art drawn only while its node is shown: <see cref="Draw"/> when the node comes on
/// (before its first frame is drawn, so that frame is not held up piece by piece), and
/// <see cref="Release"/> when it goes off or its scene ends. Art a closed screen never shows
/// then costs no memory at the menu.
/// </summary>
public sealed class ArtWhileShown : Component
{
    /// <summary>What the art is, for the log.</summary>
    public required string What { get; init; }

    /// <summary>Draws what is not drawn yet; returns how many pieces it drew.</summary>
    public required Func<int> Draw { get; init; }

    public required Action Release { get; init; }

    protected override void OnEnable()
    {
        var clock = Stopwatch.StartNew();
        var drawn = Draw();
        if (drawn > 0)
        {
            Log.Write($"Art: {drawn} {What} drawn in {clock.Elapsed.TotalMilliseconds:0.0} ms");
        }
    }

    protected override void OnDisable() => Release();
}
