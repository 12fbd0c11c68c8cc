/*
 * Queues log messages and writes them to one file per launch, with a few small file helpers
 * beside. LogQueue hands items between threads under its own lock, and FileLogAppender turns each
 * item into text. FileLogPathUtil builds the file name from base, launch stamp and tag, and reads
 * the stamp back to tell which old files may go. The appender opens its file on construction and
 * is active while it holds a writer; file errors close it or drop the text instead of reaching the
 * caller.
 */
using System.Globalization;
using System.Text;
using Matgo.Engine;

namespace Matgo.Core;

public static partial class QTL
{
    /// <summary>One log message.</summary>
    public sealed class LogItem
    {
        public string condition = "";
        public string stackTrace = "";
        public LogType logType;
    }

    /// <summary>Log messages from any thread, waiting for the main thread to write them.</summary>
    public sealed class LogQueue
    {
        private readonly object _lock = new();
        private readonly Queue<LogItem> _queue = new();

        public int Count
        {
            get { lock (_lock) return _queue.Count; }
        }

        public void Push(LogItem item)
        {
            lock (_lock)
                _queue.Enqueue(item);
        }

        /// <summary>
        /// Tests and removes under one lock and returns null when empty, oldest item first. To
        /// drain the queue, call this until it gives null; a Count read beforehand may be out of
        /// date by then.
        /// </summary>
        public LogItem? Pop()
        {
            lock (_lock)
                return _queue.Count > 0 ? _queue.Dequeue() : null;
        }
    }

    /// <summary>Names of the log files: base name, launch stamp, optional tag.</summary>
    public struct FileLogPathUtil
    {
        /// <summary>
        /// Two digits each for year, month, day, hour, minute and second, so names with the same
        /// base sort by launch time as plain text. GetLogFileName writes this format and
        /// TryGetDateTime parses it, so they must change together.
        /// </summary>
        public const string m_timestampFormat = "yyMMddHHmmss";
        public const int m_rollDays = 7;
        public const char m_separtor = '_';

        public string m_baseFileName;
        public string m_extension;
        public DateTime m_logtime;
        public DateTime m_unrollBegin;
        public string logDirectory;
        public string logFileName;
        public string logTag;

        /// <summary>
        /// Fills the fields and returns false, with an empty logFileName, when the folder does not
        /// exist; the folder is not created. The other methods that build names need this call
        /// first.
        /// </summary>
        public bool Initialize(string baseFilePath, string? tag, DateTime logTime)
        {
            logTag = FilterFileName(tag ?? string.Empty);
            m_logtime = logTime;
            // Counts back from midnight, not from the launch time: a launch on the 15th at 10:00
            // sets the limit to the 8th at 00:00, so a file from the 8th stays and one from the
            // 7th is rolled up.
            m_unrollBegin = logTime.Date.AddDays(-m_rollDays);
            m_baseFileName = FilterFileName(Path.GetFileNameWithoutExtension(baseFilePath)) + m_separtor;
            m_extension = Path.GetExtension(baseFilePath);
            logDirectory = Path.GetDirectoryName(baseFilePath) ?? string.Empty;
            logFileName = string.Empty;
            if (!Directory.Exists(string.IsNullOrEmpty(logDirectory) ? "." : logDirectory))
                return false;
            logFileName = GetLogFileName(logTag);
            return true;
        }

        /// <summary>
        /// Base "app", tag "x" and extension ".log" give app_, the stamp, then _x.log; without a
        /// tag the second underscore is left out too.
        /// </summary>
        public readonly string GetLogFileName(string? tag)
        {
            var name = m_baseFileName + m_logtime.ToString(m_timestampFormat, CultureInfo.InvariantCulture)
                       + (string.IsNullOrEmpty(tag) ? "" : m_separtor + tag) + m_extension;
            return string.IsNullOrEmpty(logDirectory) ? name : Path.Combine(logDirectory, name);
        }

        public void ChangeTag(string? tag)
        {
            logTag = FilterFileName(tag ?? string.Empty);
            logFileName = GetLogFileName(logTag);
        }

