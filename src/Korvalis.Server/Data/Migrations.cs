using Npgsql;

namespace Korvalis.Server.Data;

/// <summary>
/// The schema, as numbered steps applied in order at start. Several copies may start at once:
/// an advisory lock lets one of them apply the missing steps while the others wait, and each
/// step commits together with its number, so a step is never applied twice.
/// </summary>
internal static class Migrations
{
    /// <summary>
    /// Lock and unlock must use the same number, and so must all copies of the server sharing a
    /// database, or they would not wait for one another.
    /// </summary>
    private const long LockId = 0x4b6f7276616c6973;

    private static readonly string[] Steps =
    [
        """
        CREATE TABLE nodes (path text COLLATE "C" PRIMARY KEY, value text NOT NULL);
        CREATE TABLE seeded (path text COLLATE "C" PRIMARY KEY);
        CREATE TABLE accounts (id text PRIMARY KEY, display_name text NOT NULL, created_at timestamptz NOT NULL DEFAULT now());
        CREATE TABLE devices (id text PRIMARY KEY, account_id text NOT NULL REFERENCES accounts (id), secret_hash bytea NOT NULL, created_at timestamptz NOT NULL DEFAULT now());
        CREATE INDEX devices_account ON devices (account_id);
        CREATE TABLE link_codes (code_hash bytea PRIMARY KEY, account_id text NOT NULL REFERENCES accounts (id), expires_at timestamptz NOT NULL, used_at timestamptz);
        CREATE TABLE applied_writes (account_id text NOT NULL, write_id text NOT NULL, applied_at timestamptz NOT NULL DEFAULT now(), PRIMARY KEY (account_id, write_id));
        CREATE TABLE achievements (account_id text NOT NULL REFERENCES accounts (id), achievement_id text NOT NULL, unlocked_at timestamptz NOT NULL DEFAULT now(), PRIMARY KEY (account_id, achievement_id));
        CREATE TABLE scores (id bigserial PRIMARY KEY, account_id text NOT NULL REFERENCES accounts (id), board_id text NOT NULL, score bigint NOT NULL, proven boolean NOT NULL DEFAULT false, reported_at timestamptz NOT NULL DEFAULT now());
        CREATE INDEX scores_board ON scores (board_id, account_id, score);
        CREATE TABLE analytics (id bigserial PRIMARY KEY, account_id text NOT NULL, name text NOT NULL, parameter_name text, parameter_value integer, logged_at timestamptz NOT NULL DEFAULT now());
        """,
        // A proven score keeps the replay that proved it, for anyone to watch.
        "ALTER TABLE scores ADD COLUMN replay bytea;",
        // Operators ban players and reset boards by season; the scores made so far are season 1.
        """
        ALTER TABLE accounts ADD COLUMN banned_at timestamptz, ADD COLUMN ban_reason text;
        ALTER TABLE scores ADD COLUMN season integer NOT NULL DEFAULT 1;
        CREATE TABLE board_seasons (board_id text NOT NULL, season integer NOT NULL, started_at timestamptz NOT NULL DEFAULT now(), PRIMARY KEY (board_id, season));
        DROP INDEX scores_board;
        CREATE INDEX scores_board ON scores (board_id, season, account_id, score);
        CREATE INDEX scores_account ON scores (account_id);
        CREATE INDEX analytics_account ON analytics (account_id);
        """,
        // A proven score belongs to one run of one player: the ticket the run was given, used
        // once, and the run itself (whatever ticket it carries), scored once per board.
        """
        CREATE TABLE run_tickets (ticket text PRIMARY KEY, account_id text NOT NULL REFERENCES accounts (id), board_id text NOT NULL, offline boolean NOT NULL, issued_at timestamptz NOT NULL, expires_at timestamptz NOT NULL, used_at timestamptz);
        CREATE INDEX run_tickets_account ON run_tickets (account_id, issued_at);
        ALTER TABLE scores ADD COLUMN ticket text, ADD COLUMN run_digest bytea, ADD COLUMN offline boolean NOT NULL DEFAULT false;
        CREATE UNIQUE INDEX scores_ticket ON scores (ticket) WHERE ticket IS NOT NULL;
        CREATE UNIQUE INDEX scores_run ON scores (board_id, run_digest) WHERE run_digest IS NOT NULL;
        """,
        // Link codes of ten characters, named by their first five, each taking a few wrong
        // guesses; the wrong guesses of the last hour by address and by account. Codes live ten
        // minutes, so the six-character ones are simply dropped.
        """
        DROP TABLE link_codes;
        CREATE TABLE link_codes (lookup bytea PRIMARY KEY, secret_hash bytea NOT NULL, account_id text NOT NULL REFERENCES accounts (id), expires_at timestamptz NOT NULL, used_at timestamptz, wrong_guesses integer NOT NULL DEFAULT 0);
        CREATE INDEX link_codes_account ON link_codes (account_id);
        CREATE TABLE link_guesses (at timestamptz NOT NULL, address text NOT NULL, account_id text);
        CREATE INDEX link_guesses_address ON link_guesses (address, at);
        CREATE INDEX link_guesses_account ON link_guesses (account_id, at) WHERE account_id IS NOT NULL;
        """,
        // World levels: published with their maker's proven clear, each later clear proven too
        // (a run scored once per level), liked once and reported once per player, hidden by operators.
        """
        CREATE TABLE world_levels (id text PRIMARY KEY, account_id text NOT NULL REFERENCES accounts (id), name text NOT NULL, code text NOT NULL UNIQUE,
            published_at timestamptz NOT NULL DEFAULT now(), plays bigint NOT NULL DEFAULT 0, clears bigint NOT NULL DEFAULT 0, likes bigint NOT NULL DEFAULT 0,
            hidden_at timestamptz, hidden_reason text);
        CREATE INDEX world_levels_account ON world_levels (account_id);
        CREATE INDEX world_levels_published ON world_levels (published_at DESC, id);
        CREATE TABLE world_clears (id bigserial PRIMARY KEY, level_id text NOT NULL REFERENCES world_levels (id), account_id text NOT NULL REFERENCES accounts (id),
            time_ms bigint NOT NULL, replay bytea NOT NULL, run_digest bytea NOT NULL, reported_at timestamptz NOT NULL DEFAULT now());
        CREATE UNIQUE INDEX world_clears_run ON world_clears (level_id, run_digest);
        CREATE INDEX world_clears_level ON world_clears (level_id, time_ms, reported_at);
        CREATE INDEX world_clears_account ON world_clears (account_id);
        CREATE TABLE world_likes (level_id text NOT NULL REFERENCES world_levels (id), account_id text NOT NULL REFERENCES accounts (id), liked_at timestamptz NOT NULL DEFAULT now(), PRIMARY KEY (level_id, account_id));
        CREATE INDEX world_likes_account ON world_likes (account_id);
        CREATE TABLE world_reports (level_id text NOT NULL REFERENCES world_levels (id), account_id text NOT NULL REFERENCES accounts (id), reason text NOT NULL, reported_at timestamptz NOT NULL DEFAULT now(), PRIMARY KEY (level_id, account_id));
        CREATE INDEX world_reports_account ON world_reports (account_id);
        """,
        // The data protection keys of the console's cookies and form tokens, shared by every copy.
        "CREATE TABLE protection_keys (name text PRIMARY KEY, xml text NOT NULL, created_at timestamptz NOT NULL DEFAULT now());",
        // A run's digest now leaves out the looks of the ball and the bar and takes the frames as
        // the recorder groups them: the stored digests are made again from their replays as a copy starts.
        """
        UPDATE scores SET run_digest = NULL WHERE run_digest IS NOT NULL;
        ALTER TABLE world_clears ALTER COLUMN run_digest DROP NOT NULL;
        UPDATE world_clears SET run_digest = NULL;
        """,
        // A proven score keeps the digests its check took of the play and of the input from the
        // launch on, each scored once per board whatever file it came in (idle frames before the
        // launch, idle input); scores proven before have none.
        """
        ALTER TABLE scores ADD COLUMN play_digest bytea, ADD COLUMN input_digest bytea;
        CREATE UNIQUE INDEX scores_play ON scores (board_id, play_digest) WHERE play_digest IS NOT NULL;
        CREATE UNIQUE INDEX scores_input ON scores (board_id, input_digest) WHERE input_digest IS NOT NULL;
        """,
        // A world level's clear keeps the same two digests of its play, each cleared once per level
        // whatever file it came in; clears stored before have none.
        """
        ALTER TABLE world_clears ADD COLUMN play_digest bytea, ADD COLUMN input_digest bytea;
        CREATE UNIQUE INDEX world_clears_play ON world_clears (level_id, play_digest) WHERE play_digest IS NOT NULL;
        CREATE UNIQUE INDEX world_clears_input ON world_clears (level_id, input_digest) WHERE input_digest IS NOT NULL;
        """,
        // A world level counts a play once per player: the makers played their levels as they
        // published them, and those who cleared one played it; the counts stay as they were.
        """
        CREATE TABLE world_plays (level_id text NOT NULL REFERENCES world_levels (id), account_id text NOT NULL REFERENCES accounts (id), played_at timestamptz NOT NULL DEFAULT now(), PRIMARY KEY (level_id, account_id));
        CREATE INDEX world_plays_account ON world_plays (account_id);
        INSERT INTO world_plays (level_id, account_id, played_at) SELECT id, account_id, published_at FROM world_levels;
        INSERT INTO world_plays (level_id, account_id, played_at) SELECT level_id, account_id, min(reported_at) FROM world_clears GROUP BY level_id, account_id ON CONFLICT DO NOTHING;
        """,
        // A world level is published once whatever code it is written in: the digest of its layout,
        // which the copies give the levels published before as they start (SQL cannot read a level code).
        """
        ALTER TABLE world_levels ADD COLUMN layout_digest bytea;
        CREATE UNIQUE INDEX world_levels_layout ON world_levels (layout_digest);
        """,
    ];

