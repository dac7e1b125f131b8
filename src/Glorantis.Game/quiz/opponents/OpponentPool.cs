using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// How the opponent pool is filled: the listed opponents with their pictures cut from the sheet, then made-up
    /// names up to 80, then guests up to 100. Kept apart from the component so the counts can be checked alone.
    /// </summary>
    public static class OpponentPool
    {
        public const int MadeUpUpTo = 80, GuestsUpTo = 100;

        /// <summary>Cuts each listed opponent's rectangle from the sheet, in list order; a rectangle outside the sheet keeps its picture.</summary>
        public static int CutPictures(IReadOnlyList<Opponent> listed, List<Sprite> pictures, Texture sheet)
        {
            int cut = 0;
            for (int i = 0; i < listed.Count && i < pictures.Count; i++)
            {
                var o = listed[i];
                if (o == null || o.width <= 0 || o.height <= 0 || o.x < 0 || o.y < 0 || o.x + o.width > sheet.width || o.y + o.height > sheet.height) continue;
                var map = o.ConvertToBottomOriginMap(sheet.height);
                pictures[i] = Sprite.FromTextureRegion("opponent_" + i, sheet, new Rect(map.x, map.y, map.width, map.height));
                cut++;
            }
            return cut;
        }

        /// <summary>Adds made-up candidates (when there are names) up to 80, each picture of its gender's shuffled list used in turn.</summary>
        public static void AddMadeUp(List<Opponent> opponents, List<Sprite> pictures, FakeNameList names, IReadOnlyList<Sprite> male,
            IReadOnlyList<Sprite> female, Random random)
        {
            if (names?.users == null || names.users.Count == 0) return;
            var males = Shuffled(male, random);
            var females = Shuffled(female, random);
            int m = 0, f = 0;
            while (opponents.Count < MadeUpUpTo)
            {
                var entry = names.users[random.Next(names.users.Count)];
                if (entry == null) continue;
                var surname = entry.surname ?? "";
                opponents.Add(new Opponent { name = entry.name + " " + (surname.Length > 0 ? surname[..1] : ""), frame = "" });
                // Lists shorter than the names needed go round again.
                bool isMale = entry.gender == "male";
                var list = isMale ? males : females;
                pictures.Add(list.Count == 0 ? null : list[(isMale ? m++ : f++) % list.Count]);
            }
        }

        /// <summary>Adds guests up to 100, "Guest" and a number of at least six digits.</summary>
        public static void AddGuests(List<Opponent> opponents, List<Sprite> pictures, Sprite guest, Random random)
        {
            while (opponents.Count < GuestsUpTo)
            {
                opponents.Add(new Opponent { name = "Guest" + random.Next(999999).ToString("D6", System.Globalization.CultureInfo.InvariantCulture), frame = "" });
                pictures.Add(guest);
            }
        }

        private static List<Sprite> Shuffled(IReadOnlyList<Sprite> source, Random random)
        {
            var list = new List<Sprite>(source ?? []);
            for (int i = list.Count - 1; i > 0; i--)
            {
                int j = random.Next(i + 1);
                (list[i], list[j]) = (list[j], list[i]);
            }
            return list;
        }
    }
}
