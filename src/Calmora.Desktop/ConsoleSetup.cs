namespace Calmora.Desktop;

/// <summary>
/// Readies the environment for the console before anything writes to it. The runtime takes the
/// console's character set from the locale variables (LC_ALL, LC_MESSAGES, LANG: the first one
/// set and not empty) the first time the console is used, and one whose only dot is its last
/// character ("." or "_." or "en_US.", a character set left empty) makes it throw there, which
/// would end the run before any of the game's code could say why. Such a dot is taken off (a
/// variable left empty is removed), so the console uses its default, UTF-8.
/// </summary>
internal static class ConsoleSetup
{
    private static readonly string[] localeVariables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    /// <summary>Mends the locale variables of this process; returns what was mended, to be said once the console works.</summary>
    public static IReadOnlyList<string> MendLocale()
    {
        var mended = new List<string>();
        foreach (var name in localeVariables)
        {
            var value = Environment.GetEnvironmentVariable(name);
            if (string.IsNullOrEmpty(value) || value.IndexOf('.') != value.Length - 1) continue;
            var without = value[..^1];
            Environment.SetEnvironmentVariable(name, without.Length == 0 ? null : without);
            mended.Add($"{name}=\"{value}\" names no character set; the console uses UTF-8");
        }
        return mended;
    }
}
