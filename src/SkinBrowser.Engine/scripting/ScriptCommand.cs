namespace SkinBrowser.Platform.Scripting;

/// <summary>One parsed script line.</summary>
public sealed record ScriptCommand(int Line, ScriptCommandKind Kind, string Text = "", float Number = 0, float X = 0, float Y = 0, Key Key = Key.None);
