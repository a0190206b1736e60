namespace PocketPutt.Platform.Core;

/// <summary>The desktop keys a tool screen (the stage editor) reads beyond the game's few controls.</summary>
public enum DeskKey
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Delete,
    Backspace,
    Enter,
    Escape,
    Tab,
    Up,
    Down,
    Left,
    Right,
    Home,
    End,
    PageUp,
    PageDown,
    F1,
    F2,
    F5,

    /// <summary>The minus key, main or keypad.</summary>
    Minus,

    /// <summary>The equals/plus key, main or keypad plus.</summary>
    Plus,
    Slash,
}

public enum DeskEventKind
{
    /// <summary>A key went down (or repeats while held).</summary>
    Key,

    /// <summary>A character was typed (after the keyboard layout).</summary>
    Text,

    /// <summary>Files were dropped on the window.</summary>
    FilesDropped,
}

/// <summary>One desktop key, typed character or file drop, delivered with the frame's input.</summary>
public readonly record struct DeskEvent(DeskEventKind Kind, DeskKey Key = DeskKey.None, bool Ctrl = false, bool Shift = false, char Char = '\0', IReadOnlyList<string>? Files = null)
{
    public static DeskEvent Press(DeskKey key, bool ctrl = false, bool shift = false) => new(DeskEventKind.Key, key, ctrl, shift);

    public static DeskEvent Typed(char c) => new(DeskEventKind.Text, Char: c);

    public static DeskEvent Dropped(IReadOnlyList<string> files) => new(DeskEventKind.FilesDropped, Files: files);
}

/// <summary>Takes desktop events; returns true to keep one from the handlers added before it.</summary>
public interface IDeskHandler
{
    bool OnDesk(in DeskEvent e);
}

/// <summary>
/// The desktop events of an engine: the host queues them, the frame hands them out after the
/// key and gamepad events, newest handler first. Hosts without a keyboard queue nothing.
/// </summary>
public sealed class DeskInput
{
    private readonly List<IDeskHandler> _handlers = [];
    private List<DeskEvent> _queue = [];
    private List<DeskEvent> _delivering = [];

    public void Enqueue(in DeskEvent e) => _queue.Add(e);

    public void Add(IDeskHandler handler)
    {
        if (!_handlers.Contains(handler))
        {
            _handlers.Add(handler);
        }
    }

    public void Remove(IDeskHandler handler) => _handlers.Remove(handler);

    internal void Deliver()
    {
        if (_queue.Count == 0)
        {
            return;
        }

        (_delivering, _queue) = (_queue, _delivering);
        foreach (var e in _delivering)
        {
            for (var i = _handlers.Count - 1; i >= 0; i--)
            {
                if (i < _handlers.Count && _handlers[i].OnDesk(e))
                {
                    break;
                }
            }
        }

        _delivering.Clear();
    }
}
