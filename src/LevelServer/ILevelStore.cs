namespace Carrom.LevelServer;

/// <summary>One stored version of a level file.</summary>
public sealed record LevelFile(string Name, int Version, string Body, DateTimeOffset Uploaded, DateTimeOffset? Deleted);

/// <summary>What the version list tells of one version (the body's length in characters).</summary>
public sealed record LevelVersion(int Version, int Length, DateTimeOffset Uploaded, DateTimeOffset? Deleted);

/// <summary>
/// Where level files live. Nothing is ever overwritten or removed: every upload adds a version,
/// and a delete marks the versions of a name deleted, so an earlier version can always be served.
/// Names reaching a store have been checked (<see cref="LevelNames"/>).
/// </summary>
public interface ILevelStore : IAsyncDisposable
{
    /// <summary>Creates the table when it is missing.</summary>
    Task InitializeAsync(CancellationToken cancel = default);

    /// <summary>Adds a new version of the name (1 for a new name) and returns its number.</summary>
    Task<int> SaveAsync(string name, string body, CancellationToken cancel = default);

    /// <summary>
    /// The newest version that is not deleted, or with <paramref name="version"/> exactly that
    /// version, deleted or not; null when there is none.
    /// </summary>
    Task<LevelFile?> GetAsync(string name, int? version = null, CancellationToken cancel = default);

    /// <summary>Every version of the name, oldest first; empty for a name never uploaded.</summary>
    Task<IReadOnlyList<LevelVersion>> VersionsAsync(string name, CancellationToken cancel = default);

    /// <summary>
    /// The names that have a version not deleted, in ordinal order (byte order of their ASCII
    /// letters), at most <paramref name="limit"/> of them.
    /// </summary>
    Task<IReadOnlyList<string>> NamesAsync(int limit, CancellationToken cancel = default);

    /// <summary>Marks every version of the name that is not deleted yet; returns how many were marked.</summary>
    Task<int> DeleteAsync(string name, CancellationToken cancel = default);

    /// <summary>Where the data lives, for the start-up line; never holds a password.</summary>
    string Describe();
}
