using Microsoft.Data.Sqlite;

namespace Glorantis.Backend.Data;

public sealed record Migration(int Version, string Sql);

/// <summary>
/// The schema, as an ordered list of numbered steps. To change the schema add one line at the end;
/// never edit a step that has shipped. The applied version lives in PRAGMA user_version.
/// </summary>
public static class Migrations
{
    public static readonly IReadOnlyList<Migration> All =
    [
        new(1, """
            CREATE TABLE identities (
                identity_id TEXT PRIMARY KEY,
                pool_id TEXT NOT NULL,
                created_utc TEXT NOT NULL
            );
            CREATE TABLE credentials (
                access_key_id TEXT PRIMARY KEY,
                identity_id TEXT NOT NULL REFERENCES identities(identity_id),
                secret_key TEXT NOT NULL,
                session_token_sha256 TEXT NOT NULL,
                expires_unix INTEGER NOT NULL,
                created_utc TEXT NOT NULL
            );
            CREATE INDEX credentials_by_identity ON credentials(identity_id);
            CREATE TABLE players (
                uid TEXT PRIMARY KEY,
                dbid INTEGER NOT NULL UNIQUE,
                created_utc TEXT NOT NULL,
                country TEXT NULL,
                guest_id TEXT NULL,
                login_type TEXT,
                name TEXT,
                diamonds INTEGER NOT NULL DEFAULT 0,
                sats INTEGER NOT NULL DEFAULT 0,
                xp INTEGER NOT NULL DEFAULT 0,
                level INTEGER NOT NULL DEFAULT 1,
                state_json TEXT NULL
            );
            """),
        new(2, """
            ALTER TABLE players ADD COLUMN init_checks INTEGER NOT NULL DEFAULT 0;
            CREATE TABLE events (
                id INTEGER PRIMARY KEY,
                uid TEXT NOT NULL,
                location TEXT,
                description TEXT,
                description2 TEXT,
                description3 TEXT,
                number_info REAL NOT NULL DEFAULT 0,
                number_info2 REAL NOT NULL DEFAULT 0,
                session_id TEXT,
                time_stamp INTEGER,
                received_utc TEXT NOT NULL
            );
            CREATE INDEX events_by_uid ON events(uid, time_stamp);
            CREATE TABLE lifetime_stats (
                uid TEXT NOT NULL,
                name TEXT NOT NULL,
                value REAL NOT NULL DEFAULT 0,
                PRIMARY KEY (uid, name)
            ) WITHOUT ROWID;
            """),
        new(3, """
            ALTER TABLE players ADD COLUMN profile_pic TEXT NULL;
            CREATE TABLE provider_tokens (
                token_sha256 TEXT PRIMARY KEY,
                user_id TEXT NOT NULL,
                expires_unix INTEGER NOT NULL,
                created_utc TEXT NOT NULL
            );
            CREATE INDEX provider_tokens_by_user ON provider_tokens(user_id);
            """),
    ];

    public static int Latest => All[^1].Version;

    public static int CurrentVersion(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA user_version;";
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Applies every step above the stored version, each in its own transaction. Returns the steps applied.</summary>
    public static int Apply(SqliteConnection connection, IReadOnlyList<Migration> migrations)
    {
        for (var i = 1; i < migrations.Count; i++)
            if (migrations[i].Version <= migrations[i - 1].Version)
                throw new InvalidOperationException($"Migration {migrations[i].Version} is out of order.");

        var current = CurrentVersion(connection);
        var applied = 0;
        foreach (var migration in migrations)
        {
            if (migration.Version <= current) continue;
            using var transaction = connection.BeginTransaction();
            using (var command = connection.CreateCommand())
            {
                command.Transaction = transaction;
                // The version is a constant of this list, never outside input; PRAGMA takes no parameters.
                command.CommandText = migration.Sql + $"\nPRAGMA user_version = {migration.Version:D};";
                command.ExecuteNonQuery();
            }
            transaction.Commit();
            current = migration.Version;
            applied++;
        }
        return applied;
    }
}
