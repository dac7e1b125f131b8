namespace Glorantis.Engine;

/// <summary>
/// A nested canvas. With <see cref="overrideSorting"/> on, its subtree leaves the tree's drawing order and is
/// drawn after the rest of the scene, by sorting layer and then <see cref="sortingOrder"/>, so a lobby element
/// can show above an overlay that covers the rest of the lobby.
/// </summary>
public sealed class Canvas : Behaviour
{
    public const string DefaultLayer = "Default";

    public bool overrideSorting { get; set; }
    public string sortingLayerName { get; set; } = DefaultLayer;
    public int sortingOrder { get; set; }

    /// <summary>Layers above the default one, bottom to top; a name not listed counts as the default layer.</summary>
    public static readonly string[] SortingLayers = [DefaultLayer, "Onboarding"];

    internal int LayerRank
    {
        get
        {
            for (int i = 0; i < SortingLayers.Length; i++)
                if (SortingLayers[i] == sortingLayerName) return i;
            return 0;
        }
    }

    internal bool Sorts => enabled && overrideSorting;
}

/// <summary>Lets the graphics under its object take presses; disabled, presses pass through the subtree.</summary>
public sealed class GraphicRaycaster : Behaviour
{
}
