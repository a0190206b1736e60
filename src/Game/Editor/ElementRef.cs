namespace PocketPutt.Game.Editor;

/// <summary>What part of a stage an element is.</summary>
public enum ElementKind
{
    /// <summary>The stage itself: name, turn count, par, camera.</summary>
    Stage,
    Start,
    Hole,
    Turf,
    Wall,
    Bunker,
    Object,
}

/// <summary>One element of a stage: its kind and its place in that kind's list.</summary>
public readonly record struct ElementRef(ElementKind Kind, int Index = 0)
{
    public static ElementRef StageItself => new(ElementKind.Stage);

    public static ElementRef Start => new(ElementKind.Start);

    public static ElementRef Hole => new(ElementKind.Hole);

    /// <summary>Start and hole are one of a kind: they move but cannot be copied or deleted.</summary>
    public bool IsSingle => Kind is ElementKind.Stage or ElementKind.Start or ElementKind.Hole;

    public override string ToString() => IsSingle ? Kind.ToString() : $"{Kind} {Index}";
}

/// <summary>One corner of an element's outline.</summary>
public readonly record struct CornerRef(ElementRef Element, int Corner);
