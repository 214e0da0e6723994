namespace Calmora.Sharing;

/// <summary>A share that stopped: the message names the step that failed and why.</summary>
public sealed class ShareException(string message, Exception? inner = null) : Exception(message, inner);
