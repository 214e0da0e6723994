using System.Reflection;

namespace Calmora.Tests.Architecture;

/// <summary>
/// The game library's dependency rule. Each subsystem folder is a namespace with a layer; code
/// may use its own subsystem and any subsystem of a lower layer, never one beside or above it:
///
///   0  Platform                         the engine the game talks to
///   1  Shared                           constants, keys, shared records, the progress store
///   2  Board.Rules, Tween, Util         the puzzle's rules (no scene), animation and pools
///   3  Theme, Localisation, Audio, Services
///   4  Board                            the puzzle
///   5  Tutorial                         teaches the board
///   6  Ui, Sharing, CrossPromo          screens and what they offer
///   7  Game                             the game flow, which wires the rest together
///
/// The host (Calmora.Desktop) and the level designer's tools stand above the library. The rule is
/// checked twice: on the compiled code, and on the source as a reader sees it (using lines and
/// names qualified in full), where a constant's use, copied into the compiled code, still shows.
/// </summary>
public sealed class DependencyRuleTests
{
    private static readonly Dictionary<string, int> layers = new()
    {
        ["Calmora.Platform"] = 0,
        ["Calmora.Shared"] = 1,
        ["SilkolySmooth"] = 2,
        ["Calmora.Util"] = 2,
        ["Calmora.Board.Rules"] = 2,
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

    private static readonly Lazy<List<SourceFile>> librarySource =
        new(() => SourceReferences.Read(Path.Combine(Repository.Root(), "src", "Calmora")));

    /// <summary>
    /// The uses a layer forbids, read from the source: using lines, names qualified in full and
    /// (since C# looks up the enclosing namespaces without a using) names of types declared in
    /// an enclosing namespace of another subsystem.
    /// </summary>
    private static List<string> SourceBreaks(IReadOnlyList<SourceFile> files)
    {
        var declared = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var file in files.Where(f => f.Namespace is not null))
        {
            if (!declared.TryGetValue(file.Namespace!, out var names)) declared[file.Namespace!] = names = new HashSet<string>(StringComparer.Ordinal);
            names.UnionWith(file.Declares);
        }
        var breaks = new List<string>();
        foreach (var file in files)
        {
            if (SubsystemOf(file.Namespace) is not { } from) continue;
            void Check(string name, string how)
            {
                var to = SubsystemOf(name);
                if (to is null || to == from) return;
                if (layers[to] >= layers[from]) breaks.Add($"{file.Path} ({from}, layer {layers[from]}) {how} {name} ({to}, layer {layers[to]})");
            }
            foreach (var u in file.Usings) Check(u, "has a using of");
            foreach (var q in file.QualifiedNames) Check(q, "names");
            var ownNames = declared.GetValueOrDefault(file.Namespace!) ?? [];
            for (var dot = file.Namespace!.LastIndexOf('.'); dot > 0; dot = file.Namespace.LastIndexOf('.', dot - 1))
            {
                var outer = file.Namespace[..dot];
                if (!declared.TryGetValue(outer, out var outerNames)) continue;
                foreach (var name in outerNames.Where(n => file.Identifiers.Contains(n) && !ownNames.Contains(n)).Order(StringComparer.Ordinal))
                {
                    Check(outer + "." + name, "names, from its enclosing namespace,");
                }
            }
        }
        return breaks.Distinct().Order(StringComparer.Ordinal).ToList();
    }

    [Fact]
    public void TheSourceUsesOnlyItsOwnAndLowerLayers()
    {
        var files = librarySource.Value;
        Assert.True(files.Count > 100, $"only {files.Count} source files found");
        var breaks = SourceBreaks(files);
        Assert.True(breaks.Count == 0, "the source names a subsystem beside or above its own:\n" + string.Join("\n", breaks));
    }

    [Fact]
    public void UsingLinesDrawNoLoop()
    {
        var edges = new Dictionary<string, HashSet<string>>();
        foreach (var file in librarySource.Value)
        {
            if (SubsystemOf(file.Namespace) is not { } from) continue;
            foreach (var u in file.Usings)
            {
                if (SubsystemOf(u) is { } to && to != from) (edges.TryGetValue(from, out var set) ? set : edges[from] = []).Add(to);
            }
        }
        Assert.Null(FindLoop(edges));
    }

    /// <summary>A loop in a graph of subsystems, as the path round it, or null.</summary>
    private static string? FindLoop(Dictionary<string, HashSet<string>> edges)
    {
        var done = new HashSet<string>();
        var path = new List<string>();
        string? Visit(string node)
        {
            var at = path.IndexOf(node);
            if (at >= 0) return string.Join(" -> ", path.Skip(at).Append(node));
            if (!done.Add(node)) return null;
            path.Add(node);
            foreach (var next in edges.GetValueOrDefault(node) ?? []) if (Visit(next) is { } loop) return loop;
            path.RemoveAt(path.Count - 1);
            return null;
        }
        foreach (var node in edges.Keys.Order(StringComparer.Ordinal)) if (Visit(node) is { } loop) return loop;
        return null;
    }

