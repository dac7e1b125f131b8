namespace Halvo
{
    public static class EventCallbacks
    {
        /// <summary>A one-shot event object; listeners are static per event type.</summary>
        public abstract class Event<T> where T : Event<T>
        {
            private static readonly List<Action<T>> Listeners = new();

            public string Description;
            public bool hasFired { get; private set; }

            public static void RegisterListener(Action<T> listener)
            {
                if (listener != null && !Listeners.Contains(listener)) Listeners.Add(listener);
            }

            public static void UnregisterListener(Action<T> listener) => Listeners.Remove(listener);

            internal static void ClearListeners() => Listeners.Clear();

            public void FireEvent()
            {
                if (hasFired)
                    throw new InvalidOperationException("This event has already fired, to prevent infinite loops you can't refire an event");
                hasFired = true;
                foreach (var listener in Listeners.ToArray()) listener((T)this);
            }
        }
    }

    /// <summary>What the lotto line being entered holds now: every pick button shows whether it is in it.</summary>
    public sealed class RandomNumbersEvent : EventCallbacks.Event<RandomNumbersEvent>
    {
        public List<string> _currentNumbers = new();
        public List<Glorantis.BonusType> _currentBonus = new();
    }

    /// <summary>The player's profile frame changed.</summary>
    public sealed class UserFrameEvent : EventCallbacks.Event<UserFrameEvent>
    {
        public string id;
    }
}
