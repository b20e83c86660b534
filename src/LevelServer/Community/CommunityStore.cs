using System.Data;
using System.Data.Common;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Carrom.LevelServer.Community;

/// <summary>A registered designer: the name as registered and the hash of their token.</summary>
public sealed record Designer(long Id, string Name, string TokenHash);

/// <summary>A published level as lists show it; <see cref="Level"/> only when one level was asked for.</summary>
public sealed record CommunityLevel(
    long Id, string Title, string Author, long DesignerId, double? Space, double? Tolerance,
    long Plays, long Wins, long RatingSum, long Ratings, int RatingMilli, int Reports,
    DateTimeOffset Published, string? Level)
{
    /// <summary>The mean rating, 0 when nobody has rated the level.</summary>
    public double Rating => Ratings == 0 ? 0 : Math.Round((double)RatingSum / Ratings, 2);
}

/// <summary>What a publish stores beside the level text.</summary>
public sealed record LevelFigures(string Title, string Level, double Dx, double Dy, int Frame, double? Space, double? Tolerance);

public enum CommunitySort { New, Plays, Rating }

/// <summary>Where a page of a list starts: after the level with this sort key and id.</summary>
public readonly record struct ListCursor(CommunitySort Sort, long Key, long Id)
{
    public override string ToString() =>
        SortName(Sort) + "." + Key.ToString(CultureInfo.InvariantCulture) + "." + Id.ToString(CultureInfo.InvariantCulture);

    public static string SortName(CommunitySort sort) => sort switch
    {
        CommunitySort.Plays => "plays",
        CommunitySort.Rating => "rating",
        _ => "new",
    };

    public static bool TryParse(string text, CommunitySort sort, out ListCursor cursor)
    {
        cursor = default;
        var parts = text.Split('.');
        if (parts.Length != 3 || parts[0] != SortName(sort)) return false;
        if (!long.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long key)) return false;
        if (!long.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out long id)) return false;
        cursor = new ListCursor(sort, key, id);
        return true;
    }
}

/// <summary>
/// The community levels in the server's database (SQLite or PostgreSQL, the same statements for
/// both, every value a parameter). Counters live in the level's row and change only inside a
/// transaction that first locks that row with an UPDATE, so two server processes counting at once
/// on one PostgreSQL database never lose an update: the second waits for the first and, under
/// read committed, each later statement of it sees what the first committed. SQLite runs one
/// writing transaction at a time (BEGIN IMMEDIATE), which gives the same.
/// </summary>
public sealed class CommunityStore : IAsyncDisposable
{
    /// <summary>Reports from this many different players hide a level from the lists.</summary>
    public const int HideAfterReports = 3;

    readonly Func<DbConnection> connect;
    readonly NpgsqlDataSource? postgres;
    readonly string? sqliteConnectionString;
    readonly TimeProvider clock;

    CommunityStore(Func<DbConnection> connect, NpgsqlDataSource? postgres, string? sqlite, TimeProvider clock)
    {
        this.connect = connect;
        this.postgres = postgres;
        sqliteConnectionString = sqlite;
        this.clock = clock;
    }

    bool IsPostgres => postgres != null;

    public static CommunityStore Sqlite(string file, TimeProvider? clock = null)
    {
        var (_, cs) = SqlLevelStore.SqliteFile(file);
        return new CommunityStore(() => new SqliteConnection(cs), null, cs, clock ?? TimeProvider.System);
    }

    /// <summary>Connections one server process keeps to PostgreSQL for the community tables, unless the connection string sets its own.</summary>
    public const int DefaultPostgresPool = 24;

