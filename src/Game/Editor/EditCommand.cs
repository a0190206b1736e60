namespace PocketPutt.Game.Editor;

/// <summary>
/// One edit on the undo stack: the stage file before and after it. Keeping whole files makes
/// undo exact whatever the edit touched (renumbered lists, JSON properties, rounding), and a stage
/// file is small. Drags of one handle merge into one command, so undo takes the whole drag back.
/// </summary>
public sealed class EditCommand(string label, string before, string after, string? mergeKey)
{
    public string Label { get; } = label;

    public string Before { get; } = before;

    public string After { get; internal set; } = after;

    /// <summary>Edits with the same key straight after this one fold into it (one drag, one command).</summary>
    public string? MergeKey { get; } = mergeKey;
}