        /// <summary>
        /// Strips underscores from the ends only: "_a_b_" becomes "a_b".
        /// </summary>
        public static string FilterFileName(string name) => name.Contains(m_separtor) ? name.Trim(m_separtor) : name;

        /// <summary>
        /// Matches every file with the extension, so callers must also check for a stamp before
        /// they touch a match.
        /// </summary>
        public readonly string logFilePattern => "*" + m_extension;

        /// <summary>The launch stamp in a log file's name: after its only "_", or between its first and last.</summary>
        public static bool TryGetDateTime(string file, out DateTime stamp)
        {
            stamp = default;
            var name = Path.GetFileNameWithoutExtension(file);
            int first = name.IndexOf(m_separtor);
            if (first < 0)
                return false;
            int last = name.LastIndexOf(m_separtor);
            // The piece must be exactly a stamp. A further underscore inside the base name or tag
            // makes the parse fail, and such a file is then neither rolled up nor cleared.
            var text = first == last ? name[(first + 1)..] : name.Substring(first + 1, last - first - 1);
            return DateTime.TryParseExact(text, m_timestampFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out stamp);
        }

        public readonly bool IsRollupFile(string file) => TryGetDateTime(file, out var stamp) && stamp < m_unrollBegin;
    }

    /// <summary>Writes log items to one file per launch; every operation holds the file lock.</summary>
    public sealed class FileLogAppender : IDisposable
    {
        private readonly object fileLock = new();
        private readonly StringBuilder _builder = new(256);
        private FileStream? _stream;
        private StreamWriter? _writer;
        private FileLogPathUtil _path;

        /// <summary>
        /// The callback puts both static settings back to their initial values, so a default
        /// changed at the properties below must be changed here as well.
        /// </summary>
        static FileLogAppender() => ProcessState.Register(() =>
        {
            ApplicationIdentifier = "local.matgo";
            DeviceInfo = DefaultDeviceInfo;
        });

        private static (string model, string graphics, string api) DefaultDeviceInfo() => ("PC", "software", "draw list");

        /// <summary>The application identifier written in the header.</summary>
        public static string ApplicationIdentifier { get; set; } = "local.matgo";

        /// <summary>Device model, graphics device and graphics interface written in the header.</summary>
        public static Func<(string model, string graphics, string api)> DeviceInfo { get; set; } = DefaultDeviceInfo;

        /// <summary>
        /// The writer doubles as the on/off state: it is null before a successful open, after a
        /// failure and after Dispose.
        /// </summary>
        public bool enabled => _writer != null;
        /// <summary>
        /// A struct that was never initialized has null strings, hence the fallback.
        /// </summary>
        public string filePath => _path.logFileName ?? string.Empty;
        public string tag => _path.logTag ?? string.Empty;

        public FileLogAppender(string baseFile, string? tag) => Initailize(baseFile, tag);

        public void Initailize(string baseFile, string? tag)
        {
            lock (fileLock)
            {
                try
                {
                    if (!_path.Initialize(baseFile, tag, CoreClock.Now))
                        return;
                    // Must come before Open: it may move an old file to the new name, and
                    // FileMode.Create then empties and reuses that file.
                    RolllUp();
                    Open(FileMode.Create);
                }
                catch (Exception)
                {
                    DisposeCore();
                }
            }
        }

        /// <summary>
        /// Callers hold fileLock and have set the path. Initailize passes Create for an empty file,
        /// ChangeTag passes Append to go on after the existing text.
        /// </summary>
        private void Open(FileMode mode)
        {
            // A log names the account and its connections: the owner's only.
            var options = new FileStreamOptions { Mode = mode, Access = FileAccess.Write, Share = FileShare.ReadWrite };
            // UnixCreateMode is not supported on Windows, so it is set only elsewhere.
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = Matgo.Engine.OwnerOnlyFiles.FileMode;
            _stream = new FileStream(_path.logFileName, options);
            if (mode == FileMode.Append)
                _stream.Seek(0, SeekOrigin.End);
            _writer = new StreamWriter(_stream, new UTF8Encoding(false));
        }

