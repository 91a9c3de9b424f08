namespace ShadowMatch.Platform.Runtime;

/// <summary>The window cannot be opened; the message says what to do (for example run under xvfb-run).</summary>
public sealed class BackendUnavailableException(string message) : Exception(message);
