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

        /// <summary>Pictures kept by address, oldest dropped first.</summary>
        public const int Kept = 64;

        // The winners ticker shows the same few players over and over: each picture is fetched and decoded once.
        private static readonly Dictionary<string, Sprite> _kept = new(StringComparer.Ordinal);
        private static readonly Queue<string> _keptOrder = new();

        static ProfilePictureLoader() => Scene.Destroyed += Forget;

        /// <summary>A picture this session has already fetched from <paramref name="url"/>.</summary>
        public static bool TryKept(string url, out Sprite sprite)
        {
            sprite = null;
            return url != null && _kept.TryGetValue(url, out sprite);
        }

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
                var sprite = texture == null ? null : Sprite.FromTexture("profile_pic", texture);
                if (sprite != null) Keep(url, sprite);
                done(sprite);
            });
            return true;
        }

        private static void Keep(string url, Sprite sprite)
        {
            if (!_kept.ContainsKey(url)) _keptOrder.Enqueue(url);
            _kept[url] = sprite;
            while (_kept.Count > Kept) _kept.Remove(_keptOrder.Dequeue());
        }

        // A picture is drawn by the renderer of the scene that fetched it.
        private static void Forget()
        {
            _kept.Clear();
            _keptOrder.Clear();
        }
    }
}
