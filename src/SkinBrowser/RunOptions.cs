using SkinBrowser.Platform;

namespace SkinBrowser;

/// <summary>What the command line asks of a run.</summary>
internal sealed record RunOptions(bool Headless, string? Script, bool Fast, string? SettingsFile, string[] Set, string? DataDir, LogLevel? LogLevel, bool Developer, bool Demo, string? WindowSize);
