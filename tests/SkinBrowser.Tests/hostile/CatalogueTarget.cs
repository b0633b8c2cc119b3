/*
 * Describes how the app must take each kind of bad answer to its catalogue request. Begin runs a
 * frame to get the fetch going, Ended tells from the flag or the log that it is over, and Cases
 * names the log line each misbehaviour must leave. Unusable then taps the welcome screen to see
 * that the app still responds, returning null when it does and the problem as text when not.
 */
using Managers;
using SkinBrowser.Catalogue;
using SkinBrowser.Platform.Headless;

namespace SkinBrowser.Tests.Hostile;

/// <summary>The catalogue fetch at start; a reload abandons it and fetches anew.</summary>
public sealed class CatalogueTarget : HostileTarget
{
    private static readonly ExpectedLine DoesNotParse = ExpectedLine.StartingWith("Catalogue does not parse: ");
    private static readonly ExpectedLine Failed = ExpectedLine.Exactly("USer Craetion failed : ");
    private static readonly ExpectedLine Accepted = ExpectedLine.StartingWith("data {");
    private static readonly ExpectedLine TooLarge = ExpectedLine.Exactly($"Response body is larger than {CatalogueLimit} bytes.");

    public override string Name => "catalogue";

    public override HostileRoute Route => HostileRoute.Catalogue;

    /// <summary>
    /// Silence and Drip have no line to expect. NulBytes fails in the parse here, not at the size
    /// limit.
    /// </summary>
    public override IReadOnlyDictionary<Misbehaviour, ExpectedLine?> Cases { get; } = new Dictionary<Misbehaviour, ExpectedLine?>
    {
        [Misbehaviour.Garbage] = DoesNotParse,
        [Misbehaviour.NulBytes] = DoesNotParse,
        [Misbehaviour.Truncated] = Failed,
        [Misbehaviour.OverLimit] = TooLarge,
        [Misbehaviour.EndlessChunked] = TooLarge,
        [Misbehaviour.WrongTypes] = DoesNotParse,
        [Misbehaviour.ServerError] = ExpectedLine.StartingWith("USer Craetion failed : Internal error"),
        [Misbehaviour.Silence] = null,
        [Misbehaviour.Drip] = null,
        // The client follows no redirect to a scheme other than http and https: the request fails.
        [Misbehaviour.RedirectToLocalFile] = Failed,
        [Misbehaviour.TraversalNames] = Accepted,
        [Misbehaviour.HugeValidText] = Accepted,
        [Misbehaviour.ManyEntries] = Accepted,
        [Misbehaviour.ControlCharacters] = DoesNotParse,
    };

    public override void Begin(HeadlessHost host, Misbehaviour misbehaviour) => host.Frame();

    /// <summary>
    /// Without an Instance the comparison with true is false, and the log alone decides.
    /// </summary>
    public override bool Ended(HeadlessHost host) =>
        SkinPackManager.Instance?.skinPackDataArrived == true
        || host.Log.Lines.Any(l => l.Message.StartsWith("USer Craetion failed : ", StringComparison.Ordinal)
            || l.Message.StartsWith("Catalogue ", StringComparison.Ordinal) || l.Message == "No Record Found!");

    public override void EndPurpose(HeadlessHost host) => Reload(host, 10);

    /// <summary>
    /// Each reload abandons the fetch before it, so one request stays open however many reloads
    /// EndPurpose makes.
    /// </summary>
    public override int HeldBySilence(HeadlessHost host) => 1;

    public override string? Unusable(HeadlessHost host)
    {
        var controller = SceneManager.instance!;
        // The tap must wait until the loading time has passed, with 0.05 s to spare.
        while (host.Clock.Time < controller.WelcomeSequence.StartTime + controller.loadingTime + 0.05f)
        {
            host.Frame();
        }
        host.Tap(270, 520);
        // The flag decides which outcome is right: leaving the welcome screen, or staying there
        // with the reload button.
        var fetched = SkinPackManager.Instance!.skinPackDataArrived;
        if (fetched)
        {
            return controller.WelcomeSequence.OnWelcome ? "an accepted catalogue did not let the tap into the browser" : null;
        }
        return Shown(host, "welcomePanel") && Shown(host, "ReloadButton") ? null : "a tap without a catalogue did not offer the reload";
    }
}
