using Glorantis.Backend.Data;

namespace Glorantis.Backend.Game;

/// <summary>
/// The offer wall's tasks and their pay. A completion is booked in the sats ledger under a reference made of
/// the offer and the player, so each offer pays each player once, however often it is reported.
/// </summary>
public static class OfferWall
{
    public sealed record Offer(string Id, string Title, string Description, int Sats);

    public static readonly IReadOnlyList<Offer> Offers =
    [
        new("survey_food", "Quick food survey", "Answer five questions about what you like to eat.", 150),
        new("install_puzzle", "Try a puzzle game", "Install and reach level 3 in a partner puzzle game.", 600),
        new("newsletter", "Join the newsletter", "Sign up for the weekly trivia newsletter.", 80),
        new("video_series", "Watch a short series", "Watch three short videos from a partner.", 250),
    ];

    public const string LedgerKind = "offerwall";

    public static string Reference(string offerId, string uid) => "offerwall:" + offerId + ":" + uid;

    public static Offer? Find(string? id)
    {
        foreach (var offer in Offers)
            if (offer.Id == id) return offer;
        return null;
    }

    public static bool Completed(Db db, string uid, string offerId) =>
        db.Scalar<long>("SELECT COUNT(*) FROM wallet_ledger WHERE ref = $ref", ("$ref", Reference(offerId, uid))) > 0;

    /// <summary>Pays the offer once; false when it was paid before.</summary>
    public static bool Complete(Db db, string uid, Offer offer, DateTimeOffset now) =>
        Wallet.Credit(db, uid, offer.Sats, LedgerKind, Reference(offer.Id, uid), now);
}
