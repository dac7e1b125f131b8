using System.Text;
using System.Text.RegularExpressions;
using Glorantis.Engine;

namespace Glorantis.Tests
{
    /// <summary>Thrown by the test host when the game logged an exception the test did not declare expected.</summary>
    public sealed class UnexpectedLoggedException : Exception
    {
        public UnexpectedLoggedException(string message) : base(message) { }
    }

    /// <summary>
    /// Watches the engine log for exceptions. The frame loop catches and logs every fault so the app goes
    /// on; a test must not, so one the test did not declare expected fails it, with its stack.
    /// </summary>
    public sealed class LoggedExceptions : IDisposable
    {
        private readonly object _gate = new();
        private readonly List<Expectation> _expected = new();
        private readonly List<string> _unexpected = new();
        private bool _disposed;

        public LoggedExceptions() => Log.ExceptionLogged += OnLogged;

        /// <summary>
        /// Declares that an exception of type <typeparamref name="T"/> (or derived), whose message matches
        /// <paramref name="messagePattern"/> when given, will be logged. Disposing the declaration fails if
        /// none was.
        /// </summary>
        public IDisposable Expect<T>(string messagePattern = null) where T : Exception
        {
            var pattern = messagePattern == null ? null : new Regex(messagePattern);
            var description = typeof(T).Name + (pattern == null ? "" : " matching /" + messagePattern + "/");
            var e = new Expectation(this, description, x => x is T && (pattern == null || pattern.IsMatch(x.Message)));
            lock (_gate) _expected.Add(e);
            return e;
        }

        /// <summary>Fails with every unexpected exception logged since the last check.</summary>
        public void ThrowIfAny()
        {
            string report;
            lock (_gate)
            {
                if (_unexpected.Count == 0) return;
                var sb = new StringBuilder();
                sb.Append(_unexpected.Count == 1 ? "The game logged an exception the test did not expect:" : $"The game logged {_unexpected.Count} exceptions the test did not expect:");
                foreach (var u in _unexpected) sb.Append("\n\n").Append(u);
                sb.Append("\n\nDeclare one the test causes on purpose with ExpectLoggedException<T>().");
                report = sb.ToString();
                _unexpected.Clear();
            }
            throw new UnexpectedLoggedException(report);
        }

        /// <summary>Stops watching, then fails on what was left unreported.</summary>
        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            Log.ExceptionLogged -= OnLogged;
            ThrowIfAny();
        }

        private void OnLogged(Exception e, string context)
        {
            lock (_gate)
            {
                // The newest declaration wins, so a narrow one inside a broad one counts its own.
                for (int i = _expected.Count - 1; i >= 0; i--)
                    if (_expected[i].Matches(e)) { _expected[i].Seen++; return; }
                _unexpected.Add(context + ": " + e);
            }
        }

        private void Forget(Expectation e)
        {
            lock (_gate) _expected.Remove(e);
        }

        private sealed class Expectation : IDisposable
        {
            private readonly LoggedExceptions _owner;
            private readonly string _description;
            private readonly Func<Exception, bool> _match;
            private bool _disposed;

            public Expectation(LoggedExceptions owner, string description, Func<Exception, bool> match)
            {
                _owner = owner;
                _description = description;
                _match = match;
            }

            public int Seen;
            public bool Matches(Exception e) => _match(e);

            public void Dispose()
            {
                if (_disposed) return;
                _disposed = true;
                _owner.Forget(this);
                if (Seen == 0) throw new InvalidOperationException("The test expected the game to log " + _description + ", and it logged none.");
            }
        }
    }
}
