using System.Collections.Generic;

namespace Glorantis
{
    /// <summary>A picture's rectangle in a picture sheet, y measured from the top of the sheet.</summary>
    public class TextureMap
    {
        public int x;
        public int y;
        public int width;
        public int height;

        /// <summary>The same rectangle with y measured from the bottom of a sheet of the given height.</summary>
        public TextureMap ConvertToBottomOriginMap(int sheetHeight) =>
            new() { x = x, y = sheetHeight - y - height, width = width, height = height };
    }

    /// <summary>A ready-made opponent: its name, its frame id and where its picture is in the sheet.</summary>
    public sealed class Opponent : TextureMap
    {
        public string name;
        public string profilePic;
        public string frame;
    }

    public sealed class FakeName
    {
        public string name;
        public string surname;
        public string gender;
    }

    public sealed class FakeNameList
    {
        public List<FakeName> users = new();
    }
}
