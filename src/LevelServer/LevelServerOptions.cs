namespace Carrom.LevelServer;

/// <summary>A setting or option the server cannot start with; the message says what to change.</summary>
public sealed class LevelServerException : Exception
{
    public LevelServerException(string message) : base(message) { }
}

/// <summary>How a level server runs: where it listens, where it keeps its files, who may change them.</summary>
public sealed class LevelServerOptions
{
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>http addresses to listen on; port 0 takes a free port (see <see cref="LevelServerHost.Addresses"/>).</summary>
    public IReadOnlyList<string> Urls { get; init; } = [DefaultUrl];

    /// <summary>The folder of the SQLite file levels.db (unused with <see cref="Database"/>).</summary>
    public required string DataDir { get; init; }

    /// <summary>A PostgreSQL connection string; empty or null keeps the files in SQLite.</summary>
    public string? Database { get; init; }

    /// <summary>When set, uploads and deletes must carry "Authorization: Bearer" and this token.</summary>
    public string? Token { get; init; }

    /// <summary>Where the server writes its lines (start, refusals, store failures); null writes none.</summary>
    public Action<string>? Log { get; init; }

    /// <summary>The clock of upload and delete times.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Largest request the server reads; an uploaded document is also held to 1 MiB.</summary>
    public long MaxRequestBytes { get; init; } = 4 * 1024 * 1024;

    public TimeSpan HeadersTimeout { get; init; } = TimeSpan.FromSeconds(10);

    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(30);

    public string SqliteFile => Path.Combine(DataDir, "levels.db");

    /// <summary>Community API requests a client address may make in a minute; 0 sets no limit.</summary>
    public int CommunityRequestsPerMinute { get; init; } = 600;

    /// <summary>Community API requests one token may carry in a minute; 0 sets no limit.</summary>
    public int CommunityTokenRequestsPerMinute { get; init; } = 300;

    /// <summary>Registrations, publishes and replacements a client address may make in a minute; 0 sets no limit.</summary>
    public int CommunityPublishesPerMinute { get; init; } = 10;

    /// <summary>What decides whether a level may be published (tests); null uses the replay of the proof in this process.</summary>
    internal Community.ILevelJudge? Judge { get; init; }

    /// <summary>A store to use instead of SQLite or PostgreSQL (tests of store failures).</summary>
    internal ILevelStore? Store { get; init; }

    public bool UsesPostgres => !string.IsNullOrWhiteSpace(Database);
}
