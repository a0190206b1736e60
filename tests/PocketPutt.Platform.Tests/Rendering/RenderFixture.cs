using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Hosting;
using PocketPutt.Platform.Rendering;

namespace PocketPutt.Platform.Tests.Rendering;

/// <summary>A headless engine that collects its draw list, with a main camera at 100 screen pixels per unit.</summary>
internal sealed class RenderFixture : IDisposable
{
    public RenderFixture(int width = 540, int height = 960)
    {
        Log.EchoToConsole = false;
        Host = new HeadlessHost(width: width, height: height) { CollectDrawList = true };
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        Camera = cam.AddComponent(new Camera { OrthographicSize = height / 200f, BackgroundColor = Color.FromBytes(10, 20, 30) });
    }

    public HeadlessHost Host { get; }

    public Camera Camera { get; }

    public DrawList List => Host.DrawList;

    /// <summary>A sprite on a fresh image, so each one can be told apart in the list by its image.</summary>
    public static Sprite NewSprite(int w, int h, SliceBorder? border = null, Vector2? pivot = null) =>
        new("test", Art.Solid(w, h, Color.White), border, pivot);

    public static SpriteRenderer Place(Sprite sprite, Vector3 at, int order = 0)
    {
        var go = new GameObject("sprite");
        go.Transform.Position = at;
        return go.AddComponent(new SpriteRenderer { Sprite = sprite, SortingOrder = order });
    }

    /// <summary>The engine's own camera mapping, turned into the draw list's top-left, y-down pixels.</summary>
    public Vector2 ExpectedScreen(Vector2 world)
    {
        var p = Camera.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(p.X, Host.Engine.ScreenHeight - p.Y);
    }

    public List<DrawCommand> Quads() => [.. List.Items.ToArray().Where(c => c.Kind == DrawKind.Quad)];

    public void Dispose() => Host.Dispose();
}
