using Microsoft.Extensions.Configuration;

namespace Glorantis.App;

/// <summary>The app's settings: where the services are and what this run should do.</summary>
public sealed class AppSettings
{
    public string? ServiceUrl { get; set; }
    public string? IdentityUrl { get; set; }
    public string Region { get; set; } = "eu-west-2";
    public string? IdentityPoolId { get; set; }
    public string? TimeHost { get; set; }
    public string? WalletHost { get; set; }
    public string? ConfigUrl { get; set; }
    public double CallTimeout { get; set; } = 30;
    /// <summary>The social provider's login name for the identity calls, and its test identities' secret.</summary>
    public string LoginProvider { get; set; } = "graph.friendbook.example";
    public string ProviderSecret { get; set; } = "";
    public string? Data { get; set; }
    public string? Screenshot { get; set; }
    /// <summary>A link the game is opened with, such as a friend's referral link; read as text only.</summary>
    public string? Link { get; set; }
    /// <summary>The store's install referrer text this install came with, such as "utm_source=referral&amp;utm_content=CODE".</summary>
    public string? InstallReferrer { get; set; }
    public double After { get; set; } = 3;
    /// <summary>The whole log on the console too, not only warnings and errors.</summary>
    public bool Verbose { get; set; }

    public bool UsesRemoteBackend => !string.IsNullOrWhiteSpace(ServiceUrl);

    public static IConfiguration Load(string[] args) => new ConfigurationBuilder()
        .SetBasePath(AppContext.BaseDirectory)
        .AddJsonFile("appsettings.json", optional: true)
        .AddEnvironmentVariables()
        .AddCommandLine(WithFlags(args), new Dictionary<string, string>
        {
            ["--screenshot"] = "Glorantis:Screenshot",
            ["--after"] = "Glorantis:After",
            ["--data"] = "Glorantis:Data",
            ["--link"] = "Glorantis:Link",
            ["--referrer"] = "Glorantis:InstallReferrer",
        })
        .Build();

    /// <summary>A bare flag takes no value; the command-line reader would take the next argument as its value.</summary>
    private static string[] WithFlags(string[] args)
        => args.Select(a => a == "--verbose" ? "--Glorantis:Verbose=true" : a).ToArray();

    public static AppSettings From(IConfiguration configuration)
    {
        var settings = new AppSettings();
        configuration.GetSection("Glorantis").Bind(settings);
        return settings;
    }

    /// <summary>The client's endpoints for a remote backend; every address is required but the region.</summary>
    public BackendEndpoints RemoteEndpoints()
    {
        static string Need(string? value, string name) =>
            string.IsNullOrWhiteSpace(value) ? throw new InvalidOperationException($"Glorantis:{name} must be set when Glorantis:ServiceUrl is.") : value;
        return new BackendEndpoints
        {
            ServiceUrl = ServiceUrl!,
            IdentityUrl = Need(IdentityUrl, nameof(IdentityUrl)),
            Region = Region,
            IdentityPoolId = Need(IdentityPoolId, nameof(IdentityPoolId)),
            TimeHost = Need(TimeHost, nameof(TimeHost)),
            WalletHost = Need(WalletHost, nameof(WalletHost)),
            ConfigUrl = Need(ConfigUrl, nameof(ConfigUrl)),
            CallTimeout = TimeSpan.FromSeconds(CallTimeout),
            LoginProvider = LoginProvider,
            ProviderSecret = ProviderSecret,
        };
    }
}
