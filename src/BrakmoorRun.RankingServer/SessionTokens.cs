using System.Buffers.Text;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Http;

namespace BrakmoorRun.RankingServer;

/// <summary>
/// Random ids and session tokens. The store keeps only a hash of each token, so a copy of the
/// database cannot be used to upload as anyone.
/// New ids and tokens begin with the time they were made, so the store adds them at the end of its
/// indexes instead of at random places all over them: a commit of many logins then writes a few
/// pages, not one or two per login. The random part alone is what makes them unguessable.
/// </summary>
public static class SessionTokens
{
    public const string CookieName = "brakmoor_session";

    private const int k_StampBytes = 6;
    private const int k_SecretBytes = 32;
    private const int k_TokenBytes = k_StampBytes + k_SecretBytes;
    private const int k_IdRandomBytes = 12;

    /// <summary>Tokens made before they carried a time: still accepted until their sessions expire.</summary>
    private const int k_UnstampedTokenBytes = 32;

    /// <summary>Milliseconds since 1970 in 12 hexadecimal digits, then 96 random bits URL-safe (28 characters).</summary>
    public static string NewUserId()
    {
        Span<byte> random = stackalloc byte[k_IdRandomBytes];
        RandomNumberGenerator.Fill(random);
        return DateTimeOffset.UtcNow.ToUnixTimeMilliseconds().ToString("x12", System.Globalization.CultureInfo.InvariantCulture)
            + Base64Url.EncodeToString(random);
    }

    /// <summary>48 bits of time (big-endian milliseconds), then 256 random bits, URL-safe.</summary>
    public static string NewToken()
    {
        Span<byte> raw = stackalloc byte[k_TokenBytes];
        System.Buffers.Binary.BinaryPrimitives.WriteInt64BigEndian(raw, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() << 16);
        RandomNumberGenerator.Fill(raw[k_StampBytes..]);
        return Base64Url.EncodeToString(raw);
    }

    /// <summary>The hash of the request's session token, or null without a well-formed one.</summary>
    public static byte[]? HashFromRequest(HttpRequest request)
    {
        if (!request.Cookies.TryGetValue(CookieName, out string? token) || token == null || token.Length > 64)
        {
            return null;
        }
        Span<byte> raw = stackalloc byte[48];
        if (!Base64Url.IsValid(token) || Base64Url.GetMaxDecodedLength(token.Length) > raw.Length)
        {
            return null;
        }
        int written = Base64Url.DecodeFromChars(token, raw);
        return written is k_TokenBytes or k_UnstampedTokenBytes ? Hash(raw[..written]) : null;
    }

    public static byte[] Hash(string token) => Hash(Base64Url.DecodeFromChars(token));

    /// <summary>
    /// What the store keeps of a token: the time it carries, in the clear, then the hash of the
    /// whole token, so the stored keys are in time order and reveal no more than the login's time.
    /// </summary>
    private static byte[] Hash(ReadOnlySpan<byte> raw)
    {
        if (raw.Length != k_TokenBytes)
        {
            return SHA256.HashData(raw);
        }
        byte[] key = new byte[k_StampBytes + SHA256.HashSizeInBytes];
        raw[..k_StampBytes].CopyTo(key);
        SHA256.HashData(raw, key.AsSpan(k_StampBytes));
        return key;
    }
    public static void SetCookie(HttpResponse response, string token, bool secure)
    {
        response.Cookies.Append(CookieName, token, new CookieOptions
        {
            HttpOnly = true,
            Secure = secure,
            SameSite = SameSiteMode.Strict,
            Path = "/",
            IsEssential = true,
        });
    }
}
