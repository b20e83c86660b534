namespace Carrom.Engine;

public enum LogLevel { Info, Error, Exception }

public readonly record struct LogEntry(LogLevel Level, string Text);

/// <summary>
/// The debug log: ordinary lines, error lines and exception reports. Every line goes to the
/// subscribers, to standard error (unless muted) and to the log file when one is set.
/// </summary>
public sealed class DebugLog
{
    readonly object gate = new();
    readonly List<LogEntry> recent = new();
    StreamWriter? file;

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public event Action<LogEntry>? MessageLogged;

    /// <summary>When false nothing is written to standard error (tests keep the console quiet).</summary>
    public bool WriteToConsole { get; set; } = true;

    /// <summary>The least level that reaches standard error; the log file and the subscribers get every line.</summary>
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>The last lines written, oldest first (at most 500), for tests and diagnostics.</summary>
    public IReadOnlyList<LogEntry> Recent { get { lock (gate) return recent.ToArray(); } }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Error(string text) => Write(LogLevel.Error, text);
    public void Exception(Exception e) => Write(LogLevel.Exception, e.GetType().Name + ": " + e.Message + "\n" + e.StackTrace);

    /// <summary>A log file past this size is moved to "….old" (replacing the one before) when it is opened.</summary>
    public const long MaxFileBytes = 1 << 20;

    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var info = new FileInfo(path);
            if (info.Exists && info.Length > MaxFileBytes) File.Move(path, path + ".old", overwrite: true);
            lock (gate)
            {
                file?.Dispose();
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Write(LogLevel.Error, "Cannot open the log file " + path + ": " + e.Message);
        }
    }

    public void CloseFile()
    {
        lock (gate)
        {
            try { file?.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            file = null;
        }
    }

    /// <summary>
    /// The log file must never end the game: a write that fails (a full disk) turns the file off,
    /// and the failure is told once, here and on standard error.
    /// </summary>
    void WriteToFile(string line)
    {
        try { file!.WriteLine(line); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            var broken = file;
            file = null;
            try { broken?.Dispose(); }
            catch (IOException) { }
            string text = "The log file could not be written (" + e.Message + "); it is off for the rest of the run.";
            recent.Add(new LogEntry(LogLevel.Error, text));
            if (WriteToConsole) Console.Error.WriteLine("[error] " + text);
        }
    }

    void Write(LogLevel level, string text)
    {
        var entry = new LogEntry(level, text);
        string prefix = level switch { LogLevel.Error => "[error] ", LogLevel.Exception => "[exception] ", _ => "" };
        lock (gate)
        {
            recent.Add(entry);
            if (recent.Count > 500) recent.RemoveRange(0, recent.Count - 500);
            if (WriteToConsole && level >= ConsoleLevel) Console.Error.WriteLine(prefix + text);
            if (file != null) WriteToFile(prefix + text);
        }
        MessageLogged?.Invoke(entry);
    }
}
