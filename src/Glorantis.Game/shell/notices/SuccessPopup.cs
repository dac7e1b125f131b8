/*
 * Fills a notice with the caller's data, keeps it up for the given time, then fades it and
 * switches its object off. Awake records the CanvasGroup's look, Show puts that look back and
 * starts Hide as a coroutine, and Hide lowers the alpha frame by frame. Awake has to run before
 * Show, or there is no group to restore or fade. Without a CanvasGroup the notice goes off with no
 * fade.
 */
using System.Collections;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>What a success notice shows.</summary>
    public readonly record struct SuccessData(string Title, string Description, Sprite Icon, string toProperty);

    /// <summary>A timed notice with a title, a text and an icon that fades out by itself.</summary>
    public sealed class SuccessPopup : Behaviour
    {
        public const float FadeSeconds = 0.5f;

        public Text _title;
        public Text _description;
        public Image _icon;
        private CanvasGroup _canvasGroup;
        private CanvasGroupData _defaulCanvasGroupData;
        private Coroutine _hiding;

        public readonly record struct CanvasGroupData(float Alpha, bool BlocksRaycasts, bool IgnoreParentGroups, bool Interactable)
        {
            public static CanvasGroupData Of(CanvasGroup g) => new(g.alpha, g.blocksRaycasts, g.ignoreParentGroups, g.interactable);

            public void ApplyTo(CanvasGroup g)
            {
                g.alpha = Alpha;
                g.blocksRaycasts = BlocksRaycasts;
                g.ignoreParentGroups = IgnoreParentGroups;
                g.interactable = Interactable;
            }
        }

        protected override void Awake()
        {
            _canvasGroup = GetComponent<CanvasGroup>();
            if (_canvasGroup != null) _defaulCanvasGroupData = CanvasGroupData.Of(_canvasGroup);
        }

        /// <summary>The caller shows the notice's object first.</summary>
        public void Show(SuccessData data, float time)
        {
            // An earlier fade leaves the alpha near 0, so without this a reused notice would come
            // up invisible.
            if (_canvasGroup != null) _defaulCanvasGroupData.ApplyTo(_canvasGroup);
            if (_title != null) _title.text = data.Title ?? "";
            if (_description != null) _description.text = data.Description ?? "";
            if (_icon != null) _icon.sprite = data.Icon;
            // The timer of an earlier Show would otherwise switch the new notice off too early.
            if (_hiding != null) StopCoroutine(_hiding);
            _hiding = StartCoroutine(Hide(time));
        }

        private IEnumerator Hide(float time)
        {
            yield return new WaitForSeconds(time);
            if (_canvasGroup == null) { gameObject.SetActive(false); yield break; }
            float e = 0f;
            while (e <= FadeSeconds)
            {
                yield return null;
                e += Time.deltaTime;
                // With FadeSeconds at 0.5, 0.1 s into the fade gives 1 - 0.2 = 0.8.
                _canvasGroup.alpha = 1f - e / FadeSeconds;
            }
            _hiding = null;
            gameObject.SetActive(false);
        }
    }
}
