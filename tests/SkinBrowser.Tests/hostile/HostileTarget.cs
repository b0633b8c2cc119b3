using Managers;
using SkinBrowser.Catalogue;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Headless;

namespace SkinBrowser.Tests.Hostile;

/// <summary>
/// One fetch of the app tried against the hostile server: which route it uses, the misbehaviours it meets with
/// the line the app writes for each, how to bring a fresh app to the fetch, and what being usable afterwards
/// means for it. A new fetch (the promotion catalogue, say) joins the table as one more target: a value of
/// <see cref="HostileRoute"/> with its good answer in <see cref="HostileServer"/>, a subclass of this type (with
/// its own settings and services when it needs them, as the ad and push targets have), and an entry in
/// <see cref="All"/>; every row of the table test then runs for it.
/// </summary>
public abstract class HostileTarget
{
    /// <summary>The limits and log length the table runs with, given as settings.</summary>
    public const long CatalogueLimit = 16L * 1024 * 1024;
    public const long ImageLimit = 256 * 1024;
    public const long VideoLimit = 1024 * 1024;
    public const int LoggedTextLength = 300;

    public static IReadOnlyList<HostileTarget> All { get; } =
    [
        new CatalogueTarget(), new SkinImagesTarget(), new PlayerSkinTarget(),
        new AdConfigTarget(), new AdPicturesTarget(), new AdVideoTarget(),
        new PushRegisterTarget(), new PushStreamTarget(),
        new PromoCatalogueTarget(), new PromoMediaTarget(),
    ];

    public static IEnumerable<string> LimitSettings =>
    [
        "InputLimits.ResponseBytes.Catalogue=" + CatalogueLimit,
        "InputLimits.ResponseBytes.Image=" + ImageLimit,
        "InputLimits.ResponseBytes.Video=" + VideoLimit,
        "InputLimits.LoggedTextLength=" + LoggedTextLength,
    ];

    public abstract string Name { get; }

    public abstract HostileRoute Route { get; }

    /// <summary>The misbehaviours this fetch is tried with, each with the line the app writes for it; none for an
    /// answer that never ends, for which the fetch is still waiting when its purpose ends.</summary>
    public abstract IReadOnlyDictionary<Misbehaviour, ExpectedLine?> Cases { get; }

    /// <summary>The settings that point the app at the server, for the catalogue's routes and this fetch's own.</summary>
    public virtual IEnumerable<string> Settings(HostileServer server) => server.Settings;

    /// <summary>Last say over the services before the scene loads, for a fetch that a service of its own makes.</summary>
    public virtual void Configure(EngineServices services, HostileServer server)
    {
    }

    /// <summary>Takes a freshly started app up to the fetch.</summary>
    public abstract void Begin(HeadlessHost host, Misbehaviour misbehaviour);

    /// <summary>The fetch has ended, one way or another.</summary>
    public abstract bool Ended(HeadlessHost host);

    /// <summary>Makes the app stop waiting for the fetch: a reload, a page turn.</summary>
    public abstract void EndPurpose(HeadlessHost host);

    /// <summary>The connections a silent server still holds once the purpose has ended: those of the fetches
    /// started anew (after a reload, on the new page), never the abandoned ones.</summary>
    public abstract int HeldBySilence(HeadlessHost host);

    /// <summary>What keeps the user from going on, or none: the scene's own controls must still work.</summary>
    public abstract string? Unusable(HeadlessHost host);

    /// <summary>
    /// What goes wrong when the app runs on for a while against the misbehaving server, or none: a flood of
    /// requests, of notifications. Called once the row's fetch has ended, before its purpose ends.
    /// </summary>
    public virtual string? OverTime(HeadlessHost host, HostileServer server, Misbehaviour misbehaviour) => null;

    public override string ToString() => Name;

    /// <summary>Waits for the catalogue, lets the loading time pass and taps into the browser.</summary>
    protected static string? EnterBrowser(HeadlessHost host)
    {
        if (!host.RunUntil(() => SkinPackManager.Instance?.skinPackDataArrived == true))
        {
            return "the catalogue did not arrive";
        }
        var controller = SceneManager.instance!;
        while (host.Clock.Time < controller.WelcomeSequence.StartTime + controller.loadingTime + 0.05f)
        {
            host.Frame();
        }
        host.Tap(270, 520);
        return controller.WelcomeSequence.OnWelcome ? "the tap did not enter the browser" : null;
    }

    /// <summary>A line beginning with <paramref name="prefix"/> was written.</summary>
    protected static bool Logged(HeadlessHost host, string prefix) => host.Log.Lines.Any(l => l.Message.StartsWith(prefix, StringComparison.Ordinal));

    protected static bool Shown(HeadlessHost host, string name) => host.Find(name).ActiveInHierarchy;

    /// <summary>Reloads the scene as the reload control does, <paramref name="times"/> times.</summary>
    protected static void Reload(HeadlessHost host, int times)
    {
        for (var i = 0; i < times; i++)
        {
            SceneManager.instance!.Reload();
            host.Frames(3);
        }
    }
}
