using System.Runtime.ExceptionServices;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using Amazon;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// The one door to the game's backend: named cloud functions invoked with a JSON record and the
    /// function qualifier. Replies are read on the main thread; every call gets exactly one callback.
    /// </summary>
    public sealed partial class AWS : Behaviour
    {
        public static AWS Instance { get; private set; }
        public static event Action OnClockCorrected = delegate { };

        /// <summary>How records go on the wire: public fields and properties, exact names, nulls written.</summary>
        public static readonly JsonSerializerOptions JsonOptions = new()
        {
            IncludeFields = true,
            PropertyNamingPolicy = null,
            DefaultIgnoreCondition = JsonIgnoreCondition.Never,
            NumberHandling = JsonNumberHandling.AllowReadingFromString,
        };

        public string IdentityPoolId;
        public string region = "eu-west-2";
        public string awsQualifier;
        public DeviceChecker deviceChecker;

        private LambdaInvoker _invoker;

        public sealed class LambdaError
        {
            public string errorMessage;
        }

        partial void AnalyticsAwake();
        partial void AnalyticsDestroy();

        protected override void Awake()
        {
            Instance = this;
            AnalyticsAwake();
            CurrentTime.OnGetTimeComplete += SetTimeCorrection;
            // A new run signs in afresh; the guest's identity id itself is kept in the install's data.
            _invoker?.Dispose();
            _invoker = null;
            _apiClient = null;
        }

        protected override void OnDestroy()
        {
            AnalyticsDestroy();
            CurrentTime.OnGetTimeComplete -= SetTimeCorrection;
            _invoker?.Dispose();
            _invoker = null;
            _apiClient = null;
            if (Instance != this) return; // an older instance must not clear the listeners of the current one
            Instance = null;
            OnClockCorrected = delegate { };
        }

        private LambdaInvoker Invoker
        {
            get
            {
                if (_invoker != null) return _invoker;
                var endpoints = BackendEndpoints.Current;
                if (!string.IsNullOrEmpty(IdentityPoolId)) endpoints.IdentityPoolId = IdentityPoolId;
                if (!string.IsNullOrEmpty(region)) endpoints.Region = region;
                return _invoker = new LambdaInvoker(endpoints, endpoints.Transport, login: () => CurrentLogin(endpoints.LoginProvider));
            }
        }

        /// <summary>A signed-in social player signs with the social account's identity; anyone else as the install's guest.</summary>
        private static IdentityLogin? CurrentLogin(string provider)
        {
            if (Halvo.Account.loginType != Halvo.Account.LoginType.Facebook) return null;
            var token = StandIns.SocialLogin.CurrentAccessToken;
            if (token == null || token.IsExpired(DeviceClock.UtcNow)) return null;
            return new IdentityLogin(provider, token.TokenString);
        }

        private (HttpMessageHandler Transport, HttpClient Client, string Service)? _apiClient;

        /// <summary>
        /// Signs <paramref name="request"/> for an HTTP API behind the same identity pool (service "execute-api"), with the
        /// credentials the function calls use, over the engine's transport.
        /// </summary>
        public void Sign(WebRequest request, string service = "execute-api")
        {
            var transport = WebRequest.Transport;
            if (_apiClient is not { } api || api.Transport != transport || api.Service != service)
            {
                // Never disposed: that would dispose the engine's shared transport under it.
                var client = new HttpClient(Invoker.SigningHandler(service, transport), disposeHandler: false)
                {
                    Timeout = Timeout.InfiniteTimeSpan,
                };
                _apiClient = api = (transport, client, service);
            }
            request.client = api.Client;
        }

        /// <summary>The identity in use, once the first call has signed in.</summary>
        public string IdentityId => _invoker?.Credentials.IdentityId;

        // Replies are read and parsed on the pool, so a large one costs the frame loop nothing; only the callback runs there.
        public void CallLambdaFunctionWithTypedCallback<T>(string functionName, object payload, Action<string, T> callback)
            => Send(functionName, payload, static outcome => TypedReply<T>.Read(outcome), reply => reply.Deliver(callback));

        public void CallLambdaFunctionWithoutCallback(string functionName, object payload)
            => Send(functionName, payload, static _ => 0, static _ => { });

        public void CallLambdaFunctionWithCallback(string functionName, object payload, Action<string> callback)
            => Send(functionName, payload, static outcome => ReadError(outcome, out _), error => callback?.Invoke(error));

        private sealed class TypedReply<T>
        {
            private string _error;
            private T _record;
            private ExceptionDispatchInfo _unreadable;

            public static TypedReply<T> Read(in InvokeOutcome outcome)
            {
                var reply = new TypedReply<T> { _error = ReadError(outcome, out var text) };
                if (reply._error != null) return reply;
                try { reply._record = JsonSerializer.Deserialize<T>(text, JsonOptions); }
                catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
                {
                    reply._unreadable = ExceptionDispatchInfo.Capture(e);
                }
                return reply;
            }

            public void Deliver(Action<string, T> callback)
            {
                if (_unreadable != null)
                {
                    Log.Error("ERROR");
                    callback?.Invoke(_unreadable.SourceException.Message, default);
                    // Handed on to the dispatcher, which logs it; the app goes on.
                    _unreadable.Throw();
                }
                callback?.Invoke(_error, _error != null ? default : _record);
            }
        }

        public void setAwsQualifier(string qualifier)
        {
            awsQualifier = qualifier == "" ? null : qualifier;
            Log.Message("Qualifier set to " + qualifier);
        }

        /// <summary>Signs with the server's clock: the correction is server UTC minus device UTC.</summary>
        /// <summary>True once the server's time has set the signing clock (the event may fire before a listener wakes).</summary>
        public bool clockCorrected { get; private set; }

        public void SetTimeCorrection()
        {
            var correction = CurrentTime.GetCurrentTime() - DateTime.UtcNow;
            AWSConfigs.ManualClockCorrection = correction;
            clockCorrected = true;
            OnClockCorrected();
        }

        private static readonly Regex EmailPattern = new(
            @"^(?("")("".+?(?<!\\)""@)|(([0-9a-z]((\.(?!\.))|[-!#\$%&'\*\+/=\?\^`\{\}\|~\w])*)(?<=[0-9a-z])@))(?(\[)(\[(\d{1,3}\.){3}\d{1,3}\])|(([0-9a-z][-\w]*[0-9a-z]*\.)+[a-z0-9][\-a-z0-9]{0,22}[a-z0-9]))$",
            RegexOptions.IgnoreCase | RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(250));

        public static bool IsValidEmail(string email)
        {
            if (string.IsNullOrEmpty(email)) return false;
            try { return EmailPattern.IsMatch(email); }
            catch (RegexMatchTimeoutException) { return false; }
        }

        private void Send<TReply>(string functionName, object payload, Func<InvokeOutcome, TReply> read, Action<TReply> onMainThread)
        {
            var json = JsonSerializer.Serialize(payload, payload?.GetType() ?? typeof(object), JsonOptions);
            var dispatcher = gameObject.scene.Dispatcher;
            var invoker = Invoker;
            Transfers.Begin();
            var task = invoker.InvokeAsync(functionName, json, awsQualifier);
            task.ContinueWith(t =>
            {
                try
                {
                    TReply reply;
                    try { reply = read(t.Result); }
                    catch (Exception e)
                    {
                        // A fault in reading is still the frame loop's to report, as it was when reading ran there.
                        var fault = ExceptionDispatchInfo.Capture(e);
                        dispatcher.Enqueue(fault.Throw);
                        return;
                    }
                    dispatcher.Enqueue(() => onMainThread(reply));
                }
                finally { Transfers.End(); }
            }, TaskScheduler.Default);
        }

        /// <summary>The error text of a reply, or null for a success; <paramref name="text"/> is the UTF-8 body.</summary>
        internal static string ReadError(in InvokeOutcome outcome, out string text)
        {
            text = null;
            if (!outcome.Delivered) return outcome.TransportError;
            text = Encoding.UTF8.GetString(outcome.Body ?? []);
            if (outcome.Status < 200 || outcome.Status > 299)
                return $"The game server refused the call ({outcome.Status}{ServiceMessage(text)}).";
            var message = TopLevelErrorMessage(text);
            if (message != null) return message;
            if (outcome.FunctionError) return "The game server could not complete the call.";
            return null;
        }

        private static string TopLevelErrorMessage(string text)
        {
            try
            {
                using var doc = JsonDocument.Parse(text);
                if (doc.RootElement.ValueKind == JsonValueKind.Object
                    && doc.RootElement.TryGetProperty("errorMessage", out var m)
                    && m.ValueKind == JsonValueKind.String)
                    return m.GetString();
            }
            catch (JsonException) { }
            return null;
        }

        private static string ServiceMessage(string text)
        {
            try
            {
                using var doc = JsonDocument.Parse(text);
                if (doc.RootElement.ValueKind == JsonValueKind.Object)
                    foreach (var key in new[] { "message", "Message" })
                        if (doc.RootElement.TryGetProperty(key, out var m) && m.ValueKind == JsonValueKind.String)
                            return ": " + m.GetString();
            }
            catch (JsonException) { }
            return "";
        }
    }
}
