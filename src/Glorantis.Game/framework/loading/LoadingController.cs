using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>Runs the launch sequence; raises <see cref="OnUserLoaded"/> and <see cref="OnLoadingFinished"/> once per sequence.</summary>
    public sealed partial class LoadingController : Behaviour
    {
        public static LoadingController instance { get; private set; }
        public static event Action OnUserLoaded = delegate { };
        public static event Action OnLoadingFinished = delegate { };
    }
}
