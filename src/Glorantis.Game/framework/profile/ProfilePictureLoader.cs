using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// Downloads a profile picture: only from http or https, at most <see cref="MaxBytes"/>, PNG only.
    /// Calls back on the main thread with the picture, or null when it could not be had.
    /// </summary>
    public static class ProfilePictureLoader
    {
        public const long MaxBytes = 2 * 1024 * 1024;

        /// <summary>Returns false (and never calls back) when the address is not one we fetch from.</summary>
        public static bool Fetch(string url, Action<Sprite> done)
        {
            if (!WebAddress.IsHttp(url, out var uri) || Scene.Current == null) return false;
            var request = WebRequest.Get(uri!.AbsoluteUri);
            request.maxBodyBytes = MaxBytes;
            request.Send(Scene.Current.Dispatcher, r =>
            {
                var texture = r.result == WebRequestResult.Success ? Texture.FromPng(r.data) : null;
                if (texture == null) Halvo.Debug.Log("profile pic download failed: " + (r.error ?? "not a PNG image"), Halvo.LogLevel.Warning);
                done(texture == null ? null : Sprite.FromTexture("profile_pic", texture));
            });
            return true;
        }
    }
}
