namespace Calmora.Tests;

/// <summary>The source tree the tests were built from, for checks against its documents.</summary>
internal static class Repository
{
    /// <summary>The folder holding Calmora.sln, found above the test binaries.</summary>
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Calmora.sln"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException("no Calmora.sln above the test folder");
    }
}
