using System.Text.RegularExpressions;

namespace Calmora.Tests.Architecture;

/// <summary>
/// A reader finds a type by its name: every type of the game's source that others may use (public
/// or internal, declared at the top of its file) lives in a file named after it (or in one of its
/// partial files, <c>Type.Part.cs</c>), and every file's namespace is its folder's.
/// </summary>
public sealed partial class SourceLayoutTests
{
    // The tween facility keeps its own namespace, the name it is known by, in the Tween folder.
    private static readonly Dictionary<string, string> namespaceOfFolder = new() { ["Tween"] = "SilkolySmooth" };

    [GeneratedRegex(@"^(?:\[[^\n]*\]\s*)*((?:(?:public|internal|private|protected|sealed|static|abstract|partial|readonly|unsafe|ref|file)\s+)*)(?:(?:class|struct|interface|enum|record(?:\s+struct|\s+class)?)\s+([A-Za-z_]\w*)|delegate\s+[^;(]*?([A-Za-z_]\w*)\s*[<(])", RegexOptions.Multiline)]
    private static partial Regex TopLevelType();

    /// <summary>The types a file declares at its top level that other files may use (a <c>file</c> type is its own).</summary>
    internal static List<string> SharedTypes(string text) =>
        TopLevelType().Matches(SourceReferences.CodeOnly(text))
            .Where(m => !Regex.IsMatch(m.Groups[1].Value, @"\bfile\b"))
            .Select(m => m.Groups[2].Success ? m.Groups[2].Value : m.Groups[3].Value)
            .ToList();

    /// <summary>The type names a file's name stands for: <c>A.cs</c> and <c>A.Part.cs</c> both hold A.</summary>
    internal static string TypeOfFile(string path) => Path.GetFileNameWithoutExtension(path).Split('.')[0];

    private static IEnumerable<string> SourceFiles(string project) =>
        Directory.EnumerateFiles(Path.Combine(Repository.Root(), "src", project), "*.cs", SearchOption.AllDirectories)
            .Where(p => !p.Split(Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj"));

    [Theory]
    [InlineData("Calmora")]
    [InlineData("Calmora.Desktop")]
    public void EveryTypeLivesInAFileOfItsName(string project)
    {
        var misplaced = new List<string>();
        foreach (var path in SourceFiles(project))
        {
            var expected = TypeOfFile(path);
            misplaced.AddRange(SharedTypes(File.ReadAllText(path)).Where(t => t != expected)
                .Select(t => $"{t} in {Path.GetRelativePath(Repository.Root(), path)}"));
        }
        Assert.Empty(misplaced);
    }

    [Theory]
    [InlineData("Calmora")]
    [InlineData("Calmora.Desktop")]
    public void EveryNamespaceIsItsFolder(string project)
    {
        var root = Path.Combine(Repository.Root(), "src", project);
        var wrong = new List<string>();
        foreach (var path in SourceFiles(project))
        {
            var folder = Path.GetRelativePath(root, Path.GetDirectoryName(path)!);
            var expected = folder == "." ? project
                : namespaceOfFolder.TryGetValue(folder, out var own) ? own
                : project + "." + folder.Replace(Path.DirectorySeparatorChar, '.');
            var ns = SourceReferences.Parse(path, File.ReadAllText(path)).Namespace;
            if (ns != expected) wrong.Add($"{Path.GetRelativePath(Repository.Root(), path)}: {ns ?? "no namespace"}, not {expected}");
        }
        Assert.Empty(wrong);
    }

    public static TheoryData<string, string[]> Declarations => new()
    {
        { "namespace X;\npublic sealed class A { class Inner { } }", ["A"] },
        { "namespace X;\n[Obsolete]\ninternal readonly record struct B(int V);\npublic enum C { D }", ["B", "C"] },
        { "namespace X;\nfile sealed class Hidden { }\ninterface I { }", ["I"] },
        { "namespace X;\ninternal delegate int Runner(string a);\npublic delegate void Changed<T>(T value);", ["Runner", "Changed"] },
        { "namespace X;\n// public class InComment { }\npublic static partial class E { const string s = \"class F\"; }", ["E"] },
    };

    [Theory]
    [MemberData(nameof(Declarations))]
    public void TheScanFindsTheTopLevelTypes(string text, string[] expected)
    {
        Assert.Equal(expected, SharedTypes(text));
    }

    [Theory]
    [InlineData("src/Calmora/Board/GridController.Parts.cs", "GridController")]
    [InlineData("src/Calmora/Board/Block.cs", "Block")]
    public void APartialFileHoldsItsType(string path, string type) => Assert.Equal(type, TypeOfFile(path));
}
