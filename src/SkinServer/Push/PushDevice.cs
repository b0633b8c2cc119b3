using System.Security.Cryptography;
using System.Text;

namespace SkinServer.Push;

/// <summary>One registered device. Every member is read and changed under the registry's lock.</summary>
internal sealed class PushDevice(string playerId, string appId, byte[] tokenHash)
{
    public string PlayerId { get; } = playerId;

    public string AppId { get; } = appId;

    /// <summary>SHA-256 of the push token: the token itself is never stored, so the state file cannot leak it.</summary>
    public byte[] TokenHash { get; } = tokenHash;

    /// <summary>The latest notifications for this device, oldest first.</summary>
    public List<PushNotification> Backlog { get; } = [];

    /// <summary>The newest notification written to one of its streams: where a stream without Last-Event-ID starts.</summary>
    public EventPosition Delivered { get; set; }

    /// <summary>Its open streams, oldest first.</summary>
    public List<PushStream> Streams { get; } = [];

    public static byte[] HashToken(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    public bool TokenMatches(byte[] hash) => CryptographicOperations.FixedTimeEquals(TokenHash, hash);
}
