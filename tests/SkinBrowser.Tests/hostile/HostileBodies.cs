namespace SkinBrowser.Tests.Hostile;

/// <summary>What a misbehaving answer is made from: the route's good body, a file outside the data folder, and the
/// server's addresses (for documents that point at its other routes).</summary>
public sealed record HostileBodies(byte[] Good, HostileRoute Route, string OutsideFile, Func<string, string> Url);
