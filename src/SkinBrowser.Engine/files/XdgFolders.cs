namespace SkinBrowser.Platform;

/// <summary>
/// The user's folders as the XDG base directory rules name them: a variable such as <c>XDG_DATA_HOME</c> when it
/// holds an absolute path (relative values are to be ignored), else its usual folder under the home folder.
/// </summary>
public static class XdgFolders
{
    /// <summary><c>$HOME</c>, or the user profile folder when it is unset.</summary>
    public static string Home(Func<string, string?> environment) =>
        environment("HOME") is { Length: > 0 } home ? home : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <summary>The folder that <paramref name="variable"/> names, else <paramref name="underHome"/> below the home folder.</summary>
    public static string Base(Func<string, string?> environment, string variable, params string[] underHome)
    {
        var value = environment(variable);
        return !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : Path.Combine([Home(environment), .. underHome]);
    }

    public static string DataHome(Func<string, string?> environment) => Base(environment, "XDG_DATA_HOME", ".local", "share");

    public static string ConfigHome(Func<string, string?> environment) => Base(environment, "XDG_CONFIG_HOME", ".config");

    public static string StateHome(Func<string, string?> environment) => Base(environment, "XDG_STATE_HOME", ".local", "state");
}
