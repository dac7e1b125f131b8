namespace Glorantis
{
    /// <summary>Where the client finds its services. The app fills this from its settings at start.</summary>
    public sealed class BackendEndpoints
    {
        /// <summary>Cloud functions endpoint (the Lambda Invoke API).</summary>
        public string ServiceUrl = "http://127.0.0.1:5080/";
        /// <summary>Identity pool endpoint for anonymous credentials.</summary>
        public string IdentityUrl = "http://127.0.0.1:5080/";
        public string Region = "eu-west-2";
        public string IdentityPoolId = "eu-west-2:00000000-0000-0000-0000-000000000000";
        /// <summary>Host of "/live/time".</summary>
        public string TimeHost = "http://127.0.0.1:5080";
        /// <summary>Host of "/live/geo" and the sats wallet.</summary>
        public string WalletHost = "http://127.0.0.1:5080";
        /// <summary>Host of the social login provider's "/provider/" service.</summary>
        public string ProviderHost = "http://127.0.0.1:5080";
        /// <summary>Where the push stand-in opens its channel.</summary>
        public string PushHost = "http://127.0.0.1:5080";
        /// <summary>Version config address with "{0}" for the app version.</summary>
        public string ConfigUrl = "http://127.0.0.1:5080/config/android/{0}";
        /// <summary>The provider name under which the identity calls carry the social provider's token.</summary>
        public string LoginProvider = "graph.friendbook.example";
        /// <summary>The secret the provider's test identities sign in with on the provider sheet.</summary>
        public string ProviderSecret = "";
        /// <summary>A call with no reply by then ends as an error.</summary>
        public TimeSpan CallTimeout = TimeSpan.FromSeconds(30);
        /// <summary>What the function and identity calls go over; null gives them their own pooled connections.</summary>
        public HttpMessageHandler Transport;

        public static BackendEndpoints Current = new();

        /// <summary>All services on one base address, as the local backend serves them.</summary>
        public static BackendEndpoints ForLocal(Uri baseUrl, string identityPoolId, string region = "eu-west-2", string providerSecret = "")
        {
            var root = baseUrl.ToString().TrimEnd('/');
            return new BackendEndpoints
            {
                ServiceUrl = root + "/",
                IdentityUrl = root + "/",
                Region = region,
                IdentityPoolId = identityPoolId,
                TimeHost = root,
                WalletHost = root,
                ProviderHost = root,
                PushHost = root,
                ConfigUrl = root + "/config/android/{0}",
                ProviderSecret = providerSecret,
            };
        }
    }
}
