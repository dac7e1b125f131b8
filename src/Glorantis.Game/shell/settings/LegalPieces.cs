using Glorantis.Engine;
using Halvo;

namespace Glorantis
{
    /// <summary>The pages a link button can name instead of an address.</summary>
    public enum Links
    {
        None = 0,
        Rules = 1,
        FAQs = 2,
        TAndCs = 3,
        PPs = 4,
    }

    /// <summary>A button that opens one of the legal pages, or its own address.</summary>
    public sealed class Button_OpenExternal : Behaviour
    {
        public Links premadeLink;
        public string link = "";

        private bool _bound;

        protected override void OnEnable()
        {
            if (_bound) return;
            _bound = true;
            var button = GetComponent<Button>();
            if (button == null) return;
            Action action = premadeLink switch
            {
                Links.Rules => () => GameController.instance?.goToOfficialRules(),
                Links.FAQs => () => GameController.instance?.goToFAQs(),
                Links.TAndCs => () => GameController.instance?.goToTAndCs(),
                Links.PPs => () => GameController.instance?.goToPrivacyPolicy(),
                _ => () =>
                {
                    button.interactable = !string.IsNullOrEmpty(link);
                    if (button.interactable) ExternalLinks.Open(link);
                },
            };
            button.AddAction(action, overwriteAll: true);
        }
    }

    /// <summary>The store disclaimer line, with the device's current year.</summary>
    public sealed class Disclaimer : Behaviour
    {
        public string android = "<b>Glorantis Sweepstakes {0}.</b> No purchase necessary. Google is not a sponsor, nor is it involved in any Vaultastic Brightlot promotions, competitions or prizes. 18+.";

        protected override void Awake()
        {
            var label = GetComponent<Text>();
            if (label == null) return;
            label.text = Format(android, DeviceClock.Current.Now.Year);
        }

        /// <summary>The template with the year in place of {0}; the two characters backslash-n become a line break.</summary>
        public static string Format(string template, int year)
            => string.Format(System.Globalization.CultureInfo.InvariantCulture, template ?? "", year).Replace("\\n", "\n", StringComparison.Ordinal);
    }

    /// <summary>The platform fine print under the store's name, shared with the social-login prompt.</summary>
    public sealed class FinePrintController : Behaviour
    {
        public static string showTextRef = "";

        public string finePrintText = "Prizes are awarded by Glorantis alone; {0} is not involved in any way.";
        public List<Text> finePrintTexts = new();

        protected override void Awake()
        {
            showTextRef = string.Format(System.Globalization.CultureInfo.InvariantCulture, finePrintText ?? "", "Google");
            foreach (var label in finePrintTexts)
                if (label != null) label.text = showTextRef;
        }

        public static void SetFinePrintText(Text label)
        {
            if (label != null) label.text = showTextRef;
        }
    }
}