    public static CommunityStore Postgres(string connectionString, TimeProvider? clock = null)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        // Npgsql's own default (100 a process) lets a few busy nodes use up the database's
        // max_connections, and then every node fails; requests beyond the pool wait for a connection.
        if (builder.MaxPoolSize == 100 && !connectionString.Contains("pool size", StringComparison.OrdinalIgnoreCase))
            builder.MaxPoolSize = DefaultPostgresPool;
        // The same few statements run thousands of times a second: each connection prepares them
        // once, so the database parses and plans them once (its processor time was what two nodes
        // waited for). The statements leave no session state behind, so a connection going back to
        // the pool is not reset (a reset would also drop what was prepared).
        if (!connectionString.Contains("auto prepare", StringComparison.OrdinalIgnoreCase)) builder.MaxAutoPrepare = 32;
        if (!connectionString.Contains("reset on close", StringComparison.OrdinalIgnoreCase)) builder.NoResetOnClose = true;
        var source = NpgsqlDataSource.Create(builder);
        return new CommunityStore(source.CreateConnection, source, null, clock ?? TimeProvider.System);
    }

    // ---------------------------------------------------------------- schema

    string Serial => IsPostgres ? "BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY" : "INTEGER PRIMARY KEY AUTOINCREMENT";

    IEnumerable<string> Schema() =>
    [
        "CREATE TABLE IF NOT EXISTS community_designers (" +
        " id " + Serial + "," +
        " name VARCHAR(64) NOT NULL," +
        " name_key VARCHAR(64) NOT NULL UNIQUE," +
        " token_hash VARCHAR(64) NOT NULL," +
        " created_ms BIGINT NOT NULL)",
        "CREATE TABLE IF NOT EXISTS community_levels (" +
        " id " + Serial + "," +
        " designer_id BIGINT NOT NULL REFERENCES community_designers (id)," +
        " title VARCHAR(80) NOT NULL," +
        " level TEXT NOT NULL," +
        " proof_dx DOUBLE PRECISION NOT NULL," +
        " proof_dy DOUBLE PRECISION NOT NULL," +
        " proof_frame INTEGER NOT NULL," +
        " space DOUBLE PRECISION NULL," +
        " tolerance DOUBLE PRECISION NULL," +
        " plays BIGINT NOT NULL DEFAULT 0," +
        " wins BIGINT NOT NULL DEFAULT 0," +
        " rating_sum BIGINT NOT NULL DEFAULT 0," +
        " rating_count BIGINT NOT NULL DEFAULT 0," +
        " rating_milli INTEGER NOT NULL DEFAULT 0," +
        " reports INTEGER NOT NULL DEFAULT 0," +
        " published_ms BIGINT NOT NULL," +
        " updated_ms BIGINT NOT NULL," +
        " deleted_ms BIGINT NULL)",
        "CREATE INDEX IF NOT EXISTS community_levels_plays ON community_levels (plays DESC, id DESC)",
        "CREATE INDEX IF NOT EXISTS community_levels_rating ON community_levels (rating_milli DESC, id DESC)",
        "CREATE INDEX IF NOT EXISTS community_levels_designer ON community_levels (designer_id)",
        "CREATE TABLE IF NOT EXISTS community_wins (level_id BIGINT NOT NULL, player VARCHAR(64) NOT NULL, PRIMARY KEY (level_id, player))",
        "CREATE TABLE IF NOT EXISTS community_ratings (level_id BIGINT NOT NULL, player VARCHAR(64) NOT NULL, rating INTEGER NOT NULL, PRIMARY KEY (level_id, player))",
        "CREATE TABLE IF NOT EXISTS community_reports (level_id BIGINT NOT NULL, player VARCHAR(64) NOT NULL, PRIMARY KEY (level_id, player))",
    ];

    public async Task InitializeAsync(CancellationToken cancel = default)
    {
        await using var c = await OpenAsync(cancel);
        if (IsPostgres)
        {
            // Two nodes starting at once on an empty database would race on CREATE TABLE IF NOT
            // EXISTS (it is not atomic in PostgreSQL): one advisory lock orders them.
            await using var tx = await c.BeginTransactionAsync(cancel);
            await ExecAsync(c, tx, "SELECT pg_advisory_xact_lock(7301)", cancel);
            foreach (var sql in Schema()) await ExecAsync(c, tx, sql, cancel);
            await tx.CommitAsync(cancel);
        }
        else
        {
            await ExecAsync(c, null, "PRAGMA journal_mode=WAL", cancel);
            foreach (var sql in Schema()) await ExecAsync(c, null, sql, cancel);
            // The readers' connections are opened once now, one after another, and go back to the
            // pool: the first burst of requests then takes them instead of opening them all at once.
            var warm = new List<DbConnection>();
            try
            {
                for (int i = 0; i < SqliteReaders; i++) warm.Add(await ConnectAsync(writerSettings: false, cancel));
            }
            finally
            {
                foreach (var w in warm) await w.DisposeAsync();
            }
        }
    }

    // ---------------------------------------------------------------- designers

    /// <summary>Registers a name; null when the name is taken (letter case aside).</summary>
    public async Task<long?> AddDesignerAsync(string name, string tokenHash, CancellationToken cancel = default)
    {
        try
        {
            return await InTransactionAsync(async (c, tx) =>
            {
                await using var cmd = Command(c, tx,
                    "INSERT INTO community_designers (name, name_key, token_hash, created_ms) VALUES (@name, @key, @hash, @now) RETURNING id",
                    ("name", name), ("key", NameKey(name)), ("hash", tokenHash), ("now", Now()));
                return (long?)Convert.ToInt64(await cmd.ExecuteScalarAsync(cancel), CultureInfo.InvariantCulture);
            }, cancel);
        }
        catch (DbException e) when (IsUniqueViolation(e))
        {
            return null;
        }
    }

    public static string NameKey(string name) => name.ToLowerInvariant();

    public async Task<Designer?> DesignerAsync(long id, CancellationToken cancel = default)
    {
        await using var c = await OpenAsync(cancel, reading: true);
        await using var cmd = Command(c, null, "SELECT id, name, token_hash FROM community_designers WHERE id = @id", ("id", id));
        await using var r = await cmd.ExecuteReaderAsync(CommandBehavior.SingleRow, cancel);
        if (!await r.ReadAsync(cancel)) return null;
        return new Designer(r.GetInt64(0), r.GetString(1), r.GetString(2));
    }

    // ---------------------------------------------------------------- levels

    public Task<long> PublishAsync(long designer, LevelFigures f, CancellationToken cancel = default) =>
        InTransactionAsync(async (c, tx) =>
        {
            await using var cmd = Command(c, tx,
                "INSERT INTO community_levels (designer_id, title, level, proof_dx, proof_dy, proof_frame, space, tolerance, published_ms, updated_ms)" +
                " VALUES (@designer, @title, @level, @dx, @dy, @frame, @space, @tolerance, @now, @now) RETURNING id",
                ("designer", designer), ("title", f.Title), ("level", f.Level), ("dx", f.Dx), ("dy", f.Dy), ("frame", f.Frame),
                ("space", (object?)f.Space ?? DBNull.Value), ("tolerance", (object?)f.Tolerance ?? DBNull.Value), ("now", Now()));
            return Convert.ToInt64(await cmd.ExecuteScalarAsync(cancel), CultureInfo.InvariantCulture);
        }, cancel);

    /// <summary>Replaces the level of its owner; false when there is no such live level of that designer.</summary>
    public Task<bool> ReplaceAsync(long id, long designer, LevelFigures f, CancellationToken cancel = default) =>
        InTransactionAsync(async (c, tx) =>
        {
            await using var cmd = Command(c, tx,
                "UPDATE community_levels SET title = @title, level = @level, proof_dx = @dx, proof_dy = @dy, proof_frame = @frame," +
                " space = @space, tolerance = @tolerance, updated_ms = @now WHERE id = @id AND designer_id = @designer AND deleted_ms IS NULL",
                ("id", id), ("designer", designer), ("title", f.Title), ("level", f.Level), ("dx", f.Dx), ("dy", f.Dy), ("frame", f.Frame),
                ("space", (object?)f.Space ?? DBNull.Value), ("tolerance", (object?)f.Tolerance ?? DBNull.Value), ("now", Now()));
            return await cmd.ExecuteNonQueryAsync(cancel) == 1;
        }, cancel);

    /// <summary>Marks the level unpublished (kept in the table); false when it was not live.</summary>
    public Task<bool> UnpublishAsync(long id, CancellationToken cancel = default) =>
        InTransactionAsync(async (c, tx) =>
        {
            await using var cmd = Command(c, tx, "UPDATE community_levels SET deleted_ms = @now WHERE id = @id AND deleted_ms IS NULL", ("id", id), ("now", Now()));
            return await cmd.ExecuteNonQueryAsync(cancel) == 1;
        }, cancel);

    const string Columns =
        "SELECT l.id, l.title, d.name, l.designer_id, l.space, l.tolerance, l.plays, l.wins, l.rating_sum, l.rating_count," +
        " l.rating_milli, l.reports, l.published_ms";

    /// <summary>One live level with its text, reported or not; null when there is none.</summary>
    public async Task<CommunityLevel?> GetAsync(long id, CancellationToken cancel = default)
    {
        await using var c = await OpenAsync(cancel, reading: true);
        await using var cmd = Command(c, null,
            Columns + ", l.level FROM community_levels l JOIN community_designers d ON d.id = l.designer_id WHERE l.id = @id AND l.deleted_ms IS NULL",
            ("id", id));
        await using var r = await cmd.ExecuteReaderAsync(CommandBehavior.SingleRow, cancel);
        return await r.ReadAsync(cancel) ? Read(r, withLevel: true) : null;
    }

    /// <summary>
    /// A page of live levels that fewer than <see cref="HideAfterReports"/> players reported,
    /// ordered by the sort and then by id, both descending, starting after <paramref name="after"/>.
    /// The order is total, so a level added while a client pages never moves a seen level into
    /// the pages ahead, and nothing is shown twice.
    /// </summary>
    public async Task<(IReadOnlyList<CommunityLevel> Levels, ListCursor? Next)> ListAsync(CommunitySort sort, int limit, ListCursor? after, CancellationToken cancel = default)
    {
        // The sort column comes from this closed list, never from the request.
        string key = sort switch { CommunitySort.Plays => "l.plays", CommunitySort.Rating => "l.rating_milli", _ => "l.id" };
        string where = after == null ? ""
            : sort == CommunitySort.New ? " AND l.id < @after_id"
            : " AND (" + key + " < @after_key OR (" + key + " = @after_key AND l.id < @after_id))";
        string sql = Columns + " FROM community_levels l JOIN community_designers d ON d.id = l.designer_id" +
                     " WHERE l.deleted_ms IS NULL AND l.reports < @hide" + where +
                     " ORDER BY " + (sort == CommunitySort.New ? "l.id DESC" : key + " DESC, l.id DESC") + " LIMIT @limit";
        var parameters = new List<(string, object?)> { ("hide", HideAfterReports), ("limit", limit + 1) };
        if (after is { } a)
        {
            parameters.Add(("after_id", a.Id));
            if (sort != CommunitySort.New) parameters.Add(("after_key", a.Key));
        }
        await using var c = await OpenAsync(cancel, reading: true);
        await using var cmd = Command(c, null, sql, [.. parameters]);
        await using var r = await cmd.ExecuteReaderAsync(cancel);
        var list = new List<CommunityLevel>();
        while (await r.ReadAsync(cancel)) list.Add(Read(r, withLevel: false));
        if (list.Count <= limit) return (list, null);
        list.RemoveAt(limit);
        var last = list[^1];
        long lastKey = sort switch { CommunitySort.Plays => last.Plays, CommunitySort.Rating => last.RatingMilli, _ => last.Id };
        return (list, new ListCursor(sort, lastKey, last.Id));
    }

    static CommunityLevel Read(DbDataReader r, bool withLevel) => new(
        r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetInt64(3),
        r.IsDBNull(4) ? null : r.GetDouble(4), r.IsDBNull(5) ? null : r.GetDouble(5),
        r.GetInt64(6), r.GetInt64(7), r.GetInt64(8), r.GetInt64(9), Convert.ToInt32(r.GetValue(10), CultureInfo.InvariantCulture),
        Convert.ToInt32(r.GetValue(11), CultureInfo.InvariantCulture), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(12)),
        withLevel ? r.GetString(13) : null);

    // ---------------------------------------------------------------- counters

    /// <summary>Counts a play, and a win at the player's first three-star result; false when the level is not live.</summary>
    public async Task<bool> AddResultAsync(long id, string player, int stars, CancellationToken cancel = default)
    {
        if (stars != 3 && IsPostgres)
        {
            // A play without a win is one statement that commits as it runs: the level's row is
            // locked only while PostgreSQL runs it, not for a round trip to this process.
            await using var c = await OpenAsync(cancel);
            await using var play = Command(c, null, "UPDATE community_levels SET plays = plays + 1 WHERE id = @id AND deleted_ms IS NULL", ("id", id));
            return await play.ExecuteNonQueryAsync(cancel) == 1;
        }
        return await InTransactionAsync(async (c, tx) =>
        {
            // The player's win first, then one statement counts the play and the win: the level's row
            // stays locked only from that statement to the commit, not across every statement (the
            // row of a level played by many at once was the queue on PostgreSQL). A second result of
            // the same player waits at the win's key for the first to commit, holding no row lock,
            // so the two never wait for each other.
            bool won = stars == 3 && await InsertOnceAsync(c, tx, "community_wins", id, player, cancel);
            await using var count = Command(c, tx, "UPDATE community_levels SET plays = plays + 1, wins = wins + @won WHERE id = @id AND deleted_ms IS NULL",
                ("id", id), ("won", won ? 1 : 0));
            if (await count.ExecuteNonQueryAsync(cancel) == 1) return true;
            // No such live level: nothing is kept, not even the win.
            await tx.RollbackAsync(cancel);
            return false;
        }, cancel);
    }

    /// <summary>Sets the player's rating of the level (a new one replaces the old); false when the level is not live.</summary>
    public Task<bool> RateAsync(long id, string player, int rating, CancellationToken cancel = default) =>
        InTransactionAsync(async (c, tx) =>
        {
            if (!await LockLevelAsync(c, tx, id, cancel)) return false;
            await using (var upsert = Command(c, tx,
                "INSERT INTO community_ratings (level_id, player, rating) VALUES (@id, @player, @rating)" +
                " ON CONFLICT (level_id, player) DO UPDATE SET rating = excluded.rating",
                ("id", id), ("player", player), ("rating", rating)))
                await upsert.ExecuteNonQueryAsync(cancel);
            // The row lock above makes this statement see every rating committed before ours.
            await using var totals = Command(c, tx,
                "UPDATE community_levels SET" +
                " rating_sum = (SELECT COALESCE(SUM(rating), 0) FROM community_ratings WHERE level_id = @id)," +
                " rating_count = (SELECT COUNT(*) FROM community_ratings WHERE level_id = @id)," +
                " rating_milli = (SELECT COALESCE(SUM(rating) * 1000 / COUNT(*), 0) FROM community_ratings WHERE level_id = @id)" +
                " WHERE id = @id",
                ("id", id));
            await totals.ExecuteNonQueryAsync(cancel);
            return true;
        }, cancel);

    /// <summary>Records the player's report (once per player); false when the level is not live.</summary>
    public Task<bool> ReportAsync(long id, string player, CancellationToken cancel = default) =>
        InTransactionAsync(async (c, tx) =>
        {
            if (!await LockLevelAsync(c, tx, id, cancel)) return false;
            if (await InsertOnceAsync(c, tx, "community_reports", id, player, cancel))
            {
                await using var count = Command(c, tx, "UPDATE community_levels SET reports = reports + 1 WHERE id = @id", ("id", id));
                await count.ExecuteNonQueryAsync(cancel);
            }
            return true;
        }, cancel);

    static async Task<bool> LockLevelAsync(DbConnection c, DbTransaction tx, long id, CancellationToken cancel)
    {
        await using var cmd = Command(c, tx, "UPDATE community_levels SET plays = plays WHERE id = @id AND deleted_ms IS NULL", ("id", id));
        return await cmd.ExecuteNonQueryAsync(cancel) == 1;
    }

    /// <summary>Adds (level, player) to a table of pairs; false when the pair was there already.</summary>
    static async Task<bool> InsertOnceAsync(DbConnection c, DbTransaction tx, string table, long id, string player, CancellationToken cancel)
    {
        // The table name is one of this class's constants.
        await using var cmd = Command(c, tx, "INSERT INTO " + table + " (level_id, player) VALUES (@id, @player) ON CONFLICT (level_id, player) DO NOTHING",
            ("id", id), ("player", player));
        return await cmd.ExecuteNonQueryAsync(cancel) == 1;
    }

    // ---------------------------------------------------------------- helpers

    // SQLite takes one writer at a time; waiting here instead of in SQLite's busy handler (which
    // sleeps and retries) keeps a burst of results from stretching every write to seconds.
    readonly SemaphoreSlim sqliteWrites = new(1, 1);

    async Task<T> InTransactionAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancel)
    {
        if (IsPostgres) return await TransactionAsync(work, cancel);
        await sqliteWrites.WaitAsync(cancel);
        try { return await TransactionAsync(work, cancel); }
        finally { sqliteWrites.Release(); }
    }

    async Task<T> TransactionAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancel)
    {
        for (int attempt = 1; ; attempt++)
        {
            await using var c = await OpenAsync(cancel);
            try
            {
                // Microsoft.Data.Sqlite begins IMMEDIATE: the write lock is taken at the start, so two
                // writers never deadlock upgrading a read lock. PostgreSQL stays at read committed.
                await using var tx = await c.BeginTransactionAsync(cancel);
                var result = await work(c, tx);
                // A transaction the work rolled back has no connection any more.
                if (tx.Connection != null) await tx.CommitAsync(cancel);
                return result;
            }
            catch (PostgresException e) when (e.IsTransient && attempt < 5)
            {
                // A deadlock or serialisation failure: the transaction was rolled back; run it again.
            }
        }
    }

    static bool IsUniqueViolation(DbException e) =>
        e is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation }
        || e is SqliteException { SqliteErrorCode: 19 };

    // SQLite answers a read on the calling thread, so more reads at once than the cores can run
    // only queue inside SQLite, and each of them grows the connection pool: a burst of clients then
    // opened dozens of new connections at once, and those opens wait for one another in SQLite
    // (the tail of the list's latency). Reads beyond this many wait here for a pooled connection.
    readonly SemaphoreSlim sqliteReads = new(SqliteReaders, SqliteReaders);

    /// <summary>SQLite connections that read at once.</summary>
    public static readonly int SqliteReaders = Math.Max(4, 2 * Environment.ProcessorCount);

    /// <param name="reading">A connection that only reads: it skips the writer's settings, one statement less for every list and get; on SQLite it waits its turn among <see cref="SqliteReaders"/>.</param>
    async Task<DbConnection> OpenAsync(CancellationToken cancel, bool reading = false)
    {
        if (reading && !IsPostgres)
        {
            await sqliteReads.WaitAsync(cancel);
            DbConnection? opened = null;
            try
            {
                opened = await ConnectAsync(writerSettings: false, cancel);
                int released = 0;
                opened.Disposed += (_, _) => { if (Interlocked.Exchange(ref released, 1) == 0) sqliteReads.Release(); };
                return opened;
            }
            catch
            {
                if (opened == null) sqliteReads.Release();
                throw;
            }
        }
        return await ConnectAsync(writerSettings: !reading, cancel);
    }

    async Task<DbConnection> ConnectAsync(bool writerSettings, CancellationToken cancel)
    {
        var c = connect();
        try
        {
            await c.OpenAsync(cancel);
            // As the level store's writer: with the write-ahead log, NORMAL syncs at checkpoints, not
            // at every commit (a crash keeps the database whole; power loss may lose the last commits).
            if (!IsPostgres && writerSettings) await ExecAsync(c, null, "PRAGMA synchronous=NORMAL", cancel);
            return c;
        }
        catch
        {
            await c.DisposeAsync();
            throw;
        }
    }

    static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, params (string Name, object? Value)[] parameters)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (n, v) in parameters)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = n;
            p.Value = v ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    static async Task ExecAsync(DbConnection c, DbTransaction? tx, string sql, CancellationToken cancel)
    {
        await using var cmd = Command(c, tx, sql);
        await cmd.ExecuteNonQueryAsync(cancel);
    }

    long Now() => clock.GetUtcNow().ToUnixTimeMilliseconds();

    public async ValueTask DisposeAsync()
    {
        if (postgres != null) await postgres.DisposeAsync();
        if (sqliteConnectionString != null)
        {
            using var c = new SqliteConnection(sqliteConnectionString);
            SqliteConnection.ClearPool(c);
        }
    }
}
