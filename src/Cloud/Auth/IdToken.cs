/*
 * Issues and checks the signed tokens that carry an account from the local sign-in to the cloud
 * sign-in. AccountSignIn calls Issue, and CloudAuth passes the token to Verify with a key loaded
 * under the same KeyFileName, its client id and the current time. Verify returns the claims or
 * throws InvalidTokenException, which CloudAuth reports as InvalidCredential. The helpers hold no
 * state, and B64 also encodes new account and user ids.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Storyloom.Cloud;

/// <summary>What an id token says about an account.</summary>
public sealed record IdTokenClaims(string Subject, string Issuer, string Audience, long IssuedAt, long ExpiresAt,
    string? Name, string? Email)
{
    public override string ToString() => "IdTokenClaims(redacted)";
}

/// <summary>
/// CloudAuth logs this message and passes it on to its caller, so each reason is a fixed phrase
/// without token content.
/// </summary>
public sealed class InvalidTokenException(string reason) : Exception("id token refused: " + reason);

/// <summary>HS256 JSON web tokens signed with the data folder's key.</summary>
internal static class IdToken
{
    public const string KeyFileName = "signing.key";

    public static string Issue(byte[] key, IdTokenClaims c)
    {
        string header = B64(JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, string> { ["alg"] = "HS256", ["typ"] = "JWT" }));
        using var ms = new MemoryStream();
        // The writer buffers its output; disposing it flushes the JSON into the stream, so this
        // block must end before ms.ToArray() runs.
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("iss", c.Issuer);
            w.WriteString("aud", c.Audience);
            w.WriteString("sub", c.Subject);
            w.WriteNumber("iat", c.IssuedAt);
            w.WriteNumber("exp", c.ExpiresAt);
            if (c.Name != null) w.WriteString("name", c.Name);
            if (c.Email != null) w.WriteString("email", c.Email);
            w.WriteEndObject();
        }
        // The signature covers this encoded text, not the JSON, so Verify can hash the received
        // parts as they stand without serializing anything again.
        string body = header + "." + B64(ms.ToArray());
        return body + "." + B64(HMACSHA256.HashData(key, Encoding.ASCII.GetBytes(body)));
    }

    /// <summary>Checks signature, algorithm, issuer, audience and expiry; throws <see cref="InvalidTokenException"/>.</summary>
    public static IdTokenClaims Verify(byte[] key, string? token, string audience, DateTimeOffset now)
    {
        if (string.IsNullOrEmpty(token)) throw new InvalidTokenException("no token");
        string[] parts = token.Split('.');
        if (parts.Length != 3) throw new InvalidTokenException("not a signed token");
        byte[] given = Unb64(parts[2]) ?? throw new InvalidTokenException("malformed signature");
        byte[] expected = HMACSHA256.HashData(key, Encoding.ASCII.GetBytes(parts[0] + "." + parts[1]));
        // Comes before any JSON is parsed, so the claims are read only from text signed with this
        // key. A signature of another length compares as unequal.
        if (!CryptographicOperations.FixedTimeEquals(given, expected)) throw new InvalidTokenException("bad signature");
        try
        {
            using var header = JsonDocument.Parse(Unb64(parts[0]) ?? throw new InvalidTokenException("malformed header"));
            // TryGetProperty throws InvalidOperationException when the root is not an object; the
            // catch below turns that into a refusal.
            if (!header.RootElement.TryGetProperty("alg", out var alg) || alg.ValueKind != JsonValueKind.String || alg.GetString() != "HS256")
                throw new InvalidTokenException("unexpected algorithm");
            using var payload = JsonDocument.Parse(Unb64(parts[1]) ?? throw new InvalidTokenException("malformed payload"));
            var p = payload.RootElement;
            string iss = Str(p, "iss") ?? throw new InvalidTokenException("no issuer");
            string aud = Str(p, "aud") ?? throw new InvalidTokenException("no audience");
            string sub = Str(p, "sub") ?? throw new InvalidTokenException("no subject");
            long iat = Num(p, "iat") ?? throw new InvalidTokenException("no issue time");
            long exp = Num(p, "exp") ?? throw new InvalidTokenException("no expiry");
            if (iss != CloudSettings.TokenIssuer) throw new InvalidTokenException("wrong issuer");
            if (aud != audience) throw new InvalidTokenException("wrong audience");
            // The expiry second itself is refused: with exp 4600, a token passes at 4599 and fails
            // at 4600.
            if (now.ToUnixTimeSeconds() >= exp) throw new InvalidTokenException("expired");
            // Tolerates an issuing clock up to 300 seconds ahead: at 1000, an iat of 1300 passes
            // and 1301 fails.
            if (iat > now.ToUnixTimeSeconds() + 300) throw new InvalidTokenException("issued in the future");
            if (sub.Length == 0) throw new InvalidTokenException("empty subject");
            return new IdTokenClaims(sub, iss, aud, iat, exp, Str(p, "name"), Str(p, "email"));
        }
        catch (JsonException) { throw new InvalidTokenException("malformed token"); }
        catch (InvalidOperationException) { throw new InvalidTokenException("malformed token"); }
    }

    private static string? Str(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// A fraction or a number beyond the long range gives null too, so Verify refuses it as if the
    /// claim were absent.
    /// </summary>
    private static long? Num(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long l) ? l : null;

    public static string B64(byte[] data) => Convert.ToBase64String(data).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// Restores the padding B64 trimmed: 16 bytes encode to 22 characters, remainder 2, so "=="
    /// makes 24. No Base64 text leaves remainder 1. Null lets Verify name the malformed part.
    /// </summary>
    private static byte[]? Unb64(string s)
    {
        string t = s.Replace('-', '+').Replace('_', '/');
        switch (t.Length % 4)
        {
            case 2: t += "=="; break;
            case 3: t += "="; break;
            case 1: return null;
        }
        try { return Convert.FromBase64String(t); }
        catch (FormatException) { return null; }
    }
}
