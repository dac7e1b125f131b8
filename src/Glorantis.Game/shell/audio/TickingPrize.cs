using System.Collections;
using System.Globalization;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// A label that counts up to the whole number it holds each time it is shown, and on request to a multiple
    /// of it. Hiding it ends the count on the final number. A label without a plain number is left as it is.
    /// </summary>
    public sealed class TickingPrize : Behaviour
    {
        public const int ShowFrames = 40;
        public const int MultiplyFrames = 60;

        public Text text;
        public int finalAmount;

        private bool _hasAmount;
        private Coroutine _count;

        protected override void OnEnable()
        {
            text = GetComponent<Text>() ?? text;
            if (!TryRead(out int amount)) return;
            finalAmount = amount;
            _hasAmount = true;
            Restart(0f, amount, ShowFrames);
        }

        protected override void OnDisable()
        {
            StopAllCoroutines();
            _count = null;
            if (_hasAmount && text != null) text.text = CountFormat.Number(finalAmount);
        }

        public void tickNewPrize(int multiplier)
        {
            if (!TryRead(out int a)) return;
            finalAmount = a * multiplier;
            _hasAmount = true;
            if (isActiveAndEnabled) Restart(a, finalAmount, MultiplyFrames);
            else text.text = CountFormat.Number(finalAmount);
        }

        private void Restart(float from, int to, int frames)
        {
            if (_count != null) StopCoroutine(_count);
            _count = StartCoroutine(Count(from, to, frames));
        }

        private IEnumerator Count(float from, int to, int frames)
        {
            float step = (to - from) / frames, shown = from;
            for (int i = 0; i < frames; i++)
            {
                shown += step;
                text.text = CountFormat.Number((long)MathF.Round(shown));
                yield return null;
            }
            text.text = CountFormat.Number(to);
            _count = null;
        }

        private bool TryRead(out int amount)
        {
            amount = 0;
            return text != null && int.TryParse(text.text.Replace(",", ""), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out amount);
        }
    }
}
