using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

namespace Calmora.Tests.Architecture;

/// <summary>
/// The board stays made of parts a reader can hold: no class of <c>Calmora.Board</c> or of a
/// namespace beneath it (the rules core, <c>Calmora.Board.Rules</c>, and its design search and
/// endless boards included) grows past 400 lines of source, over all its partial files, or 25
/// fields of its own.
/// </summary>
public sealed partial class BoardSizeTests
{
    private const int MAX_LINES = 400;
    private const int MAX_FIELDS = 25;

    [GeneratedRegex(@"^(?:\s*\[[^\]]*\]\s*)*(?:(?:public|internal|private|protected|sealed|static|abstract|partial|readonly|file)\s+)*(?:class|record(?:\s+class)?|struct|record\s+struct)\s+([A-Za-z_]\w*)", RegexOptions.Multiline)]
    private static partial Regex TopLevelType();

    /// <summary>
    /// Lines of source per class or record: every file that declares it counts whole. A class
    /// is named by its folder under <paramref name="folder"/> and its name (<c>Rules/BoardState</c>),
    /// since a folder is a namespace and two namespaces may each hold a class of one name.
    /// </summary>
    internal static Dictionary<string, int> LinesPerType(string folder)
    {
        var lines = new Dictionary<string, int>();
        foreach (var path in Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories))
        {
            var text = File.ReadAllText(path);
            var count = text.Split('\n').Length - (text.EndsWith('\n') ? 1 : 0);
            var place = Path.GetRelativePath(folder, Path.GetDirectoryName(path)!).Replace('\\', '/');
            foreach (var name in TopLevelType().Matches(SourceReferences.CodeOnly(text)).Select(m => m.Groups[1].Value).Distinct())
            {
                var key = place == "." ? name : $"{place}/{name}";
                lines[key] = lines.GetValueOrDefault(key) + count;
            }
        }
        return lines;
    }

    /// <summary>The fields a type declares for each instance, leaving out the hidden fields behind its events.</summary>
    internal static List<string> InstanceFields(Type type)
    {
        const BindingFlags own = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var events = type.GetEvents(own).Select(e => e.Name).ToHashSet();
        return type.GetFields(own).Where(f => !events.Contains(f.Name)).Select(f => f.Name).ToList();
    }

    private static IEnumerable<Type> BoardClasses() =>
        typeof(Calmora.Board.GridController).Assembly.GetTypes()
            .Where(t => t.Namespace is { } ns && (ns == "Calmora.Board" || ns.StartsWith("Calmora.Board.", StringComparison.Ordinal))
                        && !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.IsEnum && !t.IsInterface);

    [Fact]
    public void NoClassOfTheBoardHasMoreLinesThanItsBound()
    {
        var lines = LinesPerType(Path.Combine(Repository.Root(), "src", "Calmora", "Board"));
        Assert.True(lines.ContainsKey("GridController") && lines.ContainsKey("Block"), "the board's source was not found");
        Assert.True(lines.ContainsKey("Rules/ConnectionSolver") && lines.ContainsKey("Rules/Design/PackedBoard"), "the rules core's source was not found");
        var over = lines.Where(p => p.Value > MAX_LINES).Select(p => $"{p.Key}: {p.Value} lines").ToList();
        Assert.Empty(over);
    }

    [Fact]
    public void NoClassOfTheBoardHasMoreThan25Fields()
    {
        var classes = BoardClasses().ToList();
        Assert.Contains(typeof(Calmora.Board.Block), classes);
        Assert.Contains(typeof(Calmora.Board.Rules.ConnectionSolver), classes);
        Assert.Contains(typeof(Calmora.Board.Rules.Design.PackedBoard), classes);
        var over = classes.Select(t => (t.FullName, Fields: InstanceFields(t).Count)).Where(t => t.Fields > MAX_FIELDS)
            .Select(t => $"{t.FullName}: {t.Fields} fields").ToList();
        Assert.Empty(over);
    }

    [Fact]
    public void FieldsCountStateAndNotEvents()
    {
        // Two fields, an auto-property's hidden one and an event that is not counted.
        Assert.Equal(["number", "<Name>k__BackingField"], InstanceFields(typeof(Sample)));
    }

    [Fact]
    public void LinesOfEveryPartialFileCountForTheirClass()
    {
        var folder = Directory.CreateTempSubdirectory("calmora-sizes-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, "A.cs"), "namespace X;\npublic sealed partial class A\n{\n}\n");
            File.WriteAllText(Path.Combine(folder, "A.More.cs"), "namespace X;\n// class B in a comment\npartial class A { }\n");
            File.WriteAllText(Path.Combine(folder, "C.cs"), "namespace X;\n[Obsolete]\ninternal sealed record C(int Value);\n");
            // A class of the same name in a folder beneath, another namespace, counts apart.
            Directory.CreateDirectory(Path.Combine(folder, "Y", "Z"));
            File.WriteAllText(Path.Combine(folder, "Y", "Z", "A.cs"), "namespace X.Y.Z;\npublic sealed class A { }\n");
            var lines = LinesPerType(folder);
            Assert.Equal(7, lines["A"]);
            Assert.Equal(2, lines["Y/Z/A"]);
            Assert.Equal(3, lines["C"]);
            Assert.False(lines.ContainsKey("B"));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

#pragma warning disable CS0067, CS0169 // read only through reflection
    private sealed class Sample
    {
        private int number;
        public string Name { get; set; } = "";
        public event Action? Changed;
    }
#pragma warning restore CS0067, CS0169
}
