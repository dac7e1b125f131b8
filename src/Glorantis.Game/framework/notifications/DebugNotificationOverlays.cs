#if DEBUG
using System.Numerics;
using System.Text;
using Glorantis;
using Glorantis.Engine;

namespace Halvo.Notifications
{
    /// <summary>Debug builds only: the package's log and its configurations, one row each.</summary>
    public sealed class DebugNotificationLogger : Behaviour
    {
        private const int ShownLines = 14;

        public float _updateInterval = 5f;
        public Button _toggleButton;
        public GameObject _mainDisplay;
        public Text _logText;
        public GameObject _configsParent;
        public Func<GameObject, DebugNotifcationScheduler> _configsDisplay;
        public List<DebugNotifcationScheduler> _notificationList = new();
        private bool _configsSet;
        private bool _started;

        protected override void OnEnable()
        {
            if (_started) return;
            _started = true;
            _mainDisplay.SetActive(false);
            _toggleButton.AddAction(() => _mainDisplay.SetActive(!_mainDisplay.activeSelf), true);
            StartCoroutine(Refresh());
        }

        private System.Collections.IEnumerator Refresh()
        {
            while (LocalNotification.DebugConfigs == null) yield return null;
            while (true)
            {
                // The panel shows the latest lines; the package keeps its own capped copy.
                var lines = LocalNotification.DebugLogs.Split('\n');
                _logText.text = string.Join('\n', lines.Skip(Math.Max(0, lines.Length - ShownLines)));
                var configs = LocalNotification.DebugConfigs ?? new List<NotificationConfig>();
                if (!_configsSet)
                {
                    _configsSet = true;
                    foreach (var config in configs)
                    {
                        var row = _configsDisplay(_configsParent);
                        row.Guid = config.guid;
                        _notificationList.Add(row);
                    }
                }
                foreach (var row in _notificationList)
                    row.Refresh(configs.FirstOrDefault(c => c.guid == row.Guid));
                yield return new WaitForSecondsRealtime(_updateInterval);
            }
        }
    }

    /// <summary>One configuration's row: its status, schedule and schedule-now.</summary>
    public sealed class DebugNotifcationScheduler : Behaviour
    {
        public string Guid;
        public Text _text;
        public Button _btn;
        public Button _scheduleNowbtn;

        protected override void Awake()
        {
            _btn.AddAction(() => { LocalNotification.TryScheduleNotification(Guid); HideButtons(); }, true);
            _scheduleNowbtn.AddAction(() => { LocalNotification.TryScheduleNotificationNow(Guid); HideButtons(); }, true);
        }

        private void HideButtons()
        {
            _btn.gameObject.SetActive(false);
            _scheduleNowbtn.gameObject.SetActive(false);
        }

        public void Refresh(NotificationConfig config)
        {
            if (config == null) return;
            var text = new StringBuilder();
            text.Append("Guid: ").Append(Guid).Append('\n');
            text.Append("Title: ").Append(config.content?.title).Append('\n');
            text.Append("Body: ").Append(config.content?.body).Append('\n');
            text.Append('\n');
            if (config.Scheduled) text.Append("SCHEDULED\n");
            else if (config.scheduling?.inGameActions?.Completed == true || config.scheduling?.scheduleType != "onEvent")
                text.Append("All conditions met, will be scheduled on app pause\n");
            _text.text = text.ToString();
            if (config.Scheduled) HideButtons();
        }
    }
}

namespace Glorantis
{
    /// <summary>Builds the two debug overlays, in debug builds only.</summary>
    public static class NotificationDebugOverlays
    {
        public static void Build(GameObject layer)
        {
            var root = Ui.Node(layer, "NotificationDebug");
            // On the left edge among the lights, clear of the lobby's buttons.
            var toggle = Ui.Button(root, "Toggle", "N", new Vector2(0, 0.5f), new Vector2(44, 44), new Vector2(4, -240), Palette.PanelLight.WithAlpha(0.6f), Palette.TextDim, 20);
            var panel = Ui.Box(root, "Panel", new Vector2(0.5f, 0.5f), new Vector2(520, 900));
            Ui.Fill(panel, Palette.Backdrop.WithAlpha(0.95f), 16);
            var log = Ui.Label(panel, "Log", "", 13, Palette.TextDim, TextAnchor.UpperLeft);
            log.transform.Stretch(left: 12, top: 12, right: 12, bottom: 670);
            var rows = Ui.Node(panel, "Rows");
            rows.transform.Stretch(left: 12, top: 240, right: 12, bottom: 12);
            var logger = root.AddComponent<Halvo.Notifications.DebugNotificationLogger>();
            logger._toggleButton = toggle;
            logger._mainDisplay = panel;
            logger._logText = log;
            logger._configsParent = rows;
            logger._configsDisplay = parent =>
            {
                var index = parent.childCount;
                var row = Ui.Box(parent, "Row" + index, new Vector2(0.5f, 1f), new Vector2(496, 68), new Vector2(0, -index * 72));
                row.SetActive(false);
                Ui.Fill(row, Palette.Panel, 8);
                var text = Ui.Label(row, "Text", "", 10, Palette.Text, TextAnchor.UpperLeft);
                text.transform.Stretch(left: 8, top: 2, right: 150, bottom: 2);
                var scheduler = row.AddComponent<Halvo.Notifications.DebugNotifcationScheduler>();
                scheduler._text = text;
                scheduler._btn = Ui.Button(row, "Schedule", "SET", new Vector2(1, 0.5f), new Vector2(64, 40), new Vector2(-78, 0), Palette.Gold, Palette.BackgroundBottom, 14);
                scheduler._scheduleNowbtn = Ui.Button(row, "Now", "NOW", new Vector2(1, 0.5f), new Vector2(64, 40), new Vector2(-8, 0), Palette.PanelLight, Palette.Text, 14);
                row.SetActive(true);
                return scheduler;
            };
        }
    }
}
#endif
