using Glorantis.Engine;

namespace Halvo
{
    /// <summary>A value kept in a settings asset, optionally mirrored in the stored preferences.</summary>
    public abstract class VarBase
    {
        public string name;
        public bool syncToCloud;
        public string cloudKey;
        public bool saveToPlayerPrefs;
        public virtual void ParseCloudString() { }
    }

    public sealed class StringVar : VarBase
    {
        public string StartingValue = "";
        private string _value;
        public event Action OnChange = delegate { };

        /// <summary>Loads the cached value, as the asset does each time it is enabled.</summary>
        public void OnEnable()
        {
            _value = saveToPlayerPrefs ? PlayerPrefs.GetString(name, "") : StartingValue;
        }

        public string Value
        {
            get => _value;
            set => SetNewValue(value);
        }

        public void SetNewValue(string text)
        {
            if (string.Equals(_value, text, StringComparison.Ordinal)) return;
            _value = text;
            if (saveToPlayerPrefs) PlayerPrefs.SetString(name, text ?? "");
            OnChange();
        }

        public void ResetValue() => SetNewValue(StartingValue);
        public override void ParseCloudString() => OnChange();
    }

    /// <summary>Base of the framework's packages: they detach and outlive scene loads once initialised.</summary>
    public abstract class HalvoPackageController : Behaviour
    {
        public bool Initialised;
        public bool _startOnLoadingComplete;

        public virtual void Init()
        {
            Initialised = true;
            gameObject.SetParent(null);
        }
    }

    /// <summary>Destroys its object when the framework's review flag is set (this game never sets it).</summary>
    public sealed class HideInReview : Behaviour
    {
        protected override void Awake() => HalvoCommon.GetInReview(inReview => { if (inReview && !destroyed) GameObject.Destroy(gameObject); });
    }

    /// <summary>Runs its list each time its object is shown.</summary>
    public sealed class EventsOnShow : Behaviour
    {
        public readonly List<Action> events = new();
        protected override void OnEnable() { foreach (var e in events) e(); }
    }

    /// <summary>Runs its list each time its object is hidden.</summary>
    public sealed class EventsOnHide : Behaviour
    {
        public readonly List<Action> events = new();
        protected override void OnDisable() { foreach (var e in events) e(); }
    }
}
