using System.Text.Json;
using Glorantis.Backend.Functions;

namespace Glorantis.Backend.Data.Questions;

/// <summary>
/// One question of the bank. <see cref="Id"/> is written in the data file and never reused, because players'
/// seen questions are stored by it. Questions sharing a <see cref="Group"/> would give each other away.
/// </summary>
public sealed record BankQuestion(int Id, string Text, IReadOnlyList<string> Answers, int Right, int Difficulty, string Category,
    string? Group = null)
{
    public string RightAnswer => Answers[Right];
}

/// <summary>
/// The game's own general-knowledge questions, four answers each with one right, graded by difficulty.
/// Read once from the data file beside the backend and checked as it is read, so a bad entry stops the
/// start instead of reaching a player.
/// </summary>
public sealed class QuestionBank
{
    public const string FileName = "questions.json";
    public const int MinDifficulty = 1, MaxDifficulty = 5;
    public const int AnswerCount = 4;

    /// <summary>What the client sends for a time-out; never a real answer, so it can never be judged right.</summary>
    public const string TimeOutAnswer = "timerEnd";

    private static readonly Lazy<QuestionBank> Shipped = new(() => Load(DefaultPath));

    private readonly BankQuestion[][] _byDifficulty;
    private readonly Dictionary<int, BankQuestion> _byId = [];
    private readonly Dictionary<int, HashSet<int>> _namesAnswerOf = [];
    private readonly Dictionary<string, int[]> _groupMembers = new(StringComparer.Ordinal);
    // Where each question sits in its grade's pool.
    private readonly Dictionary<int, (int Grade, int Index)> _slot = [];

    private QuestionBank(List<BankQuestion> all)
    {
        All = all;
        foreach (var q in all) _byId[q.Id] = q;
        foreach (var group in all.Where(q => q.Group is not null).GroupBy(q => q.Group!, StringComparer.Ordinal))
            _groupMembers[group.Key] = [.. group.Select(q => q.Id)];
        FindQuestionsNamingAnswers(all);
        var grouped = new List<BankQuestion>[MaxDifficulty + 1];
        for (var d = 0; d <= MaxDifficulty; d++) grouped[d] = [];
        foreach (var q in all) grouped[q.Difficulty].Add(q);
        _byDifficulty = new BankQuestion[MaxDifficulty + 1][];
        for (var d = 0; d <= MaxDifficulty; d++) _byDifficulty[d] = [.. grouped[d]];
        for (var d = 0; d <= MaxDifficulty; d++)
            for (var i = 0; i < _byDifficulty[d].Length; i++) _slot[_byDifficulty[d][i].Id] = (d, i);
    }

    /// <summary>The data file in the output folder; a fixed path, never built from a request.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "Data", "Questions", FileName);

    public static QuestionBank Default => Shipped.Value;

    public IReadOnlyList<BankQuestion> All { get; }

    public IReadOnlyList<BankQuestion> OfDifficulty(int difficulty) =>
        difficulty is >= MinDifficulty and <= MaxDifficulty ? _byDifficulty[difficulty] : [];

    public BankQuestion? ById(int id) => _byId.GetValueOrDefault(id);

    /// <summary>
    /// True when one of the two questions names the other's right answer in its text ("Which river flows through
    /// Paris?" beside "What is the capital of France?"), so asking both in one run would give one away.
    /// </summary>
    public bool GiveAway(int a, int b) => _namesAnswerOf.TryGetValue(a, out var named) && named.Contains(b);

    private void FindQuestionsNamingAnswers(List<BankQuestion> all)
    {
        foreach (var q in all)
        {
            var answer = q.RightAnswer;
            // Short or numeric answers ("Six", "1990") turn up in unrelated texts too often to mean anything.
            if (answer.Length < 4 || !answer.Any(char.IsLetter)) continue;
            foreach (var other in all)
            {
                if (other.Id == q.Id || !NamesWord(other.Text, answer)) continue;
                Link(q.Id, other.Id);
                Link(other.Id, q.Id);
            }
        }
    }

    private void Link(int a, int b)
    {
        if (!_namesAnswerOf.TryGetValue(a, out var set)) _namesAnswerOf[a] = set = [];
        set.Add(b);
    }

    private static bool NamesWord(string text, string word)
    {
        for (var at = text.IndexOf(word, StringComparison.OrdinalIgnoreCase); at >= 0;
             at = text.IndexOf(word, at + 1, StringComparison.OrdinalIgnoreCase))
        {
            var end = at + word.Length;
            if ((at == 0 || !char.IsLetterOrDigit(text[at - 1])) && (end == text.Length || !char.IsLetterOrDigit(text[end])))
                return true;
        }
        return false;
    }

    public static QuestionBank Load(string path) => Parse(File.ReadAllText(path));

