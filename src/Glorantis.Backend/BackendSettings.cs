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

    /// <summary>When set, every draw the backend makes derives from it.</summary>
    public int? Seed { get; set; }

    public static string DefaultDataFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
            "Glorantis", "backend");
}