        /// <summary>
        /// Of the expired files, the first by name is renamed to the new log's name and the rest
        /// are deleted: with three of them, one is moved and two are removed.
        /// </summary>
        private void RolllUp()
        {
            try
            {
                var dir = string.IsNullOrEmpty(_path.logDirectory) ? "." : _path.logDirectory;
                var files = Directory.GetFiles(dir, _path.logFilePattern);
                Array.Sort(files, StringComparer.Ordinal);
                var path = _path;
                var selected = files.Where(f => path.IsRollupFile(f)).ToList();
                if (selected.Count == 0)
                    return;
                // A log of this name already exists, for example from a launch in the same second,
                // so the move would fail; the old file is deleted instead.
                if (File.Exists(_path.logFileName))
                    File.Delete(selected[0]);
                else
                    File.Move(selected[0], _path.logFileName);
                foreach (var f in selected.Skip(1))
                {
                    // Caught per file, so one that is locked or protected does not stop the others
                    // from being deleted.
                    try { File.Delete(f); } catch (IOException) { } catch (UnauthorizedAccessException) { }
                }
            }
            catch (Exception)
            {
                // Old files that cannot be rolled up stay where they are.
            }
        }

        public void WriteHeader()
        {
            lock (fileLock)
            {
                if (_writer == null)
                    return;
                var core = typeof(FileLogAppender).Assembly.GetName().Version ?? new Version(1, 0);
                // Reads the version as a build time: Build is days since the start of 2000 and
                // Revision is two-second steps, so Revision 1800 is 3600 seconds, or 01:00.
                // Undefined parts are -1, which Max turns into 0.
                var built = new DateTime(2000, 1, 1).AddDays(Math.Max(0, core.Build)).AddSeconds(2.0 * Math.Max(0, core.Revision));
                var engine = typeof(Matgo.Engine.EngineHost).Assembly.GetName();
                var device = DeviceInfo();
                var sb = new StringBuilder();
                sb.Append("<HEADER>\n");
                sb.Append(CultureInfo.InvariantCulture, $"  Package: {ApplicationIdentifier}\n");
                sb.Append("  Launch date: ").Append(CoreClock.Now.ToString("u", CultureInfo.InvariantCulture)).Append('\n');
                sb.Append(CultureInfo.InvariantCulture, $"  Build : ver. {pConst.Version.info.versionString} at {built.ToString("u", CultureInfo.InvariantCulture)}/ {engine.Name} {engine.Version}\n");
                sb.Append(CultureInfo.InvariantCulture, $"  Device: {device.model}/ {device.graphics}/ {device.api}\n");
                sb.Append(CultureInfo.InvariantCulture, $"  OS: {System.Runtime.InteropServices.RuntimeInformation.OSDescription}\n");
                sb.Append(CultureInfo.InvariantCulture, $"  Path: {_path.logFileName}\n");
                TryWrite(sb.ToString());
            }
        }

        /// <summary>
        /// Writes the text as it is, without adding a line break; does nothing while the appender
        /// is closed.
        /// </summary>
        public void Write(string text)
        {
            lock (fileLock)
                TryWrite(text);
        }

        public void Write(LogItem item)
        {
            lock (fileLock)
            {
                if (_writer == null)
                    return;
                _builder.Clear();
                // The mark is the first letter of the type's name, so a plain Log message "ready"
                // becomes "<L> ready". The builder is shared between calls and relies on fileLock.
                _builder.Append('<').Append(item.logType.ToString()[0]).Append("> ").Append(item.condition).Append('\n');
                // Plain Log messages leave out their stack trace; other types include it, ended by
                // exactly one added line break if it has none.
                if (item.logType != LogType.Log && !string.IsNullOrEmpty(item.stackTrace))
                {
                    _builder.Append(item.stackTrace);
                    if (!item.stackTrace.EndsWith('\n'))
                        _builder.Append('\n');
                }
                TryWrite(_builder.ToString());
            }
        }

