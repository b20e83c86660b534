using System.Data;
using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Carrom.LevelServer;

/// <summary>
/// The level store on a SQL database: one table and one set of parameterised statements that
/// SQLite and PostgreSQL both run unchanged. SQLite is a file in the data folder (write-ahead log,
/// synchronous=NORMAL, one writer at a time in this process); PostgreSQL is for several server
/// instances sharing one store, where two uploads of one name racing for the same version number
/// are settled by the primary key and the loser tries again.
/// </summary>
public sealed class SqlLevelStore : ILevelStore
{
    const string CreateTable =
        "CREATE TABLE IF NOT EXISTS level_files (" +
        " name VARCHAR(64) NOT NULL," +
        " version INTEGER NOT NULL," +
        " body TEXT NOT NULL," +
        " uploaded_ms BIGINT NOT NULL," +
        " deleted_ms BIGINT NULL," +
        " PRIMARY KEY (name, version))";

    // The newest version comes from a plain MAX subquery, which both databases answer from the end
    // of the primary key's index instead of reading every version of the name.
    const string Insert =
        "INSERT INTO level_files (name, version, body, uploaded_ms)" +
        " VALUES (@name, COALESCE((SELECT MAX(version) FROM level_files WHERE name = @name), 0) + 1, @body, @now)" +
        " RETURNING version";

    const string SelectLatest =
        "SELECT version, body, uploaded_ms, deleted_ms FROM level_files" +
        " WHERE name = @name AND deleted_ms IS NULL ORDER BY version DESC LIMIT 1";

    const string SelectVersion =
        "SELECT version, body, uploaded_ms, deleted_ms FROM level_files WHERE name = @name AND version = @version";

    const string SelectVersions =
        "SELECT version, LENGTH(body), uploaded_ms, deleted_ms FROM level_files WHERE name = @name ORDER BY version";

    // Names are plain ASCII letters, digits, '-' and '_'; PostgreSQL is told to sort them bytewise so
    // both databases give one order (SQLite compares bytes already).
    const string SelectNames =
        "SELECT DISTINCT name FROM level_files WHERE deleted_ms IS NULL ORDER BY name LIMIT @limit";

    const string SelectNamesPostgres =
        "SELECT DISTINCT name COLLATE \"C\" AS name FROM level_files WHERE deleted_ms IS NULL ORDER BY 1 LIMIT @limit";

    const string MarkDeleted =
        "UPDATE level_files SET deleted_ms = @now WHERE name = @name AND deleted_ms IS NULL";

    readonly Func<DbConnection> connect;
    readonly SqliteWriter? writer;
    readonly NpgsqlDataSource? postgres;
    readonly TimeProvider clock;
    readonly string description;
    readonly string? sqliteConnectionString;

    SqlLevelStore(Func<DbConnection> connect, SqliteWriter? writer, NpgsqlDataSource? postgres, TimeProvider clock, string description, string? sqliteConnectionString = null)
    {
        this.sqliteConnectionString = sqliteConnectionString;
        this.connect = connect;
        this.writer = writer;
        this.postgres = postgres;
        this.clock = clock;
        this.description = description;
    }

    /// <summary>The full path of a SQLite database file (its folder made) and the connection string the stores open it with.</summary>
    internal static (string Full, string ConnectionString) SqliteFile(string file)
    {
        string full = Path.GetFullPath(file);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        string cs = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        return (full, cs);
    }

    /// <summary>A SQLite store in the file (its folder is created).</summary>
    public static SqlLevelStore Sqlite(string file, TimeProvider? clock = null)
    {
        var (full, cs) = SqliteFile(file);
        return new SqlLevelStore(() => new SqliteConnection(cs), new SqliteWriter(cs), null, clock ?? TimeProvider.System, "SQLite at " + full, cs);
    }