    /// <summary>Number of steps of the schema as this build has it.</summary>
    public static int StepCount => Steps.Length;

    public static Task ApplyAsync(NpgsqlDataSource database, CancellationToken cancellation) => ApplyAsync(database, Steps.Length, cancellation);

    /// <summary>Applies the missing steps up to <paramref name="last"/>: the schema as an older build left it.</summary>
    internal static async Task ApplyAsync(NpgsqlDataSource database, int last, CancellationToken cancellation)
    {
        await using var connection = await database.OpenConnectionAsync(cancellation).ConfigureAwait(false);
        await Execute(connection, null, "SELECT pg_advisory_lock(" + LockId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")", cancellation).ConfigureAwait(false);
        try
        {
            await Execute(connection, null, "CREATE TABLE IF NOT EXISTS schema_steps (step integer PRIMARY KEY, applied_at timestamptz NOT NULL DEFAULT now())", cancellation).ConfigureAwait(false);
            int applied;
            await using (var count = new NpgsqlCommand("SELECT COALESCE(MAX(step), 0) FROM schema_steps", connection))
                applied = Convert.ToInt32(await count.ExecuteScalarAsync(cancellation).ConfigureAwait(false), System.Globalization.CultureInfo.InvariantCulture);
            for (int step = applied + 1; step <= Math.Min(last, Steps.Length); step++)
            {
                await using var transaction = await connection.BeginTransactionAsync(cancellation).ConfigureAwait(false);
                await Execute(connection, transaction, Steps[step - 1], cancellation).ConfigureAwait(false);
                await using (var mark = new NpgsqlCommand("INSERT INTO schema_steps (step) VALUES ($1)", connection, transaction))
                {
                    mark.Parameters.AddWithValue(step);
                    await mark.ExecuteNonQueryAsync(cancellation).ConfigureAwait(false);
                }
                await transaction.CommitAsync(cancellation).ConfigureAwait(false);
            }
            // Write ids are kept long enough for any client queue to have drained.
            await Execute(connection, null, "DELETE FROM applied_writes WHERE applied_at < now() - interval '90 days'", cancellation).ConfigureAwait(false);
            // Wrong link-code guesses count for an hour; those of addresses that never came back go here.
            await Execute(connection, null, "DO $$ BEGIN IF to_regclass('link_guesses') IS NOT NULL THEN DELETE FROM link_guesses WHERE at < now() - interval '1 day'; END IF; END $$", cancellation).ConfigureAwait(false);
        }
        finally
        {
            await Execute(connection, null, "SELECT pg_advisory_unlock(" + LockId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")", CancellationToken.None).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// With a null transaction the statement commits on its own. The SQL takes no parameters, so it
    /// is meant for text built from constants, as here.
    /// </summary>
    private static async Task Execute(NpgsqlConnection connection, NpgsqlTransaction? transaction, string sql, CancellationToken cancellation)
    {
        await using var command = new NpgsqlCommand(sql, connection, transaction);
        await command.ExecuteNonQueryAsync(cancellation).ConfigureAwait(false);
    }
}
