using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// A short "stamp" animation: shows <see cref="show"/> (hiding <see cref="hide"/>) and pops it from large to
    /// its size. <see cref="isPlaying"/> holds until it has landed, so a routine can wait for it.
    /// </summary>
    public sealed class PopAnimation : Behaviour
    {
        [NotWired("pops its own object when not given one to swap in")]
        public GameObject show;
        [NotWired("pops its own object when not given one to swap in")]
        public GameObject hide;
        public float duration = 0.45f;
        public float fromScale = 1.8f;

        private Tween _tween;

        public bool isPlaying => _tween != null && _tween.IsActive;

        public void Play()
        {
            var target = show ?? gameObject;
            hide?.SetActive(false);
            target.SetActive(true);
            _tween?.Kill();
            var t = target.transform;
            t.localScale = new Vector2(fromScale);
            _tween = t.ScaleTo(Vector2.One, duration).SetEase(Ease.OutBack);
        }

        /// <summary>Jumps to the landed look.</summary>
        public void Finish() => _tween?.Complete();
    }
}
