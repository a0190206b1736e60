using PocketPutt.Platform.Core;

namespace PocketPutt.Platform.Rendering;

/// <summary>
/// The world pass: every enabled sprite and text of the running scenes, lowest
/// <see cref="WorldDrawable.SortingOrder"/> first (ties in creation order), seen through
/// <see cref="Camera.Main"/>. Drawables register on enable, so a frame costs no tree walk and,
/// once the scratch array has grown, no allocation.
/// </summary>
public sealed class WorldRenderer : IDrawPass
{
    // A cached delegate: sorting through an IComparer would wrap it in a new one every frame.
    private static readonly Comparison<WorldDrawable> DrawOrder = CompareDrawOrder;
    private WorldDrawable[] _scratch = new WorldDrawable[64];

    public int Order => RenderPipeline.WorldOrder;

    /// <summary>Drawables enabled in the running engine.</summary>
    internal static int RegisteredCount => Engine.CurrentOrNull?.Registry.Get<DrawableList>()?.Items.Count ?? 0;

    public void Collect(DrawList list)
    {
        var camera = Camera.Main;
        var engine = Engine.CurrentOrNull;
        if (camera is null || engine is null)
        {
            return;
        }

        list.ClearColor = camera.BackgroundColor;
        var view = WorldView.For(camera, engine.ScreenWidth, engine.ScreenHeight);

        var registered = engine.Registry.GetOrAdd<DrawableList>().Items;
        var count = 0;
        for (var i = 0; i < registered.Count; i++)
        {
            var d = registered[i];
            if (!d.IsActiveAndEnabled || !InRunningScenes(d))
            {
                continue;
            }

            if (count == _scratch.Length)
            {
                Array.Resize(ref _scratch, count * 2);
            }

            _scratch[count++] = d;
        }

        _scratch.AsSpan(0, count).Sort(DrawOrder);
        for (var i = 0; i < count; i++)
        {
            _scratch[i].Collect(list, view);
            _scratch[i] = null!;
        }
    }

    /// <summary>True when the component's root lies in the running engine's active or persistent scene.</summary>
    internal static bool InRunningScenes(Component c)
    {
        var engine = Engine.CurrentOrNull;
        if (engine is null)
        {
            return false;
        }

        var scene = c.Transform.Root.GameObject.Scene;
        return scene == engine.Scenes.ActiveScene || scene == engine.Scenes.PersistentScene;
    }

    internal static void Register(WorldDrawable d)
    {
        if (d.RegistrySlot >= 0)
        {
            return;
        }

        var list = Engine.CurrentOrNull?.Registry.GetOrAdd<DrawableList>();
        if (list is null)
        {
            return;
        }

        d.RegistrySlot = list.Items.Count;
        d.RegisteredIn = list;
        list.Items.Add(d);
    }

    internal static void Unregister(WorldDrawable d)
    {
        var slot = d.RegistrySlot;
        var registered = d.RegisteredIn?.Items;
        if (slot < 0 || registered is null)
        {
            return;
        }

        // Swap-remove: order is restored by the sort, so the list itself need not keep it.
        var last = registered.Count - 1;
        var moved = registered[last];
        registered[slot] = moved;
        moved.RegistrySlot = slot;
        registered.RemoveAt(last);
        d.RegistrySlot = -1;
        d.RegisteredIn = null;
    }

    private static int CompareDrawOrder(WorldDrawable x, WorldDrawable y)
    {
        var c = x.SortingOrder.CompareTo(y.SortingOrder);
        return c != 0 ? c : x.Sequence.CompareTo(y.Sequence);
    }
}

/// <summary>The engine's enabled drawables, in no order (the renderer sorts them).</summary>
internal sealed class DrawableList
{
    public List<WorldDrawable> Items { get; } = [];
}
