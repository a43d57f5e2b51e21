/*
 * Serves two static HTML pages, each held as plain text per language. TermsAsync and ConsentAsync
 * pass their own table and address to WriteAsync, which asks ChooseLanguage for a code, looks the
 * page up, escapes its text and writes the whole document in one go. The tables are filled once
 * and afterwards only read, so concurrent requests share them without locking. A code in Languages
 * must have a page in both tables, because the lookup does not fall back.
 */
using System.Text;
using Microsoft.AspNetCore.Http;

namespace BrakmoorRun.RankingServer;

/// <summary>
/// The two pages the login screen opens: the privacy terms and the consent to them, in the game's
/// languages. The language comes from "?lang=" or the browser's Accept-Language; English otherwise.
/// </summary>
public static class PrivacyPages
{
    /// <summary>
    /// The order here is the order of the links on the page. Codes are matched case-sensitively, so
    /// they stay lower case.
    /// </summary>
    public static readonly string[] Languages = { "en", "es", "pt" };

    /// <summary>
    /// Plain text only: WriteAsync escapes title and paragraphs, so a tag typed here would show up
    /// as characters.
    /// </summary>
    private sealed record Page(string Title, string[] Paragraphs);

    /// <summary>
    /// These paragraphs promise what the service does, so a change in behaviour needs a change in
    /// all three languages. The fourth, for example, speaks of about a minute in memory, which
    /// holds only while the RateWindow used by ClientRateLimits stays near that.
    /// </summary>
    private static readonly Dictionary<string, Page> s_Terms = new()
    {
        ["en"] = new Page("Privacy terms of the BrakmoorRun ranking", new[]
        {
            "When you log in to the online ranking, the ranking service stores the name, city and club you type, and the best score of each of your runs on each leaderboard. Nothing else about you is asked for or stored.",
            "Your name, city, club and best score are shown to every player on the leaderboard. Do not type your full legal name or anything you do not want to be public.",
            "The service gives your game a random identifier and a session cookie, so that only your game can upload scores for you. The cookie lives only until the game is closed; the next start begins logged out.",
            "The address your requests come from is used only to limit how many requests one client may make, is kept only in memory for about a minute, and is not written to the ranking's database.",
            "The data is used only to run the leaderboard. It is not sold, shared or used for advertising. You may ask the operator of the ranking service to delete your entries at any time.",
        }),
        ["es"] = new Page("Términos de privacidad del ranking de BrakmoorRun", new[]
        {
            "Cuando inicias sesión en el ranking en línea, el servicio guarda el nombre, la ciudad y el club que escribes, y la mejor puntuación de tus partidas en cada tabla. No se pide ni se guarda nada más sobre ti.",
            "Tu nombre, ciudad, club y mejor puntuación se muestran a todos los jugadores en la tabla. No escribas tu nombre completo ni nada que no quieras hacer público.",
            "El servicio da a tu juego un identificador aleatorio y una cookie de sesión, para que solo tu juego pueda enviar puntuaciones en tu nombre. La cookie dura hasta que cierras el juego; el siguiente inicio empieza sin sesión.",
            "La dirección desde la que llegan tus peticiones solo se usa para limitar cuántas peticiones puede hacer un cliente, se guarda solo en memoria durante un minuto aproximadamente y no se escribe en la base de datos del ranking.",
            "Los datos solo se usan para mantener la tabla. No se venden, no se comparten y no se usan para publicidad. Puedes pedir al operador del servicio que borre tus entradas en cualquier momento.",
        }),
        ["pt"] = new Page("Termos de privacidade do ranking de BrakmoorRun", new[]
        {
            "Quando você entra no ranking online, o serviço guarda o nome, a cidade e o clube que você digita, e a melhor pontuação das suas partidas em cada tabela. Nada mais sobre você é pedido ou guardado.",
            "Seu nome, cidade, clube e melhor pontuação são mostrados a todos os jogadores na tabela. Não digite seu nome completo nem nada que você não queira tornar público.",
            "O serviço dá ao seu jogo um identificador aleatório e um cookie de sessão, para que só o seu jogo possa enviar pontuações por você. O cookie dura até o jogo ser fechado; o próximo início começa sem sessão.",
            "O endereço de onde vêm seus pedidos é usado só para limitar quantos pedidos um cliente pode fazer, fica só na memória por cerca de um minuto e não é gravado no banco de dados do ranking.",
            "Os dados são usados só para manter a tabela. Não são vendidos, compartilhados nem usados para publicidade. Você pode pedir ao operador do serviço que apague suas entradas a qualquer momento.",
        }),
    };

