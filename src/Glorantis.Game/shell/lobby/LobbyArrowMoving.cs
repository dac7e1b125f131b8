/*
 * Each enable starts a coroutine that eases the arrow out by movementAmount and back, 0.4 s each
 * way, while its button is interactable. Every pose is computed from one stored rest position, so
 * cycles add no drift.
 */
using System.Collections;
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// A carousel arrow that nudges sideways while it can be pressed, and stands still while it cannot. The
    /// moves are eased by hand each frame so the idle lobby makes no tweens.
    /// </summary>
    public sealed class LobbyArrowMoving : Behaviour
    {
        public const float MoveSeconds = 0.4f;

        /// <summary>
        /// Signed offset along X; a negative value nudges the other way.
        /// </summary>
        public int movementAmount = 10;
        public Vector2 _startingPosition;
        public bool setPos;

        private Button _button;
        private readonly ReusableWait _idle = new();

        protected override void Awake() => _button = GetComponent<Button>();

        protected override void OnEnable() => StartCoroutine(Bounce());

        private IEnumerator Bounce()
        {
            yield return null;
            var t = transform;
            Log.Message("local pos = " + t.anchoredPosition);
            // Captured only once, so a later enable returns to the stored rest position even if
            // the arrow was left mid-nudge.
            if (!setPos) { _startingPosition = t.anchoredPosition; setPos = true; }
            else t.anchoredPosition = _startingPosition;

            while (true)
            {
                // Tested only between cycles: a button disabled mid-nudge still finishes its move,
                // then is polled every 0.8 s.
                if (_button != null && !_button.interactable)
                {
                    t.anchoredPosition = _startingPosition;
                    yield return _idle.For(0.8f);
                    continue;
                }
                var from = _startingPosition;
                var to = from + new Vector2(movementAmount, 0f);
                for (float e = 0f; e < MoveSeconds;)
                {
                    yield return null;
                    e += Time.deltaTime;
                    // Fast start, slow finish: at e = 0.2 the ease gives 0.75, so 7.5 of 10 units.
                    t.anchoredPosition = Vector2.Lerp(from, to, Easing.Evaluate(Ease.OutQuad, e / MoveSeconds));
                }
                for (float e = 0f; e < MoveSeconds;)
                {
                    yield return null;
                    e += Time.deltaTime;
                    t.anchoredPosition = Vector2.Lerp(to, from, Easing.Evaluate(Ease.OutQuad, e / MoveSeconds));
                }
            }
        }
    }
}
