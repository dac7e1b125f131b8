using System.Collections;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>What a success notice shows.</summary>
    public sealed class SuccessData
    {
        public string Title = "";
        public string Description = "";
        public Sprite Icon;
        /// <summary>The property the shown purchase went to.</summary>
        public string toProperty;
    }

    /// <summary>
    /// A timed notice with a title, a text and an icon: fully shown for the time asked, then faded out over
    /// 0.5 s and switched off. A new notice takes over the running one's timing, so it gets its full time.
    /// </summary>
    public sealed class SuccessPopup : Behaviour
    {
        public const float FadeSeconds = 0.5f;

        public Text _title;
        public Text _description;
        public Image _icon;

        private CanvasGroup _canvasGroup;
        private CanvasGroupData _defaulCanvasGroupData;
        private Coroutine _hiding;

        /// <summary>A group's four settings, captured once and written back on each show.</summary>
        public readonly record struct CanvasGroupData(float Alpha, bool BlocksRaycasts, bool IgnoreParentGroups, bool Interactable)
        {
            public static CanvasGroupData Of(CanvasGroup group)
                => new(group.alpha, group.blocksRaycasts, group.ignoreParentGroups, group.interactable);

            public void ApplyTo(CanvasGroup group)
            {
                group.alpha = Alpha;
                group.blocksRaycasts = BlocksRaycasts;
                group.ignoreParentGroups = IgnoreParentGroups;
                group.interactable = Interactable;
            }
        }

        protected override void Awake()
        {
            _canvasGroup = GetComponent<CanvasGroup>();
            if (_canvasGroup != null) _defaulCanvasGroupData = CanvasGroupData.Of(_canvasGroup);
        }

        /// <summary>The caller switches the object on first.</summary>
        public void Show(SuccessData data, float time)
        {
            if (_canvasGroup != null) _defaulCanvasGroupData.ApplyTo(_canvasGroup);
            if (_title != null) _title.text = data?.Title ?? "";
            if (_description != null) _description.text = data?.Description ?? "";
            if (_icon != null)
            {
                _icon.sprite = data?.Icon;
                _icon.enabled = data?.Icon != null;
            }
            if (_hiding != null) StopCoroutine(_hiding);
            _hiding = StartCoroutine(Hide(time));
        }

        private IEnumerator Hide(float time)
        {
            yield return new WaitForSeconds(time);
            if (_canvasGroup == null)
            {
                _hiding = null;
                gameObject.SetActive(false);
                yield break;
            }
            float elapsed = 0f;
            while (elapsed <= FadeSeconds)
            {
                _canvasGroup.alpha = 1f - elapsed / FadeSeconds;
                yield return null;
                elapsed += Time.deltaTime;
            }
            _hiding = null;
            gameObject.SetActive(false);
        }

        protected override void OnDisable() => _hiding = null;
    }
}
