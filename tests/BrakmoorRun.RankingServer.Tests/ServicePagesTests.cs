/*
 * Tests a service started on SQLite over real HTTP: the privacy pages' language choice, the health
 * reply and the refusal of a client over its write limit. xUnit builds a new instance of the class
 * for each test case, so InitializeAsync and DisposeAsync surround every case with its own
 * service, and requests spent in one case do not count in another.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace BrakmoorRun.RankingServer.Tests;

/// <summary>Privacy pages, health and the rate limit.</summary>
public sealed class ServicePagesTests : IAsyncLifetime
{
    private TestDatabase m_Database = null!;
    private RankingServiceHandle m_Service = null!;
    private HttpClient m_Client = null!;

    public async Task InitializeAsync()
    {
        m_Database = await TestDatabase.CreateAsync("sqlite");
        m_Service = await RankingService.StartAsync(m_Database.Options(o =>
        {
            // The limit test depends on these numbers: with three write permits, the fourth login
            // is the first one refused.
            o.DisableRateLimits = false;
            o.WritePermits = 3;
            o.ReadPermits = 50;
        }));
        m_Client = new HttpClient { BaseAddress = new Uri(m_Service.Url) };
    }

    public async Task DisposeAsync()
    {
        // Taken down in reverse order of creation, so the service has stopped before its database
        // goes away.
        m_Client.Dispose();
        await m_Service.StopAsync();
        await m_Database.DisposeAsync();
    }

    /// <summary>
    /// The cases fix the precedence: lang=pt beats an es header, "pt-BR" matches pt, unsupported
    /// "de-DE" falls through to es, and an unknown lang with an unsupported header ends at en.
    /// </summary>
    [Theory]
    [InlineData("privacy_terms/", null, "en", "Privacy terms")]
    [InlineData("privacy_terms/?lang=es", null, "es", "Términos de privacidad")]
    [InlineData("privacy_terms/", "pt-BR,pt;q=0.9", "pt", "Termos de privacidade")]
    [InlineData("privacy_consent", "de-DE, es;q=0.5", "es", "Consentimiento")]
    [InlineData("privacy_consent?lang=xx", "fr", "en", "Consent to")]
    [InlineData("privacy_consent?lang=pt", "es", "pt", "Consentimento")]
    public async Task PrivacyPagesSpeakTheGamesLanguages(string path, string? acceptLanguage, string language, string title)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        if (acceptLanguage != null)
        {
            // Sends the header text as written, without HttpClient parsing it first.
            request.Headers.TryAddWithoutValidation("Accept-Language", acceptLanguage);
        }

        HttpResponseMessage response = await m_Client.SendAsync(request);
        string html = await response.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
        Assert.Contains("<html lang=\"" + language + "\">", html);
        Assert.Contains(title, html);
    }

    [Fact]
    public async Task HealthSaysTheStoreAnswers()
    {
        HttpResponseMessage response = await m_Client.GetAsync("health");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("OK", JsonNode.Parse(await response.Content.ReadAsStringAsync())!["status"]!.GetValue<string>());
        // Single also fails if the header is sent twice.
        Assert.Equal("nosniff", Assert.Single(response.Headers.GetValues("X-Content-Type-Options")));
    }

    [Fact]
    public async Task AClientOverItsLimitIsAnsweredTooManyRequests()
    {
        var statuses = new List<HttpStatusCode>();
        // Keeps the body of the latest reply, so after the loop it belongs to the fifth login, a
        // refused one.
        string last = "";
        for (int i = 0; i < 5; i++)
        {
            HttpResponseMessage response = await m_Client.PostAsync("games/login/", new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["username"] = "Ana", ["city"] = "Rio", ["club"] = "Sol",
            }));
            statuses.Add(response.StatusCode);
            last = await response.Content.ReadAsStringAsync();
        }

        Assert.Equal(new[] { HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, (HttpStatusCode)429, (HttpStatusCode)429 }, statuses);
        Assert.Equal("Too many requests", JsonNode.Parse(last)!["error_msg"]!.GetValue<string>());
        // Spent write permits must not block the health check, which is a read.
        Assert.Equal(HttpStatusCode.OK, (await m_Client.GetAsync("health")).StatusCode);
    }
}
