namespace Glorantis.Backend;

/// <summary>
/// Settings of the local backend, bindable from the configuration section "Backend".
/// The switches are read on every request, so a running backend can be flipped by tests.
/// </summary>
public sealed class BackendSettings
{
    public const string SectionName = "Backend";

    /// <summary>Folder holding the SQLite file.</summary>
    public string DataFolder { get; set; } = DefaultDataFolder();

    /// <summary>0 lets the server pick a free port.</summary>
    public int Port { get; set; }

    public string Region { get; set; } = "eu-west-2";

    /// <summary>The anonymous identity pool this backend serves (an id, not a secret).</summary>
    public string IdentityPoolId { get; set; } = "eu-west-2:5f3c2a9e-7d41-4b8a-9c6e-2e1f0a7b3d58";

    /// <summary>Answer of the geo lookup.</summary>
    public string Country { get; set; } = "GB";

    public bool MustUpdate { get; set; }
    public bool NotLive { get; set; }
    public bool InReview { get; set; }

    public string AwsQualifier { get; set; } = "live";
    public string WalletQualifier { get; set; } = "live";
    public string UpdateLink { get; set; } = "https://play.glorantis.example/store/apps/details?id=com.glorantis.android";

    public TimeSpan CredentialLifetime { get; set; } = TimeSpan.FromHours(1);

    /// <summary>The provider name the identity calls' Logins map uses for the social provider's tokens.</summary>
    public string LoginProvider { get; set; } = "graph.friendbook.example";

    /// <summary>The secret the provider's test identities sign in with (the in-game provider sheet sends it).</summary>
    public string ProviderTestSecret { get; set; } = "friendbook-test-2026";

    /// <summary>
    /// The secret the local operator's push route needs; empty (the default) keeps the route closed.
    /// Set it only in the operator's own settings, never in the game's.
    /// </summary>
    public string OperatorSecret { get; set; } = "";

    /// <summary>Whether the in-app message catalogue is served; off, every player has no messages.</summary>
    public bool InAppMessages { get; set; } = true;

    /// <summary>
    /// Whether a call may act only on the caller's own player. Always on in use; benchmarks turn it off
    /// to measure what the check costs.
    /// </summary>
    public bool CheckPlayerOwnership { get; set; } = true;

    /// <summary>One hot seat run per this span, counted from the start of the last one.</summary>
    public TimeSpan HotSeatSpan { get; set; } = TimeSpan.FromHours(24);

    public RequestLimits Limits { get; set; } = new();

    /// <summary>What the scratch cards win and how often; empty keeps the shipped table.</summary>
    public List<Game.ScratchPrize> ScratchPrizes { get; set; } = [];

    /// <summary>How long after a claim the jackpot wheel may be spun again.</summary>
    public TimeSpan WheelPeriod { get; set; } = Game.Schedule.WheelPeriod;

    /// <summary>
    /// Time between lotto draws. Short by default so a local game sees draws while it is played;
    /// the draws fall on the lotto's draw hour (UTC) and every period from it.
    /// </summary>
    public TimeSpan LottoDrawPeriod { get; set; } = TimeSpan.FromMinutes(5);

    /// <summary>When set, every draw the backend makes derives from it.</summary>
    public int? Seed { get; set; }

    public static string DefaultDataFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
            "Glorantis", "backend");
}

/// <summary>Request sizes and rates; settings, so tests can set them low.</summary>
public sealed class RequestLimits
{
    public long FunctionBodyBytes { get; set; } = 256 * 1024;
    public long EventBatchBodyBytes { get; set; } = 1024 * 1024;
    public long OtherBodyBytes { get; set; } = 64 * 1024;
    /// <summary>The client queues up to a thousand events and may send them in one batch.</summary>
    public int EventsPerBatch { get; set; } = 2000;
    public int EventTextLength { get; set; } = 1024;

    /// <summary>New identities (and provider sign-ins) per address per window.</summary>
    public int IdentitiesPerAddress { get; set; } = 300;
    /// <summary>Credentials issued per identity per window.</summary>
    public int CredentialsPerIdentity { get; set; } = 120;
    /// <summary>Event calls per address, and per identity, per window.</summary>
    public int EventCallsPerAddress { get; set; } = 1200;
    public int EventCallsPerIdentity { get; set; } = 240;
    public TimeSpan Window { get; set; } = TimeSpan.FromMinutes(1);
}