    /// <summary>A PostgreSQL store; the connection string is never shown whole.</summary>
    public static SqlLevelStore Postgres(string connectionString, TimeProvider? clock = null)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        var source = NpgsqlDataSource.Create(builder);
        string where = "PostgreSQL database " + (builder.Database ?? "(the default)") + " on " + (builder.Host ?? "?") + ":" + builder.Port;
        return new SqlLevelStore(source.CreateConnection, null, source, clock ?? TimeProvider.System, where);
    }

    public string Describe() => description;

    public async Task InitializeAsync(CancellationToken cancel = default)
    {
        await using var c = await OpenAsync(cancel);
        if (c is SqliteConnection)
        {
            // WAL lets readers go on while one writes; NORMAL syncs at checkpoints, not at every commit,
            // which keeps the database whole on a crash and may lose only the last commits on power loss.
            await ExecuteAsync(c, "PRAGMA journal_mode=WAL", cancel);
        }
        if (c is NpgsqlConnection)
        {
            // CREATE TABLE IF NOT EXISTS is not atomic in PostgreSQL: two stores opening a new
            // database at once (parallel tests, two server nodes starting together) can both try to
            // make the table, and one fails on the catalogue's unique index. An advisory lock held
            // for the transaction orders them.
            await using var tx = await c.BeginTransactionAsync(cancel);
            await using (var lockCmd = Command(c, "SELECT pg_advisory_xact_lock(7300)"))
            {
                lockCmd.Transaction = tx;
                await lockCmd.ExecuteNonQueryAsync(cancel);
            }
            await using (var create = Command(c, CreateTable))
            {
                create.Transaction = tx;
                await create.ExecuteNonQueryAsync(cancel);
            }
            await tx.CommitAsync(cancel);
            return;
        }
        await ExecuteAsync(c, CreateTable, cancel);
    }

    public async Task<int> SaveAsync(string name, string body, CancellationToken cancel = default)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                return await WriteAsync(async (commandFor, statementCancel) =>
                {
                    var cmd = Bind(commandFor(Insert), ("name", name), ("body", body), ("now", Now()));
                    return Convert.ToInt32(await cmd.ExecuteScalarAsync(statementCancel));
                }, cancel);
            }
            catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.UniqueViolation && attempt < 20)
            {
                // Another server took this version number between our read of the maximum and our insert.
            }
        }
    }

    public async Task<LevelFile?> GetAsync(string name, int? version = null, CancellationToken cancel = default)
    {
        await using var c = await OpenAsync(cancel);
        await using var cmd = version is int v
            ? Command(c, SelectVersion, ("name", name), ("version", v))
            : Command(c, SelectLatest, ("name", name));
        await using var r = await cmd.ExecuteReaderAsync(CommandBehavior.SingleRow, cancel);
        if (!await r.ReadAsync(cancel)) return null;
        return new LevelFile(name, Convert.ToInt32(r.GetValue(0)), r.GetString(1), Time(r.GetInt64(2)), r.IsDBNull(3) ? null : Time(r.GetInt64(3)));
    }

    public async Task<IReadOnlyList<LevelVersion>> VersionsAsync(string name, CancellationToken cancel = default)
    {
        await using var c = await OpenAsync(cancel);
        await using var cmd = Command(c, SelectVersions, ("name", name));
        await using var r = await cmd.ExecuteReaderAsync(cancel);
        var list = new List<LevelVersion>();
        while (await r.ReadAsync(cancel))
            list.Add(new LevelVersion(Convert.ToInt32(r.GetValue(0)), Convert.ToInt32(r.GetValue(1)), Time(r.GetInt64(2)), r.IsDBNull(3) ? null : Time(r.GetInt64(3))));
        return list;
    }

    public async Task<IReadOnlyList<string>> NamesAsync(int limit, CancellationToken cancel = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(limit);
        await using var c = await OpenAsync(cancel);
        await using var cmd = Command(c, c is NpgsqlConnection ? SelectNamesPostgres : SelectNames, ("limit", limit));
        await using var r = await cmd.ExecuteReaderAsync(cancel);
        var list = new List<string>();
        while (await r.ReadAsync(cancel)) list.Add(r.GetString(0));
        return list;
    }

    public Task<int> DeleteAsync(string name, CancellationToken cancel = default) =>
        WriteAsync(async (commandFor, statementCancel) =>
        {
            var cmd = Bind(commandFor(MarkDeleted), ("name", name), ("now", Now()));
            return await cmd.ExecuteNonQueryAsync(statementCancel);
        }, cancel);

    public async ValueTask DisposeAsync()
    {
        if (postgres != null) await postgres.DisposeAsync();
        // Closing the pooled SQLite connections lets the write-ahead log be folded into the file.
        if (sqliteConnectionString != null)
        {
            using var c = new SqliteConnection(sqliteConnectionString);
            SqliteConnection.ClearPool(c);
        }
        if (writer != null) await writer.DisposeAsync();
    }

    // ---------------------------------------------------------------- helpers

    /// <summary>Gives a write the command for a statement: on SQLite the writer's prepared one, on PostgreSQL a new one.</summary>
    delegate DbCommand CommandFor(string sql);

    /// <summary>
    /// Runs one write. On SQLite it goes to the writer, which runs it whatever becomes of the
    /// caller: <paramref name="cancel"/> ends only the caller's wait, and a write already queued is
    /// committed (or fails) with its batch. On PostgreSQL the statement is a transaction of its own,
    /// so a cancelled one is either wholly done or not at all.
    /// </summary>
    async Task<T> WriteAsync<T>(Func<CommandFor, CancellationToken, Task<T>> work, CancellationToken cancel)
    {
        if (writer != null) return await writer.RunAsync(commandFor => work(commandFor, CancellationToken.None)).WaitAsync(cancel);
        await using var c = await OpenAsync(cancel);
        var made = new List<DbCommand>();
        try
        {
            return await work(sql =>
            {
                var cmd = Command(c, sql);
                made.Add(cmd);
                return cmd;
            }, cancel);
        }
        finally
        {
            foreach (var cmd in made) await cmd.DisposeAsync();
        }
    }

    /// <summary>Sets the command's parameters (adding those it does not have yet).</summary>
    static DbCommand Bind(DbCommand cmd, params (string Name, object Value)[] parameters)
    {
        foreach (var (n, v) in parameters)
        {
            DbParameter? p = null;
            foreach (DbParameter existing in cmd.Parameters)
                if (existing.ParameterName == n) { p = existing; break; }
            if (p == null)
            {
                p = cmd.CreateParameter();
                p.ParameterName = n;
                cmd.Parameters.Add(p);
            }
            p.Value = v;
        }
        return cmd;
    }

    async Task<DbConnection> OpenAsync(CancellationToken cancel)
    {
        var c = connect();
        try
        {
            await c.OpenAsync(cancel);
            return c;
        }
        catch
        {
            await c.DisposeAsync();
            throw;
        }
    }

    static DbCommand Command(DbConnection c, string sql, params (string Name, object Value)[] parameters)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (n, v) in parameters)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = n;
            p.Value = v;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    static async Task ExecuteAsync(DbConnection c, string sql, CancellationToken cancel)
    {
        await using var cmd = Command(c, sql);
        await cmd.ExecuteNonQueryAsync(cancel);
    }

    long Now() => clock.GetUtcNow().ToUnixTimeMilliseconds();

    static DateTimeOffset Time(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms);

    /// <summary>
    /// SQLite's one writer: writes queue up while a transaction runs and go into the next one
    /// together, so a burst of uploads costs one commit. A write's caller hears of it after the
    /// commit; a statement that fails fails only its own write. Nothing a write throws ends the
    /// loop: a batch that fails is rolled back whole and its writers told.
    /// </summary>
    sealed class SqliteWriter : IAsyncDisposable
    {
        const int MaxBatch = 256;

        readonly Channel<IWrite> queue = Channel.CreateUnbounded<IWrite>(new UnboundedChannelOptions { SingleReader = true });
        readonly string connectionString;
        readonly Thread loop;

        public SqliteWriter(string connectionString)
        {
            this.connectionString = connectionString;
            loop = new Thread(RunLoop) { IsBackground = true, Name = "level store writer" };
            loop.Start();
        }

        interface IWrite
        {
            Task ExecuteAsync(CommandFor commandFor);
            void Commit();
            void Fail(Exception e);
        }

        sealed class Write<T>(Func<CommandFor, Task<T>> work) : IWrite
        {
            readonly TaskCompletionSource<T> done = new(TaskCreationOptions.RunContinuationsAsynchronously);
            T? result;
            Exception? failure;

            public Task<T> Task => done.Task;

            public async Task ExecuteAsync(CommandFor commandFor)
            {
                try { result = await work(commandFor); }
                catch (Exception e) { failure = e; }
            }

            public void Commit()
            {
                if (failure != null) done.TrySetException(failure);
                else done.TrySetResult(result!);
            }

            public void Fail(Exception e) => done.TrySetException(e);
        }

        public Task<T> RunAsync<T>(Func<CommandFor, Task<T>> work)
        {
            var write = new Write<T>(work);
            if (!queue.Writer.TryWrite(write)) write.Fail(new InvalidOperationException("The level store is closed"));
            return write.Task;
        }

        // The loop has a thread of its own: on a busy thread pool each hop back to the pool between
        // batches would wait behind the requests' own work, and every write would wait with it.
        // SQLite's calls are synchronous anyway, so the thread blocks only on the queue.
        void RunLoop()
        {
            SqliteConnection? c = null;
            SqliteTransaction? tx = null;
            var prepared = new Dictionary<string, SqliteCommand>(StringComparer.Ordinal);
            DbCommand CommandFor(string sql)
            {
                if (!prepared.TryGetValue(sql, out var cmd))
                {
                    cmd = c!.CreateCommand();
                    cmd.CommandText = sql;
                    prepared[sql] = cmd;
                }
                cmd.Transaction = tx;
                return cmd;
            }
            void Close()
            {
                foreach (var cmd in prepared.Values) cmd.Dispose();
                prepared.Clear();
                c?.Dispose();
                c = null;
            }
            var batch = new List<IWrite>(MaxBatch);
            while (queue.Reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
            {
                batch.Clear();
                while (batch.Count < MaxBatch && queue.Reader.TryRead(out var w)) batch.Add(w);
                try
                {
                    if (c == null)
                    {
                        c = new SqliteConnection(connectionString);
                        c.Open();
                        using var pragma = c.CreateCommand();
                        pragma.CommandText = "PRAGMA synchronous=NORMAL";
                        pragma.ExecuteNonQuery();
                    }
                    using (tx = c.BeginTransaction())
                    {
                        foreach (var w in batch) w.ExecuteAsync(CommandFor).GetAwaiter().GetResult();
                        tx.Commit();
                    }
                    tx = null;
                    foreach (var w in batch) w.Commit();
                }
                catch (Exception e)
                {
                    // The transaction was rolled back when it was disposed uncommitted.
                    foreach (var w in batch) w.Fail(e);
                    // A connection that failed is opened anew for the next batch.
                    tx = null;
                    Close();
                }
            }
            Close();
        }

        public async ValueTask DisposeAsync()
        {
            queue.Writer.TryComplete();
            await Task.Run(() => loop.Join());
        }
    }
}
