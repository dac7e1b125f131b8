/*
 * Keeps one provider access token in memory and on disk, and obtains it through an interactive
 * login. Init loads the cached token; LogInWithReadPermissions opens the sheet, posts the chosen
 * key to the provider's token address and stores the token it gets back; API sends the held token
 * with a query, and LogOut drops it in both places. Replies to requests arrive on the current
 * scene's dispatcher. Init's completion and immediate refusals go through SocialLogin.Later, so
 * those callbacks do not run inside the call that asked for them.
 */
using System.Text.Json;
using Glorantis.Engine;

namespace Glorantis.StandIns
{
    /// <summary>
    /// Stands in for the social login provider's SDK: the token is cached on disk like the SDK's, sign-in
    /// happens on the in-game provider sheet (a test identity is chosen there) and the provider's service,
    /// served by the local backend under "/provider/", issues tokens and answers the profile queries.
    /// </summary>
    public sealed class SocialLoginSdk : ISocialLoginProvider
    {
        private SocialAccessToken _token;
        private bool _initialized;
        /// <summary>
        /// True from the opening of the sheet until Finish runs, so a second login is refused
        /// instead of replacing the first one's choice callback.
        /// </summary>
        private bool _loginInFlight;

        public bool IsInitialized => _initialized;
        /// <summary>
        /// Judged against the clock at each read: a token that has run out counts as logged out,
        /// though CurrentAccessToken still returns it.
        /// </summary>
        public bool IsLoggedIn => _token != null && !_token.IsExpired(DeviceClock.UtcNow);
        public SocialAccessToken CurrentAccessToken => _token;

        /// <summary>
        /// The configured host may end in a slash or not; "host" and "host/" both lead to
        /// "host/provider/token" for the path "token".
        /// </summary>
        private static string Url(string path) => BackendEndpoints.Current.ProviderHost.TrimEnd('/') + "/provider/" + path;

        public void Init(Action onInitComplete)
        {
            // Only the first call reads the disk, so a later one cannot replace a token gained or
            // dropped since.
            if (!_initialized)
            {
                _token = SocialLoginTokenCache.Read();
                _initialized = true;
            }
            SocialLogin.Later(() => onInitComplete?.Invoke());
        }

        public void ActivateApp() { }

        public void LogInWithReadPermissions(IEnumerable<string> permissions, Action<SocialLoginResult> callback)
        {
            // Copied now because the reply comes later. These are the permissions asked for, and
            // the token records them as granted, since TokenReply carries no list of its own.
            var granted = permissions?.ToArray() ?? Array.Empty<string>();
            var sheet = SocialLoginSheet.instance;
            if (sheet == null || _loginInFlight)
            {
                var error = sheet == null ? "The sign-in sheet is not available" : "A sign-in is already in progress";
                SocialLogin.Later(() => callback?.Invoke(new SocialLoginResult { Error = error }));
                return;
            }
            _loginInFlight = true;
            // Belongs to this login alone, so it still marks it as ended when a later login has
            // set _loginInFlight again.
            bool finished = false;
            void Finish(SocialLoginResult result)
            {
                // A cancel while the provider is asked ends the login; its late answer is dropped.
                if (finished) return;
                finished = true;
                // The flag is cleared and the sheet closed before the callback runs, so a callback
                // may start another login without being refused or having its new sheet closed.
                _loginInFlight = false;
                sheet.Close();
                callback?.Invoke(result);
            }
            sheet.Open(choice =>
            {
                if (choice == null) { Finish(new SocialLoginResult { Cancelled = true, Error = "User cancelled login" }); return; }
                sheet.ShowBusy();
                var request = WebRequest.Post(Url("token"), JsonSerializer.Serialize(new TokenRequest { user = choice, password = BackendEndpoints.Current.ProviderSecret }));
                request.Send(Scene.Current.Dispatcher, r =>
                {
                    // Tested before the token is read, so a login cancelled meanwhile changes
                    // neither the field nor the cache.
                    if (finished) return;
                    var token = r.result == WebRequestResult.Success ? ReadToken(r.text, granted) : null;
                    // A failed request and a reply without a usable token both end here; a token
                    // held from before stays in place.
                    if (token == null) { Finish(new SocialLoginResult { Error = ErrorOf(r) ?? "The sign-in could not be completed" }); return; }
                    _token = token;
                    SocialLoginTokenCache.Write(token);
                    Finish(new SocialLoginResult { AccessToken = token });
                });
            });
        }