    /// <summary>
    /// Its keys must match those of s_Terms, since ChooseLanguage picks a code without knowing
    /// which table will be used. The text points to the privacy terms, so the two have to agree on
    /// what is stored and shown.
    /// </summary>
    private static readonly Dictionary<string, Page> s_Consent = new()
    {
        ["en"] = new Page("Consent to the BrakmoorRun ranking", new[]
        {
            "By ticking the box on the login screen and pressing continue, you agree that the name, city and club you type and your best scores are stored by the ranking service and shown on the public leaderboard, as described in the privacy terms.",
            "Logging in is optional: you can skip it and play without the online ranking. You can withdraw your consent at any time by no longer logging in and asking the operator of the ranking service to delete your entries.",
            "If you are under the age at which you may consent on your own where you live, ask a parent or guardian before logging in.",
        }),
        ["es"] = new Page("Consentimiento para el ranking de BrakmoorRun", new[]
        {
            "Al marcar la casilla en la pantalla de inicio de sesión y pulsar continuar, aceptas que el servicio guarde el nombre, la ciudad y el club que escribes y tus mejores puntuaciones, y que se muestren en la tabla pública, como explican los términos de privacidad.",
            "Iniciar sesión es opcional: puedes omitirlo y jugar sin el ranking en línea. Puedes retirar tu consentimiento en cualquier momento dejando de iniciar sesión y pidiendo al operador del servicio que borre tus entradas.",
            "Si no tienes la edad para consentir por tu cuenta donde vives, pide permiso a tu madre, padre o tutor antes de iniciar sesión.",
        }),
        ["pt"] = new Page("Consentimento para o ranking de BrakmoorRun", new[]
        {
            "Ao marcar a caixa na tela de login e tocar em continuar, você concorda que o serviço guarde o nome, a cidade e o clube que você digita e suas melhores pontuações, e que eles sejam mostrados na tabela pública, como explicam os termos de privacidade.",
            "Entrar é opcional: você pode pular e jogar sem o ranking online. Você pode retirar seu consentimento a qualquer momento deixando de entrar e pedindo ao operador do serviço que apague suas entradas.",
            "Se você não tem idade para consentir sozinho onde mora, peça a um responsável antes de entrar.",
        }),
    };

    /// <summary>
    /// The path goes only into the language links; it has to be the address this page is served
    /// under, or switching language leads elsewhere.
    /// </summary>
    public static Task TermsAsync(HttpContext context) => WriteAsync(context, s_Terms, "/privacy_terms/");

    public static Task ConsentAsync(HttpContext context) => WriteAsync(context, s_Consent, "/privacy_consent");

    /// <summary>The page's language: an explicit "lang", then the first known Accept-Language entry.</summary>
    public static string ChooseLanguage(HttpRequest request)
    {
        // An absent parameter gives null, and a repeated one is joined with a comma, so en and es
        // together read as "en,es" and match nothing.
        string? asked = request.Query["lang"];
        // Only an exact code counts; EN or pt-BR is passed over and the header decides.
        if (asked != null && Array.IndexOf(Languages, asked) >= 0)
        {
            return asked;
        }
        // A missing quality counts as 1, and equal qualities keep the order they were sent in
        // because the sort is stable. For "fr, pt-BR;q=0.8, es;q=0.5" the first entry is unknown,
        // the second shortens to pt, and pt is returned.
        foreach (var entry in request.GetTypedHeaders().AcceptLanguage.OrderByDescending(e => e.Quality ?? 1))
        {
            string tag = entry.Value.Value ?? "";
            // Regional tags are cut to their first part, so es-MX finds es; a wildcard stays as it
            // is and matches nothing.
            string primary = tag.Split('-')[0].ToLowerInvariant();
            if (Array.IndexOf(Languages, primary) >= 0)
            {
                return primary;
            }
        }
        // Used as a table key like the others, so both tables need this entry.
        return "en";
    }

    /// <summary>Markup characters only; the page is UTF-8, so accented letters stay as they are.</summary>
    private static string Escape(string text) =>
        text.Replace("&", "&amp;", StringComparison.Ordinal).Replace("<", "&lt;", StringComparison.Ordinal)
            .Replace(">", "&gt;", StringComparison.Ordinal).Replace("\"", "&quot;", StringComparison.Ordinal);

    private static Task WriteAsync(HttpContext context, Dictionary<string, Page> pages, string path)
    {
        string language = ChooseLanguage(context.Request);
        Page page = pages[language];
        var html = new StringBuilder(4096);
        // The language and the path below go in unescaped because both come from constants of this
        // class; a query value gets this far only if it equals one of the codes.
        html.Append("<!DOCTYPE html>\n<html lang=\"").Append(language).Append("\">\n<head>\n<meta charset=\"utf-8\">\n")
            .Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">\n<title>")
            .Append(Escape(page.Title)).Append("</title>\n")
            .Append("<style>body{font-family:sans-serif;max-width:40em;margin:2em auto;padding:0 1em;line-height:1.5}</style>\n")
            .Append("</head>\n<body>\n<nav>");
        foreach (string other in Languages)
        {
            html.Append("<a href=\"").Append(path).Append("?lang=").Append(other).Append("\">").Append(other.ToUpperInvariant()).Append("</a> ");
        }
        html.Append("</nav>\n<h1>").Append(Escape(page.Title)).Append("</h1>\n");
        foreach (string paragraph in page.Paragraphs)
        {
            html.Append("<p>").Append(Escape(paragraph)).Append("</p>\n");
        }
        html.Append("</body>\n</html>\n");
        // Headers come before the body, because they can no longer be changed once writing has
        // started the response.
        context.Response.ContentType = "text/html; charset=utf-8";
        context.Response.Headers.ContentLanguage = language;
        // Blocks scripts, images and other loads; the inline style exception is what lets the
        // style element above work. Anything new on the page, such as an image, needs its own
        // source added here.
        context.Response.Headers["Content-Security-Policy"] = "default-src 'none'; style-src 'unsafe-inline'";
        // The encoding must match the charset announced in the header and the meta tag, or
        // accented letters would be garbled.
        return context.Response.WriteAsync(html.ToString(), Encoding.UTF8);
    }
}