    /// <summary>
    /// The source scanner itself: a constant's use counts whether it is qualified in full, named
    /// through a using or named from an enclosing namespace; comments and strings do not count.
    /// </summary>
    [Theory]
    [InlineData("using Calmora.Board;\nnamespace Calmora.Theme;\nclass A { int x = BoardLayers.BACKGROUND; }", true)]
    [InlineData("namespace Calmora.Theme;\nclass A { int x = Calmora.Board.BoardLayers.BACKGROUND; }", true)]
    [InlineData("namespace Calmora.Theme;\nclass A { int x = global::Calmora.Board . BoardLayers.BACKGROUND; }", true)]
    [InlineData("using static Calmora.Board.BoardLayers;\nnamespace Calmora.Theme;\nclass A { int x = BACKGROUND; }", true)]
    [InlineData("namespace Calmora.Theme;\nclass A { string s = $\"{Calmora.Board.BoardLayers.BACKGROUND}\"; }", true)]
    [InlineData("namespace Calmora.Theme;\n// Calmora.Board.BoardLayers.BACKGROUND\n/* using Calmora.Board; */\nclass A { string s = \"Calmora.Board.BoardLayers\"; char c = '\"'; }", false)]
    [InlineData("namespace Calmora.Theme;\nclass A { string s = @\"a\"\"Calmora.Board\"; string r = \"\"\"\n Calmora.Board.X \"\"\"; }", false)]
    [InlineData("namespace Calmora.Board.Rules;\nclass A { int x = BoardLayers.BACKGROUND; }", true)]
    [InlineData("using Calmora.Shared;\nnamespace Calmora.Theme;\nclass A { int x = BoardLayers.BACKGROUND; }", false)]
    public void TheSourceScannerSeesAConstantsUse(string text, bool breaks)
    {
        var files = new List<SourceFile>
        {
            SourceReferences.Parse("Board/BoardLayers.cs", "namespace Calmora.Board;\npublic static class BoardLayers { public const int BACKGROUND = -10; }"),
            SourceReferences.Parse("Theme/A.cs", text),
        };
        Assert.Equal(breaks, SourceBreaks(files).Count > 0);
    }

    /// <summary>Platform's plain helpers: values and file readers, nothing of the scene, the device or the clock.</summary>
    private static readonly HashSet<string> plainPlatform =
    [
        "Calmora.Platform.Color", "Calmora.Platform.Gradient", "Calmora.Platform.DataAssets", "Calmora.Platform.DataAssetException",
        "Calmora.Platform.FileChecks", "Calmora.Platform.SafeFile", "Calmora.Platform.Key", "Calmora.Platform.InputEvent", "Calmora.Platform.InputRecording",
    ];

    private static bool InRules(Type type) => SubsystemOf(type.Namespace) == "Calmora.Board.Rules";

    /// <summary>The library's types that the given types use, leaving out the rules core and Shared.</summary>
    private static List<string> UsesBeyondRulesAndShared(IEnumerable<Type> types) =>
        types.SelectMany(TypeReferences.Of)
             .Where(u => u.Assembly == library && !u.Name.StartsWith('<') && !InRules(u) && SubsystemOf(u.Namespace) != "Calmora.Shared")
             .Select(u => TypeReferences.Outermost(u).FullName!)
             .Where(name => !plainPlatform.Contains(name))
             .Distinct().Order(StringComparer.Ordinal).ToList();

    /// <summary>The rules core holds the board's state, moves and checks with no scene, tween, pool or UI type.</summary>
    [Fact]
    public void TheRulesCoreUsesOnlySharedAndPlainHelpers()
    {
        var rules = OwnTypes().Where(InRules).ToList();
        Assert.Contains(typeof(Calmora.Board.Rules.BoardState), rules);
        Assert.Contains(typeof(Calmora.Board.Rules.Design.DragSolver), rules);
        Assert.Empty(UsesBeyondRulesAndShared(rules));
    }

    /// <summary>
    /// Of the puzzle, the level designer's tools use only the rules core; besides it, Shared,
    /// Platform's plain helpers and the content checks of the palettes and the tutorial steps.
    /// </summary>
    [Fact]
    public void TheLevelToolsUseOnlyTheRulesCore()
    {
        HashSet<string> contentChecks =
        [
            "Calmora.Theme.PaletteRules", "Calmora.Theme.PaletteMargins", "Calmora.Theme.PaletteProblem",
            "Calmora.Tutorial.TutorialRules", "Calmora.Tutorial.TutorialSteps",
        ];
        var tools = typeof(Calmora.LevelTools.ReplayWriter).Assembly.GetTypes().Where(t => t.DeclaringType is null);
        var beyond = UsesBeyondRulesAndShared(tools);
        beyond.RemoveAll(contentChecks.Contains);
        Assert.Empty(beyond);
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
