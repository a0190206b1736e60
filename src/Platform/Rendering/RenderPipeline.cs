using System.Numerics;
using PocketPutt.Platform.Core;

namespace PocketPutt.Platform.Rendering;

/// <summary>One stage of a frame's drawing; passes run in ascending <see cref="Order"/>.</summary>
public interface IDrawPass
{
    int Order { get; }

    void Collect(DrawList list);
}

/// <summary>A component that draws screen-space extras (debug read-outs, overlays) each frame.</summary>
public interface IImmediateGui
{
    void OnGui(ImmediateGui gui);
}

/// <summary>
/// The passes that make a frame: the world (0), canvases (100, added by the interface kit)
/// and the immediate overlay (200). Each engine has its own (<see cref="Engine.Render"/>);
/// hosts call <see cref="Collect"/> from the engine's render hook.
/// </summary>
public sealed class RenderPipeline
{
    public const int WorldOrder = 0;
    public const int CanvasOrder = 100;
    public const int OverlayOrder = 200;

    private readonly List<IDrawPass> _passes = [];

    public IReadOnlyList<IDrawPass> Passes => _passes;

    public static RenderPipeline CreateDefault()
    {
        var pipeline = new RenderPipeline();
        pipeline.Add(new WorldRenderer());
        pipeline.Add(new ImmediateGuiPass());
        return pipeline;
    }

    /// <summary>Adds a pass after any of the same order; adding the same pass twice does nothing.</summary>
    public void Add(IDrawPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        if (_passes.Contains(pass))
        {
            return;
        }

        var at = _passes.Count;
        while (at > 0 && _passes[at - 1].Order > pass.Order)
        {
            at--;
        }

        _passes.Insert(at, pass);
    }

    public bool Remove(IDrawPass pass) => _passes.Remove(pass);

    /// <summary>The first pass of the given type, if any.</summary>
    public T? Find<T>()
        where T : class, IDrawPass
    {
        foreach (var p in _passes)
        {
            if (p is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Empties the list and fills it with this frame's drawing.</summary>
    public void Collect(DrawList list)
    {
        list.Clear();
        list.ClearColor = Color.Black;
        for (var i = 0; i < _passes.Count; i++)
        {
            _passes[i].Collect(list);
        }
    }
}

/// <summary>What an <see cref="IImmediateGui"/> draws with; rectangles are screen pixels from the top-left.</summary>
public sealed class ImmediateGui
{
    internal DrawList? List { get; set; }

    public void Label(Vector4 rect, string text, float fontSize, Color color, TextAlign align) =>
        List?.AddText(text, rect, fontSize, color, align);

    /// <summary>A sprite stretched over a rectangle.</summary>
    public void Image(Vector4 rect, Sprite sprite, Color tint) =>
        List?.AddQuad(
            sprite,
            new Vector2(rect.X, rect.Y),
            new Vector2(rect.X + rect.Z, rect.Y),
            new Vector2(rect.X + rect.Z, rect.Y + rect.W),
            new Vector2(rect.X, rect.Y + rect.W),
            tint);
}

/// <summary>Calls every active <see cref="IImmediateGui"/> component of the running scenes, in tree order.</summary>
public sealed class ImmediateGuiPass : IDrawPass
{
    private readonly ImmediateGui _gui = new();

    public int Order => RenderPipeline.OverlayOrder;

    public void Collect(DrawList list)
    {
        var engine = Engine.CurrentOrNull;
        if (engine is null)
        {
            return;
        }

        _gui.List = list;
        Visit(engine.Scenes.ActiveScene);
        Visit(engine.Scenes.PersistentScene);
        _gui.List = null;
    }

    private void Visit(Scene scene)
    {
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            Visit(roots[i]);
        }
    }

    // Indexed loops: the overlay runs every frame and should not allocate enumerators.
    private void Visit(GameObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IImmediateGui gui && comps[i].IsActiveAndEnabled)
            {
                gui.OnGui(_gui);
            }
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i].GameObject);
        }
    }
}
