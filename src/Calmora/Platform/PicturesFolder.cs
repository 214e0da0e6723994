using System.Text;

namespace Calmora.Platform;

/// <summary>
/// The player's own pictures folder, where shared pictures are copied (into its
/// <see cref="SUBFOLDER"/>). On Linux it is the XDG pictures folder named in
/// <c>user-dirs.dirs</c> of the configuration folder, else <c>~/Pictures</c>; elsewhere the
/// system's My Pictures. A folder that does not exist counts as none: the game makes its own
/// subfolder, never the pictures folder itself.
/// </summary>
public static class PicturesFolder
{
    /// <summary>The game's folder inside the pictures folder.</summary>
    public const string SUBFOLDER = "Calmora";

    /// <summary>The file of the XDG user folders, inside the configuration folder.</summary>
    public const string USER_DIRS_FILE = "user-dirs.dirs";

    public const string PICTURES_KEY = "XDG_PICTURES_DIR";

    /// <summary>The largest user folders file read; a larger one counts as missing.</summary>
    public const long MAX_USER_DIRS_BYTES = 64 * 1024;

    /// <summary>The game's folder in the pictures folder of this user, or null when the user has no pictures folder.</summary>
    public static string? GameFolder() =>
        Find(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)) is { } pictures
            ? Path.Combine(pictures, SUBFOLDER)
            : null;

    /// <summary>
    /// The pictures folder, when it exists: on Linux and the BSDs <see cref="PICTURES_KEY"/> of
    /// <c>$XDG_CONFIG_HOME/user-dirs.dirs</c> (by default <c>~/.config</c>), else
    /// <c>~/Pictures</c>; elsewhere My Pictures. A pictures folder set to the home folder
    /// itself is switched off, as the XDG folders are, and gives none.
    /// </summary>
    public static string? Find(Func<string, string?> readEnvironment, string home)
    {
        ArgumentNullException.ThrowIfNull(readEnvironment);
        string? folder;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            if (string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home)) return null;
            folder = FromUserDirs(readEnvironment, home, out var switchedOff);
            if (switchedOff) return null;
            folder ??= Path.Combine(home, "Pictures");
        }
        else
        {
            folder = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        }
        return !string.IsNullOrEmpty(folder) && Directory.Exists(folder) ? folder : null;
    }

    /// <summary>The pictures folder that the user folders file names, or null when it names none it is sure of.</summary>
    private static string? FromUserDirs(Func<string, string?> readEnvironment, string home, out bool switchedOff)
    {
        switchedOff = false;
        var config = readEnvironment("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config) || !Path.IsPathFullyQualified(config)) config = Path.Combine(home, ".config");
        var file = Path.Combine(config, USER_DIRS_FILE);
        // Only a small regular file is read: a pipe or a device there would block or never end.
        if (SafeFile.ReadText(file, MAX_USER_DIRS_BYTES, "the user folders file") is not { } text) return null;
        var folder = ReadUserDir(text, PICTURES_KEY, home);
        if (folder is null) return null;
        if (Path.TrimEndingDirectorySeparator(folder) == Path.TrimEndingDirectorySeparator(Path.GetFullPath(home)))
        {
            switchedOff = true;
            return null;
        }
        return folder;
    }

    /// <summary>
    /// The folder that <paramref name="key"/> names in the text of a <c>user-dirs.dirs</c> file,
    /// the last line for it deciding, or null when no line names one in the file's own form: a
    /// double-quoted path that is absolute or starts with <c>$HOME</c>, backslash escaping the
    /// next character. The file is shell syntax, but it is never handed to a shell: any other
    /// expansion (another variable, a command, a tilde) is not read, and the line counts as absent.
    /// </summary>
    public static string? ReadUserDir(string text, string key, string home)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(key);
        string? found = null;
        var present = false;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            if (!line.StartsWith(key, StringComparison.Ordinal) || line.Length <= key.Length || line[key.Length] != '=') continue;
            present = true;
            found = Value(line[(key.Length + 1)..], home);
        }
        return present ? found : null;
    }

    /// <summary>A quoted value as the path it names, or null when it is not in the form the file uses.</summary>
    private static string? Value(string quoted, string home)
    {
        if (quoted.Length < 2 || quoted[0] != '"' || quoted[^1] != '"') return null;
        var inner = quoted[1..^1];
        var relativeToHome = inner.StartsWith("$HOME", StringComparison.Ordinal) && (inner.Length == 5 || inner[5] == '/');
        var rest = relativeToHome ? inner[5..] : inner;
        var path = new StringBuilder(rest.Length);
        for (var i = 0; i < rest.Length; i++)
        {
            var c = rest[i];
            if (char.IsControl(c)) return null;
            if (c == '\\')
            {
                if (++i >= rest.Length) return null;
                path.Append(rest[i]);
                continue;
            }
            // An unescaped quote, variable or command would be expanded by a shell: not a plain path.
            if (c is '"' or '$' or '`') return null;
            path.Append(c);
        }
        var value = path.ToString();
        if (relativeToHome)
        {
            if (string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home)) return null;
            value = home + value;
        }
        else if (!value.StartsWith('/'))
        {
            return null;
        }
        return Path.GetFullPath(value);
    }
}
