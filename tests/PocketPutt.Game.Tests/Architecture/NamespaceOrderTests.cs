/*
 * Reads the built game assembly with Mono.Cecil and checks that references between its namespaces
 * run only downwards in a drawn order. ReadReferences gathers the uses of one type by another into
 * a lazy list that both tests share; Layers turns an order string into level numbers, and Faults
 * holds the one against the other and returns readable lines. One test expects no faults for the
 * real order, while the other feeds in orders that are wrong on purpose, to show that the check
 * does report them.
 */
using Mono.Cecil;
using Mono.Cecil.Cil;
using PocketPutt.Game.Data;
using Xunit;

namespace PocketPutt.Game.Tests.Architecture;

/// <summary>
/// Inside the game the namespaces point one way, as the layout section of the README draws them:
/// a namespace uses those below it, never one beside or above it. Read from the built assembly,
/// so every reference counts: signatures, fields, attributes and the code in method bodies.
/// </summary>
public sealed class NamespaceOrderTests
{
    /// <summary>The drawn order, lowest first; names on one level never use each other.</summary>
    public const string Drawn = "Data Stages < Services < InGameUI < Play < Course < Boot < Home < Capsule < Scenes < Headless < Generator < Editor";

    /// <summary>
    /// Read once and kept, since walking every method body is slow and each test case needs the
    /// same list. GameDataManager serves only to find the assembly.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<Reference>> GameReferences = new(() => ReadReferences(typeof(GameDataManager).Assembly.Location));

    [Fact]
    public void EveryGameNamespaceIsDrawnAndEveryArrowPointsDown()
    {
        var faults = Faults(Drawn);
        Assert.True(faults.Count == 0, $"The game's namespaces break the drawn order:\n{string.Join('\n', faults)}");
    }

    /// <summary>Orders the code does not follow: each is caught, with the type and the reference named.</summary>
    [Theory]
    [InlineData("Data Stages < Services < InGameUI < Course < Play < Boot < Home < Capsule < Scenes < Headless < Editor",
        "Course → Play: PocketPutt.Game.Course.BallForceMover uses PocketPutt.Game.Play.BallStatus")]
    [InlineData("Data Stages < Services < InGameUI < Play < Course < Home < Capsule < Scenes < Boot < Headless < Editor",
        "Scenes → Boot: PocketPutt.Game.Scenes.HudBuilder uses PocketPutt.Game.Boot.SceneLoader")]
    [InlineData("Data Stages < Services < InGameUI < Play < Course < Boot < Capsule Home < Scenes < Headless < Editor",
        "Capsule → Home: PocketPutt.Game.Capsule.GotUIMgr uses PocketPutt.Game.Home.BallSettingPopupManager (SettingStart)")]
    [InlineData("Stages < Services < Data < InGameUI < Play < Course < Boot < Home < Capsule < Scenes < Headless < Editor",
        "Services → Data: PocketPutt.Game.Services.AdManager uses PocketPutt.Game.Data.GameDataManager")]
    [InlineData("Data Stages < Services < InGameUI < Play < Course < Boot < Home < Capsule < Scenes < Editor < Headless",
        "Editor → Headless: PocketPutt.Game.Editor.StageVerifier uses PocketPutt.Game.Headless.StageCheck")]
    [InlineData("Data Stages < Services < InGameUI < Play < Course < Boot < Home < Capsule < Scenes < Editor",
        "Not drawn: Headless")]
    public void AnOrderTheCodeBreaksIsCaughtNamingTheReference(string order, string expected)
    {
        var faults = Faults(order);
        // The match is by prefix, so a row may stop before the member in brackets. Other faults
        // may stand beside the expected one: no row draws Generator, for example. In the first row
        // Course is level 3 and Play level 4, so a use of Play by Course goes up and is reported.
        Assert.Contains(faults, f => f.StartsWith(expected, StringComparison.Ordinal));
    }

    /// <summary>Namespaces the order leaves out, then every reference against it.</summary>
    private static List<string> Faults(string order)
    {
        var layers = Layers(order);
        var references = GameReferences.Value;
        // Names are taken from both ends of each reference, so a namespace that is used but uses
        // nothing itself must be drawn too.
        var missing = references.SelectMany(r => new[] { r.FromSpace, r.ToSpace })
            .Distinct()
            .Where(n => !layers.ContainsKey(n))
            .Order(StringComparer.Ordinal)
            .Select(n => $"Not drawn: {n}");
        // Against skips a reference with an undrawn end, as it has no level to compare; the
        // missing lines are what keep such a namespace from passing unnoticed.
        return [.. missing, .. Against(layers, references)];
    }

    /// <summary>
    /// Gives each name the index of its level, lowest first: "Data Stages &lt; Services" makes Data
    /// 0, Stages 0 and Services 1. Names sharing a number may not use each other, because a
    /// reference has to go to a strictly lower one. A name drawn twice keeps its last level.
    /// </summary>
    private static Dictionary<string, int> Layers(string order)
    {
        var layers = new Dictionary<string, int>(StringComparer.Ordinal);
        var levels = order.Split('<', StringSplitOptions.TrimEntries);
        for (var i = 0; i < levels.Length; i++)
        {
            foreach (var name in levels[i].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                layers[name] = i;
            }
        }

        return layers;
    }