        /// <summary>
        /// Callers hold fileLock. The text goes to the StreamWriter's buffer, so it may reach the
        /// file only with a later Flush, ChangeTag or Dispose.
        /// </summary>
        private void TryWrite(string text)
        {
            try
            {
                _writer?.Write(text);
            }
            catch (Exception)
            {
                // A log line that cannot be written is dropped; logging must not fail the caller.
            }
        }

        public void Flush()
        {
            lock (fileLock)
            {
                try { _writer?.Flush(); } catch (Exception) { }
            }
        }

        public void ChangeTag(string? newTag)
        {
            lock (fileLock)
            {
                // The new tag is filtered before comparing because the stored one already is: with
                // tag "a" in use, "_a_" changes nothing.
                if (_writer == null || string.Equals(FileLogPathUtil.FilterFileName(newTag ?? ""), _path.logTag, StringComparison.Ordinal))
                    return;
                try
                {
                    // The old name is saved before _path.ChangeTag overwrites it. The file is
                    // closed before the move, since Windows refuses to rename a file opened
                    // without delete sharing. The launch stamp stays, so only the tag part of the
                    // name changes.
                    var old = _path.logFileName;
                    _writer.Flush();
                    CloseCore();
                    _path.ChangeTag(newTag);
                    File.Move(old, _path.logFileName, overwrite: true);
                    Open(FileMode.Append);
                }
                catch (Exception)
                {
                    // After a failed move or reopen the appender stays closed, and later writes do
                    // nothing.
                    DisposeCore();
                }
            }
        }

        /// <summary>Deletes every stamped log file of the folder but the current one.</summary>
        public void ClearLogFiles()
        {
            lock (fileLock)
            {
                try
                {
                    var dir = string.IsNullOrEmpty(_path.logDirectory) ? "." : _path.logDirectory;
                    // Both sides are made full paths because the listing of "." yields names with
                    // a leading dot part, unlike the stored name. With an empty logFileName this
                    // call throws and nothing is deleted.
                    var current = Path.GetFullPath(_path.logFileName);
                    foreach (var f in Directory.GetFiles(dir, _path.logFilePattern))
                    {
                        if (string.Equals(Path.GetFullPath(f), current, StringComparison.Ordinal))
                            continue;
                        if (!FileLogPathUtil.TryGetDateTime(f, out _))
                            continue;
                        try { File.Delete(f); } catch (IOException) { } catch (UnauthorizedAccessException) { }
                    }
                }
                catch (Exception)
                {
                }
            }
        }

        public void Dispose()
        {
            lock (fileLock)
                DisposeCore();
        }

        /// <summary>
        /// Callers hold fileLock. Each step has its own catch, so a failed flush still lets the
        /// stream close, and the cleared fields make a second call harmless.
        /// </summary>
        private void CloseCore()
        {
            try { _writer?.Flush(); } catch (Exception) { }
            try { _writer?.Dispose(); } catch (Exception) { }
            try { _stream?.Dispose(); } catch (Exception) { }
            _writer = null;
            _stream = null;
        }

        private void DisposeCore() => CloseCore();
    }

    /// <summary>Small file helpers of the library.</summary>
    public static class FileUtil
    {
        public static string PathForDocumentsFile(string name)
        {
            // Uses the folder above the data directory, or the data directory itself when it has
            // no parent.
            var parent = Directory.GetParent(CorePaths.DataDirectory)?.FullName ?? CorePaths.DataDirectory;
            return Path.Combine(parent, name);
        }

        public static void WriteStringToFile(string text, string name) => File.WriteAllText(name, text + "\n");

        /// <summary>
        /// Returns just the first line, the counterpart of WriteStringToFile, which ends the text
        /// with a line break. A missing or zero-length file gives null, while a written empty
        /// string comes back as "".
        /// </summary>
        public static string? ReadStringFromFile(string name)
        {
            if (!File.Exists(name))
                return null;
            using var reader = new StringReader(OwnerOnlyFiles.ReadBoundedText(name, 64 * 1024));
            return reader.ReadLine();
        }

        public static bool IsExists(string name) => File.Exists(name);

        public static bool PathIsDirectory(string path) => Directory.Exists(path);
    }
}
