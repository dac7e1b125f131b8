using Glorantis.Backend.Data;

namespace Glorantis.Backend.Game;

/// <summary>Each player's best result per ladder.</summary>
public static class HighScoreTable
{
    /// <summary>Keeps <paramref name="score"/> when it beats the stored best.</summary>
    public static void Offer(Db db, string uid, string ladder, int score) =>
        db.Execute(
            "INSERT INTO high_scores (uid, ladder, score) VALUES ($uid, $ladder, $score) " +
            "ON CONFLICT (uid, ladder) DO UPDATE SET score = MAX(score, excluded.score)",
            ("$uid", uid), ("$ladder", ladder), ("$score", score));

    public static List<(string Ladder, int Score)> Of(Db db, string uid) =>
        db.Query("SELECT ladder, score FROM high_scores WHERE uid = $uid", r => (r.GetString(0), r.GetInt32(1)), ("$uid", uid));
}
