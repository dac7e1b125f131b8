/*
 * Stores one access token as a small JSON file and turns it back into a SocialAccessToken. Write
 * fills a temporary file and then moves it over the real one, Read rebuilds the token, and Delete
 * removes it. File errors of the expected kinds are logged by type name and not thrown, so a
 * sign-in can go on without the cache.
 */
using System.Text.Json;
using Glorantis.Engine;

namespace Glorantis.StandIns
{
    /// <summary>
    /// The provider SDK's token kept in the data folder, so a returning player is still signed in. The file is
    /// readable by its owner only and replaced atomically; the token itself never reaches the log.
    /// </summary>
    public static class SocialLoginTokenCache
    {
        public const string FileName = "social-login.json";

        /// <summary>
        /// The property names are the keys in the file; renaming one makes files already saved
        /// unreadable to Read.
        /// </summary>
        private sealed class Stored
        {
            public string userId { get; set; }
            public string token { get; set; }
            public long expires { get; set; }
            public string[] permissions { get; set; }
        }

        public static string FilePath => Path.Combine(Platform.DataPath, FileName);

        /// <summary>The stored token, or null when there is none or it cannot be read.</summary>
        public static SocialAccessToken Read()
        {
            try
            {
                if (!File.Exists(FilePath)) return null;
                var s = JsonSerializer.Deserialize<Stored>(File.ReadAllText(FilePath));
                if (string.IsNullOrEmpty(s?.userId) || string.IsNullOrEmpty(s.token)) return null;
                // The expiry is not judged here, so an expired token is returned as well; a file
                // without permissions gives an empty list.
                return new SocialAccessToken(s.userId, s.token, DateTimeOffset.FromUnixTimeSeconds(s.expires).UtcDateTime, s.permissions);
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
            {
                // Only the type name is logged, because an exception's message could repeat part
                // of the file.
                Log.Warning("The stored sign-in could not be read (" + e.GetType().Name + ").");
                return null;
            }
        }

        public static void Write(SocialAccessToken token)
        {
            var json = JsonSerializer.Serialize(new Stored
            {
                userId = token.UserId,
                token = token.TokenString,
                expires = new DateTimeOffset(token.ExpirationTime).ToUnixTimeSeconds(),
                permissions = token.Permissions.ToArray(),
            });
            var tmp = FilePath + ".tmp";
            try
            {
                Directory.CreateDirectory(Platform.DataPath);
                // CreateNew fails on an existing file, so a leftover of an interrupted write goes
                // first.
                File.Delete(tmp);
                var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
                // Set at creation, so there is no moment with wider rights; the property is not
                // supported on Windows.
                if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
                using (var stream = new FileStream(tmp, options))
                using (var writer = new StreamWriter(stream))
                    writer.Write(json);
                // Both writers are closed by now, so the text is complete; a failure before this
                // leaves the former file untouched.
                File.Move(tmp, FilePath, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("The sign-in could not be kept (" + e.GetType().Name + ").");
                try { File.Delete(tmp); } catch (IOException) { }
            }
        }

        public static void Delete()
        {
            // A file that does not exist is no error to File.Delete.
            try { File.Delete(FilePath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("The stored sign-in could not be removed (" + e.GetType().Name + ")."); }
        }
    }
}
