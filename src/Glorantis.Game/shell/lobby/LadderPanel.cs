using System.Numerics;
using System.Globalization;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// The frame of one ladder panel around its column: the ladder's crest and name, its Play button, and the
    /// locked look while the player's level is below the ladder's required level.
    /// </summary>
    public sealed class LadderPanel : Behaviour
    {
        public Image crest;
        public Text ladderName;
        public Button playButton;
        /// <summary>Shown instead of Play while the ladder is locked.</summary>
        public GameObject lockedButton;
        public GameObject lockedLook;
        public Text lockText;
        /// <summary>The lock picture, in the ladder's metal.</summary>
        public Image lockIcon;
        /// <summary>The column's group, dimmed while locked.</summary>
        public CanvasGroup notchesGroup;

        public string ladderId = "";
        public int requiredLevel;
        private int _shownLevel = int.MinValue;
        private bool _locked;

        public bool isLocked => _locked;

        public void Show(RulesLadder_v2 ladder)
        {
            ladderId = ladder?.id ?? "";
            requiredLevel = ladder?.requiredLevel ?? 0;
            var assets = LadderAssets.instance;
            if (crest != null && assets != null) crest.sprite = assets.getBigLevel(ladderId);
            if (lockIcon != null && assets != null) lockIcon.sprite = assets.getChooseQuizLockClosed(ladderId);
            if (ladderName != null) ladderName.text = ShortName(ladder);
            _shownLevel = int.MinValue;
        }

        /// <summary>Locks or unlocks for the player's level; does nothing while the level is unchanged.</summary>
        public void RefreshLock(int playerLevel)
        {
            if (playerLevel == _shownLevel) return;
            _shownLevel = playerLevel;
            _locked = requiredLevel > playerLevel;
            lockedLook?.SetActive(_locked);
            lockedButton?.SetActive(_locked);
            if (playButton != null)
            {
                playButton.gameObject.SetActive(!_locked);
                playButton.interactable = !_locked;
            }
            if (notchesGroup != null) notchesGroup.alpha = _locked ? 0.45f : 1f;
            if (_locked && lockText != null) lockText.text = "Reach Lvl." + requiredLevel.ToString(CultureInfo.InvariantCulture) + " to unlock";
        }

        /// <summary>A press on LOCKED: the card saying which level unlocks the ladder pulses, so the press is answered.</summary>
        public void ShowHowToUnlock()
        {
            if (!_locked || lockedLook == null) return;
            var t = lockedLook.transform;
            Tweens.Kill(t);
            t.localScale = Vector2.One;
            t.ScaleTo(1.12f, 0.12f).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo);
        }

        /// <summary>The ladder's name without the word "LADDER" (the lobby title carries the full one).</summary>
        public static string ShortName(RulesLadder_v2 ladder)
        {
            var title = ladder?.title;
            if (string.IsNullOrEmpty(title)) return (ladder?.id ?? "").ToUpperInvariant();
            int cut = title.IndexOf(" LADDER", StringComparison.OrdinalIgnoreCase);
            return cut > 0 ? title[..cut] : title;
        }
    }
}
