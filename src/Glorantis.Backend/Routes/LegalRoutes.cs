/*
 * Serves a fixed set of static HTML pages held in a table from path to title and paragraphs. Map
 * turns each table entry into a route at startup and renders its HTML then, so requests only
 * return a finished string.
 */
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Glorantis.Backend.Routes;

/// <summary>The game's legal pages, written for this local site: terms, privacy, official rules and questions.</summary>
internal static class LegalRoutes
{
    /// <summary>
    /// The keys are used unchanged as route patterns, so each must start with a slash and be
    /// unique. To add a page, add an entry; Map picks it up without further changes. Paragraphs are
    /// plain text, not HTML.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, (string Title, string[] Paragraphs)> Pages = new Dictionary<string, (string, string[])>
    {
        ["/qarvex-terms"] = ("Terms and Conditions",
        [
            "Glorantis is a free trivia game. By playing you agree to these terms.",
            "You must be 18 or over to play and to claim prizes. One account per person.",
            "Diamonds, lifelines, tickets and other in-game items have no cash value and cannot be exchanged outside the game.",
            "Prizes paid in sats are credited to your in-game wallet and can be withdrawn once your balance reaches the minimum shown in the game.",
            "We may suspend an account that cheats, automates play or abuses the game.",
        ]),
        ["/privacy-policy"] = ("Privacy Policy",
        [
            "We keep the least we need to run the game: a player id, your progress and, if you sign in, your display name and picture.",
            "Advertising partners only receive your consent choice, which you can change at any time in Settings.",
            "We never sell your data. You can ask for your account to be deleted by writing to the support address in the game.",
        ]),
        ["/qarvex-gamerules/"] = ("Official Rules",
        [
            "No purchase is necessary to enter or win. Every draw entry is earned by playing.",
            "Each ladder has its own draw. Tickets won on a ladder enter its next draw; tickets marked \"all\" enter every draw.",
            "Winners are picked at random from all entries at the draw time shown in the game and are told in the game.",
            "A prize not claimed within 30 days of the draw is forfeited.",
        ]),
        ["/qarvex-faqs"] = ("Frequently Asked Questions",
        [
            "How do I win? Climb a ladder by answering questions; the higher you climb, the more tickets you earn for the draw.",
            "What are lifelines? Helpers for a hard question: 50:50, Switch, Ask the Nation and Extra Time. Get more in the shop with diamonds.",
            "How do I withdraw sats? Open the wallet from the lobby once you pass the minimum shown under the sats balance.",
        ]),
    };

    public static void Map(IEndpointRouteBuilder routes)
    {
        foreach (var (path, page) in Pages)
        {
            // Rendered once per page, outside the request handler. The variable belongs to one
            // round of the loop, so each handler captures its own page and not the last one.
            var html = Render(page.Title, page.Paragraphs);
            routes.MapGet(path, (HttpContext http) => Results.Content(html, "text/html; charset=utf-8"));
        }
    }

    /// <summary>
    /// Builds the document in order: head with inline style, heading, then one p element per
    /// paragraph. The title is inserted as it stands in two places, so it has to be text that is
    /// valid in HTML.
    /// </summary>
    private static string Render(string title, string[] paragraphs)
    {
        var b = new StringBuilder();
        b.Append("<!doctype html><html lang=\"en\"><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width\">");
        b.Append("<title>Glorantis - ").Append(title).Append("</title>");
        b.Append("<style>body{font-family:sans-serif;max-width:40em;margin:2em auto;padding:0 1em;background:#080A24;color:#fff}h1{color:#FFC83D}</style>");
        b.Append("</head><body><h1>").Append(title).Append("</h1>");
        // Encoding lets paragraphs hold quotes and other special characters: "all" in the official
        // rules is written as &quot;all&quot; and shows as quotes in the browser. Markup in a
        // paragraph would show as text.
        foreach (var p in paragraphs) b.Append("<p>").Append(System.Net.WebUtility.HtmlEncode(p)).Append("</p>");
        b.Append("</body></html>");
        return b.ToString();
    }
}
