/*
 * Checks how the push SDK reports a bad registration answer, with settings, start-up and reloads
 * inherited from PushTarget. The SDK registers on its own as frames run, so this class only
 * supplies the expected lines and the sign that an attempt has finished.
 */
using SkinBrowser.Platform.Headless;

namespace SkinBrowser.Tests.Hostile;

/// <summary>The device's registration with the push service, which the SDK tries again and again while it fails.</summary>
public sealed class PushRegisterTarget : PushTarget
{
    public const string Failed = Service + "registration failed (";

    private static readonly ExpectedLine AnyFailure = ExpectedLine.StartingWith(Failed);
    private static readonly ExpectedLine TooLarge = ExpectedLine.StartingWith(Failed + "the answer is over 16384 bytes)");

    public override string Name => "push register";

    public override HostileRoute Route => HostileRoute.PushRegister;

    /// <summary>
    /// Garbage is 8 KB here, under the 16384-byte limit, so it gets as far as the JSON check. Its
    /// exact text includes the first retry delay, the 100 ms of Timings.
    /// </summary>
    public override IReadOnlyDictionary<Misbehaviour, ExpectedLine?> Cases { get; } = new Dictionary<Misbehaviour, ExpectedLine?>
    {
        [Misbehaviour.Garbage] = ExpectedLine.Exactly(Failed + "the answer is not JSON); next try in 0.1 s"),
        [Misbehaviour.NulBytes] = TooLarge,
        [Misbehaviour.Truncated] = AnyFailure,
        [Misbehaviour.OverLimit] = TooLarge,
        [Misbehaviour.EndlessChunked] = TooLarge,
        [Misbehaviour.WrongTypes] = ExpectedLine.StartingWith(Failed + "the answer holds no player id and push token)"),
        [Misbehaviour.ServerError] = AnyFailure,
        [Misbehaviour.Silence] = null,
        [Misbehaviour.Drip] = null,
        [Misbehaviour.RedirectToLocalFile] = AnyFailure,
    };

    /// <summary>
    /// One service line is enough, though retries go on. Silent rows need none within their wait,
    /// which the long time limits in Timings allow for.
    /// </summary>
    public override bool Ended(HeadlessHost host) => Logged(host, Service);
}
