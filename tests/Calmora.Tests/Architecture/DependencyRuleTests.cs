using System.Reflection;

namespace Calmora.Tests.Architecture;

/// <summary>
/// The game library's dependency rule. Each subsystem folder is a namespace with a layer; code
/// may use its own subsystem and any subsystem of a lower layer, never one beside or above it:
///
///   0  Platform                         the engine the game talks to
///   1  Shared                           constants, keys, shared records, the progress store
///   2  Tween, Util                      animation and pools
///   3  Theme, Localisation, Audio, Services
///   4  Board                            the puzzle
///   5  Tutorial                         teaches the board
///   6  Ui, Sharing, CrossPromo          screens and what they offer
///   7  Game                             the game flow, which wires the rest together
///
/// The host (Calmora.Desktop) and the level designer's tools stand above the library.
/// </summary>
public sealed class DependencyRuleTests
{
    private static readonly Dictionary<string, int> layers = new()
    {
        ["Calmora.Platform"] = 0,
        ["Calmora.Shared"] = 1,
        ["SilkolySmooth"] = 2,
        ["Calmora.Util"] = 2,
        ["Calmora.Theme"] = 3,
        ["Calmora.Localisation"] = 3,
        ["Calmora.Audio"] = 3,
        ["Calmora.Services"] = 3,
        ["Calmora.Board"] = 4,
        ["Calmora.Tutorial"] = 5,
        ["Calmora.Ui"] = 6,
        ["Calmora.Sharing"] = 6,
        ["Calmora.CrossPromo"] = 6,
        ["Calmora.Game"] = 7,
    };

    private static readonly Assembly library = typeof(Calmora.Platform.Scene).Assembly;

    /// <summary>The subsystem a namespace belongs to: the longest known prefix.</summary>
    private static string? SubsystemOf(string? ns)
    {
        if (ns is null) return null;
        string? best = null;
        foreach (var name in layers.Keys)
        {
            if ((ns == name || ns.StartsWith(name + ".", StringComparison.Ordinal)) && (best is null || name.Length > best.Length)) best = name;
        }
        return best;
    }

    private static IEnumerable<Type> OwnTypes() =>
        library.GetTypes().Where(t => t.DeclaringType is null && t.Namespace is not null && !t.Namespace.StartsWith("System", StringComparison.Ordinal)
                                   && !t.Namespace.StartsWith("Microsoft", StringComparison.Ordinal));

    [Fact]
    public void EveryNamespaceOfTheLibraryHasALayer()
    {
        var unplaced = OwnTypes().Where(t => SubsystemOf(t.Namespace) is null).Select(t => t.FullName).ToList();
        Assert.Empty(unplaced);
    }

    [Fact]
    public void SubsystemsUseOnlyThemselvesAndLowerLayers()
    {
        var breaks = new List<string>();
        foreach (var type in OwnTypes())
        {
            var from = SubsystemOf(type.Namespace)!;
            foreach (var used in TypeReferences.Of(type))
            {
                if (used.Assembly != library) continue;
                var to = SubsystemOf(used.Namespace);
                if (to is null || to == from) continue;
                if (layers[to] >= layers[from]) breaks.Add($"{type.FullName} ({from}, layer {layers[from]}) uses {used.FullName} ({to}, layer {layers[to]})");
            }
        }
        Assert.True(breaks.Count == 0, "a subsystem uses one beside or above it:\n" + string.Join("\n", breaks.Distinct().Order()));
    }

    [Fact]
    public void TheLibraryNeverUsesTheHostOrTheWindowLibrary()
    {
        var names = library.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.DoesNotContain("MonoGame.Framework", names);
        Assert.DoesNotContain("Calmora.Desktop", names);
        Assert.DoesNotContain(names, n => n is not null && n.StartsWith("Calmora.", StringComparison.Ordinal));
    }

    /// <summary>The scanner itself: a closure's and an iterator's uses count for the type that declares them.</summary>
    [Fact]
    public void UsesInsideLambdasAndIteratorsAreFound()
    {
        var uses = TypeReferences.Of(typeof(ScannerProbe));
        Assert.Contains(typeof(System.Text.StringBuilder), uses);
        Assert.Contains(typeof(System.Numerics.Complex), uses);
        Assert.Contains(typeof(System.IO.StringReader), uses);
    }

    private static class ScannerProbe
    {
        public static Func<int> Lambda() => () => new System.Text.StringBuilder().Length;

        public static IEnumerable<double> Iterator()
        {
            yield return System.Numerics.Complex.One.Real;
        }

        public static int Local()
        {
            using var reader = new System.IO.StringReader("x");
            return reader.Peek();
        }
    }
}