        public void API(string query, Action<SocialGraphResult> callback)
        {
            // Only a missing token is refused here; an expired one is still sent.
            var token = _token;
            if (token == null)
            {
                SocialLogin.Later(() => callback?.Invoke(new SocialGraphResult { Error = "No access token" }));
                return;
            }
            var request = WebRequest.Get(Url(query));
            request.SetRequestHeader("Authorization", "Bearer " + token.TokenString);
            request.Send(Scene.Current.Dispatcher, r =>
            {
                var raw = r.text;
                if (r.result != WebRequestResult.Success)
                {
                    callback?.Invoke(new SocialGraphResult { Error = ErrorOf(r), RawResult = raw });
                    return;
                }
                IDictionary<string, object> result = null;
                try
                {
                    using var doc = JsonDocument.Parse(raw);
                    // ToValue builds plain objects, so the result outlives the parsed document. A
                    // reply that is valid JSON but no object, such as an array, gives null and
                    // ends in the same error as unreadable text.
                    result = ToValue(doc.RootElement) as IDictionary<string, object>;
                }
                catch (JsonException) { }
                callback?.Invoke(result == null
                    ? new SocialGraphResult { Error = "The reply could not be read", RawResult = raw }
                    : new SocialGraphResult { ResultDictionary = result, RawResult = raw });
            });
        }

        public void LogOut()
        {
            // Kept aside because the logout request still needs its text after the field is
            // cleared.
            var token = _token;
            _token = null;
            SocialLoginTokenCache.Delete();
            // The local logout is complete by now; without a token or a scene to answer on, no
            // request is sent.
            if (token == null || Scene.Current == null) return;
            // The provider forgets the token too; nothing waits for it.
            var request = WebRequest.Post(Url("logout"), "{}");
            request.SetRequestHeader("Authorization", "Bearer " + token.TokenString);
            request.Send(Scene.Current.Dispatcher, static _ => { });
        }

        /// <summary>
        /// The property names are the JSON keys as sent, so renaming one changes the request.
        /// </summary>
        private sealed class TokenRequest
        {
            public string user { get; set; }
            /// <summary>The test identities' secret. Never logged.</summary>
            public string password { get; set; }
        }

        /// <summary>
        /// Names must match the reply exactly, case included; a value the reply lacks stays null or
        /// 0.
        /// </summary>
        private sealed class TokenReply
        {
            public string user_id { get; set; }
            public string access_token { get; set; }
            public long expires { get; set; }
        }

        private static SocialAccessToken ReadToken(string text, string[] permissions)
        {
            try
            {
                var reply = JsonSerializer.Deserialize<TokenReply>(text);
                // The JSON text "null" deserializes to a null reply, which is turned away here
                // too.
                if (string.IsNullOrEmpty(reply?.user_id) || string.IsNullOrEmpty(reply.access_token)) return null;
                return new SocialAccessToken(reply.user_id, reply.access_token, DateTimeOffset.FromUnixTimeSeconds(reply.expires).UtcDateTime, permissions);
            }
            catch (Exception e) when (e is JsonException or ArgumentOutOfRangeException) { return null; }
        }

        /// <summary>The provider's own error text when it sent one, else the transport's.</summary>
        private static string ErrorOf(WebRequest r)
        {
            try
            {
                using var doc = JsonDocument.Parse(r.data);
                // Expects {"error":{"message":"text"}}. The kind is checked at each level because
                // TryGetProperty throws on anything but an object.
                if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("error", out var e)
                    && e.ValueKind == JsonValueKind.Object && e.TryGetProperty("message", out var m) && m.ValueKind == JsonValueKind.String)
                    return m.GetString();
            }
            catch (JsonException) { }
            return r.error ?? "The provider could not be reached";
        }

        /// <summary>JSON as the SDK hands it over: objects as dictionaries, arrays as lists, numbers as doubles.</summary>
        private static object ToValue(JsonElement e)
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.Object:
                    var d = new Dictionary<string, object>(StringComparer.Ordinal);
                    // Assigning by index lets a repeated name keep its last value, where Add would
                    // throw.
                    foreach (var p in e.EnumerateObject()) d[p.Name] = ToValue(p.Value);
                    return d;
                case JsonValueKind.Array:
                    var list = new List<object>();
                    foreach (var item in e.EnumerateArray()) list.Add(ToValue(item));
                    return list;
                case JsonValueKind.String: return e.GetString();
                // Whole numbers become doubles too: 5 arrives as a boxed 5.0, and unboxing it
                // straight to int throws.
                case JsonValueKind.Number: return e.GetDouble();
                case JsonValueKind.True: return true;
                case JsonValueKind.False: return false;
                default: return null;
            }
        }
    }
}
