namespace SkinBrowser.Platform.Scripting;

/// <summary>Raised for a script line that does not parse; the message names the line and what was expected.</summary>
public sealed class ScriptException(string message) : Exception(message);
