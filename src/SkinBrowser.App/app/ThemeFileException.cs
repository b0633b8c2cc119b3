namespace Managers;

/// <summary>What makes a theme file unusable, worded for its author.</summary>
internal sealed class ThemeFileException(string message) : Exception(message);
