namespace SkinBrowser.Tests.Hostile;

/// <summary>What a misbehaving answer is made from: the route's good body and a file outside the data folder.</summary>
public sealed record HostileBodies(byte[] Good, HostileRoute Route, string OutsideFile);
