using SkinBrowser.Platform;

namespace SkinBrowser.WindowTests;

/// <summary>A window test that also runs the named programs: skipped, with the reason, when one is not installed.</summary>
public sealed class WindowToolsFactAttribute : FactAttribute
{
    public WindowToolsFactAttribute(params string[] programs)
    {
        ArgumentNullException.ThrowIfNull(programs);
        if (!Display.IsPossible(out var reason))
        {
            Skip = reason;
            return;
        }
        if (programs.FirstOrDefault(program => ProgramPath.Find(program) is null) is { } missing)
        {
            Skip = $"{missing} is not installed";
        }
    }
}
