using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Torqueline.Server.Directory;

/// <summary>
/// What a redirect hands the client for the room's host: who it is (its chat ticket and name), which host it is for,
/// and until when, signed with the service's key. A host takes only tickets for itself that are unexpired and signed
/// with its key, so a client can neither make one up nor carry one to another host.
/// </summary>
public sealed class JoinTicket(byte[] key)
{
    public readonly record struct Claims(string Version, string Player, string Nickname, string Host, long ExpiresMs);

    /// <summary>A fresh random key, for hosts that share one process.</summary>
    public JoinTicket() : this(RandomNumberGenerator.GetBytes(32)) { }

    public const int LifetimeMs = 10_000;

    public string Issue(string version, string player, string nickname, string host, long nowMs)
    {
        string payload = string.Join('\u0001', version, player, nickname, host, (nowMs + LifetimeMs).ToString(System.Globalization.CultureInfo.InvariantCulture));
        byte[] body = Encoding.UTF8.GetBytes(payload);
        return Base64Url.EncodeToString(body) + "." + Base64Url.EncodeToString(Sign(body));
    }

    /// <summary>The claims of a ticket signed with this key, for <paramref name="host"/>, not expired at <paramref name="nowMs"/>; null otherwise.</summary>
    public Claims? Verify(string ticket, string host, long nowMs)
    {
        int dot = ticket.IndexOf('.');
        if (dot <= 0) return null;
        byte[] body, sig;
        try
        {
            body = Base64Url.DecodeFromChars(ticket.AsSpan(0, dot));
            sig = Base64Url.DecodeFromChars(ticket.AsSpan(dot + 1));
        }
        catch (FormatException) { return null; }
        if (!CryptographicOperations.FixedTimeEquals(sig, Sign(body))) return null;
        var parts = Encoding.UTF8.GetString(body).Split('\u0001');
        if (parts.Length != 5 || !long.TryParse(parts[4], System.Globalization.CultureInfo.InvariantCulture, out long expires)) return null;
        if (parts[3] != host || nowMs > expires) return null;
        return new Claims(parts[0], parts[1], parts[2], parts[3], expires);
    }

    byte[] Sign(byte[] body) => HMACSHA256.HashData(key, body)[..16];
}