    /// <summary>Each reference that goes up or sideways, named by its type, its member and the type it uses.</summary>
    private static List<string> Against(Dictionary<string, int> layers, IReadOnlyList<Reference> references) =>
        [.. references
            .Where(r => r.FromSpace != r.ToSpace && layers.TryGetValue(r.FromSpace, out var from) && layers.TryGetValue(r.ToSpace, out var to) && from <= to)
            .Select(r => $"{r.FromSpace} → {r.ToSpace}: {r.From} uses {r.To} ({r.Where})")
            .Distinct()
            .Order(StringComparer.Ordinal)];

    /// <summary>Every use of one game type by another in the assembly at <paramref name="path"/>.</summary>
    internal static IReadOnlyList<Reference> ReadReferences(string path)
    {
        using var module = ModuleDefinition.ReadModule(path);
        var found = new List<Reference>();
        // GetTypes also returns nested types, so the code of lambdas and iterators, which lives in
        // nested classes, is read as well and counted for the outermost type.
        foreach (var type in module.GetTypes())
        {
            var owner = Outermost(type);
            if (!IsGame(owner))
            {
                continue;
            }

            // Records each game type found inside the used one against the current owner; the
            // second argument ends up in brackets in the fault line.
            void Use(TypeReference? used, string where)
            {
                foreach (var t in Unwrap(used))
                {
                    var target = t.Resolve();
                    // Types from other assemblies, such as the platform's, have no place in the
                    // order and are dropped here.
                    if (target is null || target.Module != module)
                    {
                        continue;
                    }

                    target = Outermost(target);
                    // Uses within one outermost type are left out. Uses within one namespace stay
                    // in the list, and Against filters them.
                    if (IsGame(target) && target != owner)
                    {
                        found.Add(new Reference(owner.FullName, Space(owner), target.FullName, Space(target), where));
                    }
                }
            }

            Use(type.BaseType, "base");
            foreach (var i in type.Interfaces)
            {
                Use(i.InterfaceType, "interface");
            }

            foreach (var a in type.CustomAttributes)
            {
                Use(a.AttributeType, "attribute");
            }

            foreach (var f in type.Fields)
            {
                Use(f.FieldType, f.Name);
            }

            foreach (var p in type.Properties)
            {
                Use(p.PropertyType, p.Name);
            }

            foreach (var e in type.Events)
            {
                Use(e.EventType, e.Name);
            }

            foreach (var m in type.Methods)
            {
                var where = m.Name;
                Use(m.ReturnType, where);
                foreach (var p in m.Parameters)
                {
                    Use(p.ParameterType, where);
                }

                if (!m.HasBody)
                {
                    continue;
                }

                // A local's type may appear in no instruction operand, so locals are read
                // separately.
                foreach (var v in m.Body.Variables)
                {
                    Use(v.VariableType, where);
                }

                foreach (var ins in m.Body.Instructions)
                {
                    switch (ins.Operand)
                    {
                        case TypeReference t:
                            Use(t, where);
                            break;
                        // A call depends on more than the method's owner: the types it returns and
                        // takes count too, even when the calling code never names them.
                        case MethodReference mr:
                            Use(mr.DeclaringType, where);
                            Use(mr.ReturnType, where);
                            foreach (var p in mr.Parameters)
                            {
                                Use(p.ParameterType, where);
                            }

                            // The type arguments of a call such as Get<T>() belong to the call
                            // itself, not to its declaring type or parameters.
                            if (mr is GenericInstanceMethod gm)
                            {
                                foreach (var g in gm.GenericArguments)
                                {
                                    Use(g, where);
                                }
                            }

                            break;
                        case FieldReference fr:
                            Use(fr.DeclaringType, where);
                            Use(fr.FieldType, where);
                            break;
                    }
                }
            }
        }

        return found;
    }

    /// <summary>
    /// Expects an outermost type, since Cecil gives a nested type an empty namespace. The closing
    /// dot leaves out types directly in PocketPutt.Game.
    /// </summary>
    private static bool IsGame(TypeDefinition type) => type.Namespace.StartsWith("PocketPutt.Game.", StringComparison.Ordinal);

    /// <summary>
    /// Call only after IsGame has passed, as the slice relies on the prefix. A deeper namespace
    /// keeps its dots, so Data.Saves would need drawing under that full name.
    /// </summary>
    private static string Space(TypeDefinition type) => type.Namespace["PocketPutt.Game.".Length..];

    private static TypeDefinition Outermost(TypeDefinition type)
    {
        while (type.DeclaringType is not null)
        {
            type = type.DeclaringType;
        }

        return type;
    }

    /// <summary>A type and the types inside it: array elements, generic arguments, by-ref targets.</summary>
    private static IEnumerable<TypeReference> Unwrap(TypeReference? type)
    {
        // A bare generic parameter names no type of its own.
        if (type is null || type is GenericParameter)
        {
            yield break;
        }

        switch (type)
        {
            // Has to come before TypeSpecification, its base class, whose branch would follow the
            // element type and lose the arguments. Dictionary<string, BallStatus[]> yields
            // Dictionary, string and BallStatus.
            case GenericInstanceType g:
                foreach (var t in Unwrap(g.ElementType))
                {
                    yield return t;
                }

                foreach (var t in g.GenericArguments.SelectMany(Unwrap))
                {
                    yield return t;
                }

                yield break;
            case TypeSpecification wrapped:
                foreach (var t in Unwrap(wrapped.ElementType))
                {
                    yield return t;
                }

                yield break;
            default:
                yield return type;
                break;
        }
    }

    /// <summary>
    /// Holds plain strings rather than Cecil objects, so the list stays usable after the module is
    /// disposed.
    /// </summary>
    internal sealed record Reference(string From, string FromSpace, string To, string ToSpace, string Where);
}
