namespace SkinBrowser.Platform;

/// <summary>
/// Runtime permissions as a phone has them: a test that answers at once, and a request that returns at once
/// without an answer. A request for a name the platform has not settled puts a question to the user (the
/// app loses focus while it is up and gains it when it closes); a settled one is answered without a question.
/// The app learns the answer only by testing again.
/// </summary>
public interface IRuntimePermissions
{
    bool IsGranted(string permission);

    void Request(string permission);

    /// <summary>
    /// Forgets the user's answer for <paramref name="permission"/>, so that the next request puts the question
    /// again: the way back from a refusal that the user asks for.
    /// </summary>
    void Forget(string permission);

    /// <summary>The permission whose question is up, waiting for the user; none when no question is up.</summary>
    string? Pending { get; }

    /// <summary>The user's answer to the question that is up; without one, nothing happens.</summary>
    void Answer(bool granted);
}
