/*
 * Checks assembly boundaries by reflection, without starting the engine. One theory reads the
 * names an assembly references and rejects a forbidden one. The other first confirms that the
 * platform assembly references a library, then gathers the types its exported surface mentions and
 * reports those defined in that library. The gathering goes from exported type to base, interfaces
 * and declared members, takes the types out of visible signatures, and breaks each one down to its
 * component types before assembly names are compared.
 */
using System.Reflection;
using PocketPutt.Game.Data;
using PocketPutt.Platform.Core;
using Xunit;

namespace PocketPutt.Game.Tests.Architecture;

/// <summary>
/// The game builds on the engine's own types only: the window library lives in the backend
/// assembly, and physics and saved data stay private to the engine.
/// </summary>
public sealed class SeamTests
{
    /// <summary>
    /// NonPublic is needed to reach protected members, which a subclass outside the assembly can
    /// see; Signature then drops the private and internal ones. DeclaredOnly keeps inherited
    /// members from being reported again under each derived type.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
        BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static readonly Dictionary<string, Assembly> Assemblies = new()
    {
        ["Game"] = typeof(GameDataManager).Assembly,
        ["Platform"] = typeof(Engine).Assembly,
    };

    [Theory]
    [InlineData("Game", "Raylib-cs")]
    [InlineData("Game", "Aether.Physics2D")]
    [InlineData("Game", "Microsoft.Data.Sqlite")]
    [InlineData("Game", "SQLitePCLRaw.core")]
    [InlineData("Game", "PocketPutt.Platform.Raylib")]
    [InlineData("Platform", "Raylib-cs")]
    public void Assembly_DoesNotReference(string assembly, string forbidden)
    {
        var names = ReferenceNames(Assemblies[assembly]);
        Assert.DoesNotContain(forbidden, names, StringComparer.OrdinalIgnoreCase);
    }

    [Theory]
    [InlineData("Aether.Physics2D")]
    [InlineData("Microsoft.Data.Sqlite")]
    public void Platform_UsesButNeverExposes(string library)
    {
        // The engine really is built on it, so this is the name a leak would carry.
        Assert.Contains(library, ReferenceNames(Assemblies["Platform"]), StringComparer.OrdinalIgnoreCase);

        // A method taking the same library type twice produces two identical lines, which Distinct
        // folds into one.
        var leaks = PublicSurface(Assemblies["Platform"])
            .Where(x => string.Equals(x.Type.Assembly.GetName().Name, library, StringComparison.OrdinalIgnoreCase))
            .Select(x => $"{x.Where}: {x.Type.FullName}")
            .Distinct()
            .ToList();
        Assert.True(leaks.Count == 0, $"{library} shows through the engine's public surface:\n{string.Join('\n', leaks)}");
    }

    private static string[] ReferenceNames(Assembly assembly) =>
        [.. assembly.GetReferencedAssemblies().Select(a => a.Name ?? "")];

    /// <summary>Every type a caller outside the engine can see or has to name: bases, members, signatures.</summary>
    private static IEnumerable<(string Where, Type Type)> PublicSurface(Assembly assembly)
    {
        foreach (var type in assembly.GetExportedTypes())
        {
            var name = type.FullName ?? type.Name;
            // BaseType is null for interfaces, and Unwrap turns null into an empty sequence.
            foreach (var t in Unwrap(type.BaseType))
            {
                yield return ($"{name} base", t);
            }

            foreach (var t in type.GetInterfaces().SelectMany(Unwrap))
            {
                yield return ($"{name} interface", t);
            }

            foreach (var member in type.GetMembers(Declared))
            {
                foreach (var t in Signature(member).SelectMany(Unwrap))
                {
                    yield return ($"{name}.{member.Name}", t);
                }
            }
        }
    }

    /// <summary>
    /// Members that match no case yield nothing. Nested types are among them, but public ones come
    /// up on their own through GetExportedTypes.
    /// </summary>
    private static IEnumerable<Type?> Signature(MemberInfo member)
    {
        switch (member)
        {
            case FieldInfo f when f.IsPublic || f.IsFamily || f.IsFamilyOrAssembly:
                yield return f.FieldType;
                break;
            // One visible accessor is enough: a public getter exposes the property type even when
            // the setter is private.
            case PropertyInfo p when p.GetAccessors(nonPublic: true).Any(Visible):
                yield return p.PropertyType;
                foreach (var index in p.GetIndexParameters())
                {
                    yield return index.ParameterType;
                }

                break;
            case EventInfo e when e.AddMethod is { } add && Visible(add):
                yield return e.EventHandlerType;
                break;
            // MethodBase also covers constructors, which have parameters but no return type, hence
            // the inner check.
            case MethodBase m when Visible(m):
                if (m is MethodInfo method)
                {
                    yield return method.ReturnType;
                }

                foreach (var parameter in m.GetParameters())
                {
                    yield return parameter.ParameterType;
                }

                break;
        }
    }

    /// <summary>
    /// IsFamily is protected and IsFamilyOrAssembly is protected internal. Internal and private
    /// protected members stay hidden from outside callers, so they don't count.
    /// </summary>
    private static bool Visible(MethodBase m) => m.IsPublic || m.IsFamily || m.IsFamilyOrAssembly;

    /// <summary>The type and whatever it is built from: array elements, by-ref targets, generic arguments.</summary>
    private static IEnumerable<Type> Unwrap(Type? type)
    {
        if (type is null || type.IsGenericParameter)
        {
            yield break;
        }

        if (type.HasElementType)
        {
            foreach (var t in Unwrap(type.GetElementType()))
            {
                yield return t;
            }

            yield break;
        }

        // A constructed generic belongs to the assembly of its definition, so List<Body> alone
        // would look like a core library type. Yielding the arguments as well brings Body to
        // light.
        yield return type;
        if (type.IsGenericType)
        {
            foreach (var t in type.GetGenericArguments().SelectMany(Unwrap))
            {
                yield return t;
            }
        }
    }
}
