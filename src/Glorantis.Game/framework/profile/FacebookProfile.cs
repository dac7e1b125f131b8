using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The player's profile at the social provider, as the login manager keeps it.</summary>
    public sealed class FacebookProfile
    {
        public string FirstName;
        public string LastName;
        public string Email;
        public string GameId;
        public string ProfileUrl;
        public Sprite ProfilePic;

        public event Action OnChange = delegate { };

        /// <summary>Replaces each field given; a null argument keeps the field. Raises <see cref="OnChange"/>.</summary>
        public void Set(string firstName = null, string lastName = null, string email = null, string gameId = null,
            string profileUrl = null, Sprite profilePic = null)
        {
            FirstName = firstName ?? FirstName;
            LastName = lastName ?? LastName;
            Email = email ?? Email;
            GameId = gameId ?? GameId;
            ProfileUrl = profileUrl ?? ProfileUrl;
            ProfilePic = profilePic ?? ProfilePic;
            OnChange();
        }
    }
}
