/*
 * Stateless helpers for comparing floats, parsing colours, testing sequences and joining text.
 * HexToColor has IsHex check the digits before it parses them, so bad text ends in a warning and
 * white instead of an exception.
 */
using System.Globalization;
using Glorantis.Engine;

namespace Halvo
{
    public static class FloatExtensions
    {
        /// <summary>Compares a and b with a text operator; "!-" and "!=" both mean not equal.</summary>
        public static bool CheckOperand(this float a, string operand, float b) => operand switch
        {
            ">" => a > b,
            ">=" => a >= b,
            "<" => a < b,
            "<=" => a <= b,
            "=" => a == b,
            "!-" or "!=" => a != b,
            _ => false,
        };
    }

    public static class ColorExtensions
    {
        /// <summary>"#RRGGBB", "RRGGBBAA" or "0x..." to a colour; null or malformed text gives white.</summary>
        public static Color HexToColor(this string hex)
        {
            if (hex == null) return Color.white;
            // The markers are removed wherever they stand, in lower case only: "0XFF8000" keeps
            // its X and is rejected.
            var s = hex.Replace("#", "").Replace("0x", "");
            if (s.Length < 6 || !IsHex(s))
            {
                Debug.Log("HexToColor: not a colour: \"" + hex + "\"", LogLevel.Warning);
                return Color.white;
            }
            // Scales two hex digits to 0..1: "FF8000" gives 1, 128/255 (about 0.5) and 0.
            float Part(int i) => byte.Parse(s.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
            // Alpha is read only at exactly eight digits; at other accepted lengths the colour is
            // opaque and digits after the sixth are ignored.
            float a = s.Length == 8 ? Part(6) : 1f;
            return new Color(Part(0), Part(2), Part(4), a);
        }

        private static bool IsHex(string s)
        {
            foreach (var c in s) if (!Uri.IsHexDigit(c)) return false;
            return true;
        }
    }

    public static class IEnumerableExtensions
    {
        /// <summary>
        /// Any stops after the first element, but it does start a lazy sequence.
        /// </summary>
        public static bool IsNullOrEmpty<T>(this IEnumerable<T> sequence) => sequence == null || !sequence.Any();
    }

    public static class StringExtensions
    {
        public static string Add(this string text, string part, string end = "") => text + part + end;
    }
}
