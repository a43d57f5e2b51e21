using System.Buffers.Text;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Http;

namespace BrakmoorRun.RankingServer;

/// <summary>
/// Random ids and session tokens. The store keeps only a hash of each token, so a copy of the
/// database cannot be used to upload as anyone.
/// </summary>
public static class SessionTokens
{
    public const string CookieName = "brakmoor_session";

    private const int k_TokenBytes = 32;
    private const int k_IdBytes = 16;

    /// <summary>128 random bits, URL-safe (22 characters).</summary>
    public static string NewUserId() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(k_IdBytes));

    public static string NewToken() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(k_TokenBytes));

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
        return written == k_TokenBytes ? SHA256.HashData(raw[..written]) : null;
    }

    public static byte[] Hash(string token) => SHA256.HashData(Base64Url.DecodeFromChars(token));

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
