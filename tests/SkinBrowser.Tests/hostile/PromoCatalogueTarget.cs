using Managers;
using SkinBrowser.Platform.Headless;

namespace SkinBrowser.Tests.Hostile;

/// <summary>
/// The promotion catalogue, which the SDK root asks for once at start-up and keeps across reloads: a reload
/// must not add a second fetch beside the one under way.
/// </summary>
public sealed class PromoCatalogueTarget : HostileTarget
{
    public const string Accepted = "All Data arrives sucessfully";

    private static readonly ExpectedLine Failed = ExpectedLine.StartingWith("USer Craetion failed : ");
    private static readonly ExpectedLine Unreadable = ExpectedLine.StartingWith("Cross-promotion catalogue ");
    private static readonly ExpectedLine TooLarge = ExpectedLine.Exactly($"Response body is larger than {AdConfigTarget.DocumentLimit} bytes.");

    public override string Name => "promo catalogue";

    public override HostileRoute Route => HostileRoute.PromoCatalogue;

    public override IReadOnlyDictionary<Misbehaviour, ExpectedLine?> Cases { get; } = new Dictionary<Misbehaviour, ExpectedLine?>
    {
        [Misbehaviour.Garbage] = Unreadable,
        [Misbehaviour.NulBytes] = TooLarge,
        [Misbehaviour.Truncated] = Failed,
        [Misbehaviour.OverLimit] = TooLarge,
        [Misbehaviour.EndlessChunked] = TooLarge,
        // Read leniently: members of the wrong type are left empty, and there is nothing to promote.
        [Misbehaviour.WrongTypes] = ExpectedLine.Exactly(Accepted),
        [Misbehaviour.ServerError] = ExpectedLine.StartingWith("USer Craetion failed : Internal error"),
        [Misbehaviour.Silence] = null,
        [Misbehaviour.Drip] = null,
        [Misbehaviour.RedirectToLocalFile] = Failed,
        // Accepted; its downloads, which follow, must write nothing outside the data folder and cut the app's name.
        [Misbehaviour.TraversalNames] = ExpectedLine.Exactly(Accepted),
        [Misbehaviour.HugeValidText] = ExpectedLine.Exactly(Accepted),
    };

    public override IEnumerable<string> Settings(HostileServer server) =>
    [
        .. server.Settings,
        "KestrelSdkManager.APIDataSettings.CrossPromoDataURL=" + server.Url(HostileDocuments.PromoCataloguePath),
    ];

    public override void Begin(HeadlessHost host, Misbehaviour misbehaviour) => host.Frame();

    public override bool Ended(HeadlessHost host) =>
        Logged(host, Accepted) || Logged(host, "USer Craetion failed : ") || Logged(host, "Cross-promotion catalogue ") || Logged(host, "Response body is larger");

    public override void EndPurpose(HeadlessHost host) => Reload(host, 3);

    public override int HeldBySilence(HeadlessHost host) => 1;

    public override string? Unusable(HeadlessHost host)
    {
        if (SceneManager.instance!.WelcomeSequence.OnWelcome && EnterBrowser(host) is { } problem)
        {
            return problem;
        }
        var controller = SceneManager.instance!;
        var page = controller.Grid.CurrentPageNumber;
        host.Click(nameof(SceneManager.NextPage));
        host.Frame();
        return controller.Grid.CurrentPageNumber == page + 1 ? null : "the next page did not come";
    }
}
