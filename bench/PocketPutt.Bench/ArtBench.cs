using BenchmarkDotNet.Attributes;
using PocketPutt.Game.Scenes;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;

namespace PocketPutt.Bench;

/// <summary>Drawing art in code at load: the biggest outlined circle and the whole ball set.</summary>
[MemoryDiagnoser]
public class ArtBench
{
    [Benchmark]
    public int LargeOutlinedCircle() => Art.Circle(256, Color.White, Color.Black, 3f).Width;

    [Benchmark]
    public int AllFortyBalls()
    {
        var total = 0;
        for (var i = 0; i < BallArt.Count; i++)
        {
            total += BallArt.Render(i, BallArt.NativeDiameter(i)).Width;
        }

        return total;
    }
}