    public static QuestionBank Parse(string json)
    {
        List<QuestionRecord>? entries;
        try
        {
            entries = JsonSerializer.Deserialize<List<QuestionRecord>>(json, BackendJson.Options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("The question bank is not a JSON list of questions: " + e.Message, e);
        }
        if (entries is null || entries.Count == 0) throw new InvalidDataException("The question bank is empty.");

        var questions = new List<BankQuestion>(entries.Count);
        var texts = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var ids = new HashSet<int>();
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i] ?? throw Bad(i, "is null");
            if (e.id is not >= 0) throw Bad(i, "has no id");
            if (!ids.Add(e.id.Value)) throw Bad(i, "repeats the id " + e.id.Value);
            if (!IsClean(e.text)) throw Bad(i, "has no text or stray spaces");
            if (!texts.Add(Normalise(e.text!))) throw Bad(i, "repeats an earlier question: " + e.text);
            if (e.answers is not { Length: AnswerCount }) throw Bad(i, $"does not have {AnswerCount} answers");
            var distinct = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            foreach (var answer in e.answers)
            {
                if (!IsClean(answer)) throw Bad(i, "has an empty answer or one with stray spaces");
                // The client splits the answers at ";" and takes "timerEnd" for a time-out.
                if (answer!.Contains(';') || answer == TimeOutAnswer) throw Bad(i, "has an answer the client cannot carry: " + answer);
                if (!distinct.Add(answer)) throw Bad(i, "has two equal answers: " + answer);
            }
            if (e.right is < 0 or >= AnswerCount) throw Bad(i, "names no right answer");
            if (e.difficulty is < MinDifficulty or > MaxDifficulty) throw Bad(i, "has a difficulty outside 1 to 5");
            if (!IsClean(e.category)) throw Bad(i, "has no category");
            if (e.group is not null && !IsClean(e.group)) throw Bad(i, "has an empty group");
            questions.Add(new BankQuestion(e.id.Value, e.text!, [.. e.answers!], e.right, e.difficulty, e.category!, e.group));
        }
        return new QuestionBank(questions);
    }

    /// <summary>
    /// A question of <paramref name="difficulty"/> that the run may ask: not in <paramref name="used"/>, of no
    /// group a used question belongs to, and giving none of them away. One the player has not
    /// <paramref name="seen"/> comes first, each equally likely. When that grade has nothing left for the run,
    /// the nearest grade serves, easier first.
    /// </summary>
    public BankQuestion? Draw(int difficulty, IReadOnlySet<int> used, IRandomSource random, IReadOnlySet<int>? seen = null)
    {
        // What the run rules out is gathered once per draw and marked on the pool's slots, so a pass over a
        // pool reads flags: the run's own questions and every member of their groups are closed; as naming is
        // linked both ways, the questions that give away a used one are those it names.
        var closed = new HashSet<int>(used);
        var givenAway = new HashSet<int>();
        foreach (var id in used)
        {
            if (ById(id)?.Group is { } group && _groupMembers.TryGetValue(group, out var members)) closed.UnionWith(members);
            if (_namesAnswerOf.TryGetValue(id, out var named)) givenAway.UnionWith(named);
        }

        difficulty = Math.Clamp(difficulty, MinDifficulty, MaxDifficulty);
        for (var step = 0; step <= MaxDifficulty - MinDifficulty; step++)
        {
            if (PickAt(difficulty - step) is { } lower) return lower;
            if (step > 0 && PickAt(difficulty + step) is { } higher) return higher;
        }
        return null;

        // Fresh first; near the end of a player's cycle the few unseen questions may all name an answer the run
        // has given, and an unseen one of those still beats a repeat; then any open one. A group never gives way.
        BankQuestion? PickAt(int grade)
        {
            if (grade is < MinDifficulty or > MaxDifficulty) return null;
            var flags = Flags(grade, closed, givenAway, seen);
            return Pick(grade, flags, Closed | GivesAway | Seen, random)
                   ?? (seen is null ? null : Pick(grade, flags, Closed | Seen, random))
                   ?? Pick(grade, flags, Closed | GivesAway, random);
        }
    }

    private const byte Closed = 1, GivesAway = 2, Seen = 4;

    private byte[] Flags(int grade, HashSet<int> closed, HashSet<int> givenAway, IReadOnlySet<int>? seen)
    {
        var flags = new byte[_byDifficulty[grade].Length];
        Mark(closed, Closed);
        Mark(givenAway, GivesAway);
        if (seen is not null) Mark(seen, Seen);
        return flags;

        void Mark(IEnumerable<int> ids, byte flag)
        {
            foreach (var id in ids)
                if (_slot.TryGetValue(id, out var slot) && slot.Grade == grade) flags[slot.Index] |= flag;
        }
    }

    private BankQuestion? Pick(int grade, byte[] flags, byte refused, IRandomSource random)
    {
        var free = 0;
        foreach (var f in flags) if ((f & refused) == 0) free++;
        if (free == 0) return null;
        var k = random.Next(free);
        for (var i = 0; i < flags.Length; i++)
        {
            if ((flags[i] & refused) != 0) continue;
            if (k-- == 0) return _byDifficulty[grade][i];
        }
        return null;
    }

    private static bool IsClean(string? text) => !string.IsNullOrWhiteSpace(text) && text.Trim() == text;

    private static string Normalise(string text) => string.Join(' ', text.Split(' ', StringSplitOptions.RemoveEmptyEntries));

    private static InvalidDataException Bad(int index, string problem) => new($"Question {index} of the bank {problem}.");

    /// <summary>One question as the data file holds it.</summary>
    public sealed class QuestionRecord
    {
        public int? id;
        public string? text;
        public string[]? answers;
        public int right = -1;
        public int difficulty;
        public string? category;
        public string? group;
    }
}
