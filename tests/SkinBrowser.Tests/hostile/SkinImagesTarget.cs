/*
 * Runs a grid page of skin images against a misbehaving server. Begin enters the browser so that a
 * page of figures is shown, and Ended judges from the log and those figures whether the page has
 * settled. EndPurpose and Unusable then turn pages, the latter to show that the grid still
 * answers. The figures are read afresh from the scene on each call, so the browser must be entered
 * first.
 */
using Managers;
using SkinBrowser.Platform.Headless;
using SkinBrowser.Player;

namespace SkinBrowser.Tests.Hostile;

/// <summary>The nine skin images of a grid page; a page turn abandons them and fetches the next page's.</summary>
public sealed class SkinImagesTarget : HostileTarget
{
    private static readonly ExpectedLine NotAPicture = ExpectedLine.Exactly(PlayerSkinFetch.UnknownPlayerMessage);

    public override string Name => "skin images";

    public override HostileRoute Route => HostileRoute.SkinImage;

    public override IReadOnlyDictionary<Misbehaviour, ExpectedLine?> Cases { get; } = new Dictionary<Misbehaviour, ExpectedLine?>
    {
        [Misbehaviour.Garbage] = NotAPicture,
        [Misbehaviour.NulBytes] = NotAPicture,
        [Misbehaviour.Truncated] = NotAPicture,
        [Misbehaviour.OverLimit] = NotAPicture,
        [Misbehaviour.EndlessChunked] = NotAPicture,
        [Misbehaviour.HugePicture] = NotAPicture,
        [Misbehaviour.WrongTypes] = NotAPicture,
        [Misbehaviour.ServerError] = NotAPicture,
        [Misbehaviour.Silence] = null,
        [Misbehaviour.Drip] = null,
        [Misbehaviour.RedirectToLocalFile] = NotAPicture,
    };

    public override void Begin(HeadlessHost host, Misbehaviour misbehaviour)
    {
        if (EnterBrowser(host) is { } problem)
        {
            throw new InvalidOperationException(problem);
        }
    }

    public override bool Ended(HeadlessHost host)
    {
        var figures = ShownFigures(host);
        // Messages are counted over the whole log, so nine figures need nine such lines, or else
        // all nine skins loaded; with no figure shown the wait ends at once.
        return host.Log.Lines.Count(l => l.Message == PlayerSkinFetch.UnknownPlayerMessage) >= figures.Count
            || figures.All(f => f.isSkinLoaded);
    }

    public override void EndPurpose(HeadlessHost host)
    {
        for (var i = 0; i < 3; i++)
        {
            host.Click(nameof(SceneManager.NextPage));
            host.Frames(3);
        }
    }

    public override int HeldBySilence(HeadlessHost host) => ShownFigures(host).Count;

    public override string? Unusable(HeadlessHost host)
    {
        var controller = SceneManager.instance!;
        var page = controller.Grid.CurrentPageNumber;
        // The page number is read before the click, and one frame must be enough for it to grow by
        // one.
        host.Click(nameof(SceneManager.NextPage));
        host.Frame();
        return controller.Grid.CurrentPageNumber == page + 1 ? null : "the next page did not come";
    }

    private static List<SkinBrowser.Skin.Character> ShownFigures(HeadlessHost host) =>
        [.. SceneManager.instance!.Grid.Figures.Where(c => c.Owner.ActiveInHierarchy)];
}
