namespace Calmora.Desktop.Session;

/// <summary>A run that cannot start: bad level data, a bad file or a missing asset, with the file, the level and the rule.</summary>
internal sealed class SessionException(string message, Exception? inner = null) : Exception(message, inner);
