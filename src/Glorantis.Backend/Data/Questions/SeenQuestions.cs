namespace Glorantis.Backend.Data.Questions;

/// <summary>
/// The questions each player has been asked, per grade, kept in the store so that a restart forgets nothing.
/// A grade's cycle ends when the player has met every question of it; the next cycle starts empty but for the
/// question that closed the last one, so that one does not come straight back.
/// </summary>
public static class SeenQuestions
{
    public static HashSet<int> Of(Db db, string uid, int difficulty) =>
        [.. db.Query("SELECT question_id FROM seen_questions WHERE uid = $uid AND difficulty = $d",
            r => r.GetInt32(0), ("$uid", uid), ("$d", difficulty))];

    /// <summary>
    /// Records <paramref name="question"/> as asked. <paramref name="seen"/> is what <see cref="Of"/> read for the
    /// question's grade before the draw.
    /// </summary>
    public static void Mark(Db db, string uid, BankQuestion question, QuestionBank bank, HashSet<int> seen)
    {
        // Marked under the grade it was asked at: a question the bank has since moved may stand under two grades,
        // which only costs a row, as a grade's draw and its cycle look at that grade's own questions.
        db.Execute("INSERT INTO seen_questions (uid, difficulty, question_id) VALUES ($uid, $d, $id) ON CONFLICT DO NOTHING",
            ("$uid", uid), ("$d", question.Difficulty), ("$id", question.Id));
        seen.Add(question.Id);
        foreach (var q in bank.OfDifficulty(question.Difficulty))
            if (!seen.Contains(q.Id)) return;
        db.Execute("DELETE FROM seen_questions WHERE uid = $uid AND difficulty = $d AND question_id <> $id",
            ("$uid", uid), ("$d", question.Difficulty), ("$id", question.Id));
    }
}
