/*
 * Downloads the version config in a coroutine started by Awake and publishes the result through
 * static members. StatusChecker polls those: a non-null config means success, and
 * wasAbleToGetConfig turns false only once the retries are used up. On success the function and
 * wallet qualifiers are passed on too.
 */
using System.Collections;
using System.Text.Json;
using Glorantis.Engine;
using Glorantis.StandIns;

namespace Glorantis
{
    /// <summary>Fetches the remote version config once per run; loading waits for it.</summary>
    public sealed class GameConfigLoader : Behaviour
    {
        public const int MaxRetries = 3;

        public static ConfigSettings config { get; private set; }
        public static bool wasAbleToGetConfig { get; private set; } = true;

        public string VersionCheckURL_Android;
        public string VersionCheckURL_IOS;
        public int tries;

        protected override void Awake()
        {
            wasAbleToGetConfig = true;
            tries = 0;
            StartCoroutine(Load());
        }

        protected override void OnDestroy()
        {
            // Static values outlive the component, so they are reset here for the next loader.
            config = null;
            wasAbleToGetConfig = true;
        }

        private IEnumerator Load()
        {
            while (true)
            {
                while (!Reachability.internetReachable) yield return null;

                var template = VersionCheckURL_Android ?? BackendEndpoints.Current.ConfigUrl;
                var request = WebRequest.Get(template.Replace("{0}", Uri.EscapeDataString(Platform.AppVersion)));
                yield return request.SendWebRequest();

                ConfigSettings parsed = null;
                // A body of JSON "null" also leaves parsed null and so counts as a failed attempt.
                if (request.result == WebRequestResult.Success)
                {
                    // A body that does not parse counts as a failed attempt.
                    try { parsed = JsonSerializer.Deserialize<ConfigSettings>(request.data, AWS.JsonOptions); }
                    catch (JsonException) { }
                }

                if (parsed == null)
                {
                    // Counts retries, not requests: with MaxRetries at 3, the fourth failure gives
                    // up. Each retry waits for reachability again, and time spent offline uses up
                    // none.
                    if (tries < MaxRetries) { tries++; continue; }
                    wasAbleToGetConfig = false;
                    yield break;
                }

                config = parsed;
                AWS.Instance?.setAwsQualifier(parsed.awsQualifier);
                SatsWalletController.qualifier = parsed.walletQualifier;
                yield break;
            }
        }
    }
}
