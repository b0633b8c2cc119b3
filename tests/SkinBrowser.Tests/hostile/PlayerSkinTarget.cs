/*
 * Drives the fetch of a skin by typed player name through the scene's own controls, so the hostile
 * table can try it against each listed answer. Begin enters the browser, opens the name panel,
 * types a name and confirms it; from then on the waiting panel alone tells whether the fetch is
 * still running. Unusable runs before the reload when the fetch ended, and after it when the
 * answer never finishes, so it copes with either screen.
 */
using Managers;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Headless;
using SkinBrowser.Player;

namespace SkinBrowser.Tests.Hostile;

/// <summary>The skin fetched by player name; a reload abandons it.</summary>
public sealed class PlayerSkinTarget : HostileTarget
{
    /// <summary>The name typed for <see cref="Misbehaviour.TraversalNames"/>: it must stay one path segment.</summary>
    public const string TraversalName = "../../../outside/evil";

    private static readonly ExpectedLine NotFound = ExpectedLine.Exactly(PlayerSkinFetch.UnknownPlayerMessage);

    public override string Name => "skin by name";

    public override HostileRoute Route => HostileRoute.PlayerSkin;

    /// <summary>
    /// Null marks an answer that never finishes, for which the waiting panel must stay up; a status
    /// 500, an oversized body and a wrong shape must all end in the same unknown-player line.
    /// </summary>
    public override IReadOnlyDictionary<Misbehaviour, ExpectedLine?> Cases { get; } = new Dictionary<Misbehaviour, ExpectedLine?>
    {
        [Misbehaviour.Garbage] = NotFound,
        [Misbehaviour.NulBytes] = NotFound,
        [Misbehaviour.Truncated] = NotFound,
        [Misbehaviour.OverLimit] = NotFound,
        [Misbehaviour.EndlessChunked] = NotFound,
        [Misbehaviour.HugePicture] = NotFound,
        [Misbehaviour.WrongTypes] = NotFound,
        [Misbehaviour.ServerError] = NotFound,
        [Misbehaviour.Silence] = null,
        [Misbehaviour.Drip] = null,
        [Misbehaviour.RedirectToLocalFile] = NotFound,
        [Misbehaviour.TraversalNames] = NotFound,
    };

    public override void Begin(HeadlessHost host, Misbehaviour misbehaviour)
    {
        // Thrown because a hidden waiting panel reads as an ended fetch, so a failed entry could
        // pass for one.
        if (EnterBrowser(host) is { } problem)
        {
            throw new InvalidOperationException(problem);
        }
        host.Click("indexStealButton");
        host.Type(misbehaviour == Misbehaviour.TraversalNames ? TraversalName : "PixelQueen");
        host.Click(nameof(SceneManager.ConfirmSteal));
    }

    public override bool Ended(HeadlessHost host) => !Shown(host, "waitingPanel");

    public override void EndPurpose(HeadlessHost host) => Reload(host, 1);

    /// <summary>
    /// Zero, since the reload drops the request and a new one needs a name confirmed again.
    /// </summary>
    public override int HeldBySilence(HeadlessHost host) => 0;

    public override string? Unusable(HeadlessHost host)
    {
        if (SceneManager.instance!.WelcomeSequence.OnWelcome && EnterBrowser(host) is { } problem)
        {
            return problem;
        }
        if (Shown(host, "waitingPanel"))
        {
            return "the waiting panel is still up";
        }
        if (Shown(host, "showPanel"))
        {
            // A fetch that worked shows the skin; back to the grid, as the user goes.
            host.PressKey(Key.Escape);
        }
        host.Click("indexStealButton");
        if (!Shown(host, "stealPanel"))
        {
            return "the player-name panel does not open";
        }
        host.Click(nameof(SceneManager.HideStealPanel));
        return Shown(host, "stealPanel") ? "the player-name panel does not close" : null;
    }
}
