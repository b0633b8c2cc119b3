namespace SkinBrowser.WindowTests;

/// <summary>
/// One run of the app with a script on the test display, shared by the tests of a class: made when the first of
/// them asks, its folder of screenshots removed with the fixture.
/// </summary>
public abstract class WindowRun : IDisposable
{
    /// <summary>The script lines that take a first start into the grid: the storage question answered, the demo catalogue served, the welcome screen tapped past.</summary>
    public const string IntoTheGrid = """
        until "Storage access" 60
        click AllowPermission
        until "Please Tap to Continue" 60
        until "Demo Skins" 60
        tap 270 520
        """;

    private readonly Lazy<App.Result> _result;

    protected WindowRun(string script, params string[] arguments)
        : this(script, null, arguments)
    {
    }

    /// <param name="prepare">Given the run's folder before the app starts.</param>
    protected WindowRun(string script, Action<string>? prepare, params string[] arguments)
    {
        _result = new(() => App.Run(script, OnDisplay, prepare, arguments));
    }

    /// <summary>The environment of a run on the test display: X only, so that no Wayland session is picked instead.</summary>
    public static IReadOnlyDictionary<string, string?> OnDisplay =>
        new Dictionary<string, string?> { ["DISPLAY"] = Display.Instance.Name, ["WAYLAND_DISPLAY"] = null };

    public App.Result Result => _result.Value;

    /// <summary>The path of the screenshot the script saved as <c>{dir}/NAME.png</c>.</summary>
    public string Shot(string name)
    {
        var path = Path.Combine(Result.Folder, name + ".png");
        Assert.True(File.Exists(path), $"no screenshot {name}: {Result.Describe()}");
        return path;
    }

    public void Dispose()
    {
        if (_result.IsValueCreated)
        {
            Directory.Delete(_result.Value.Folder, recursive: true);
        }
        GC.SuppressFinalize(this);
    }
}
