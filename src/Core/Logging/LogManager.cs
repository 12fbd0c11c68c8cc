/*
 * Messages raised by AppLog are masked by LogScrubber and wait in a LogQueue until the component's
 * Update moves them to a FileLogAppender and flushes it. Begin and BeginOrReset create the
 * singleton, whose OnCreateInstance opens the appender and subscribes to the log; until an
 * instance exists, ChangeFileTag, ClearFiles and Flush do nothing. Pausing and destruction drain
 * the queue too, because no later Update may come to do it.
 */
namespace Matgo.Core;

public static partial class QTL
{
    /// <summary>
    /// Copies every message of the application log, secrets masked, into one text file per launch
    /// (under the state folder's "log" directory), rolling up files older than seven days. The
    /// static entry points drive the instance while <see cref="IsSupport"/> is set.
    /// </summary>
    public sealed class LogManager : SingletonMono<LogManager>
    {
        private static readonly ServiceSlot<bool> s_support = new("QTL.LogManager.IsSupport");

        /// <summary>
        /// Whether log files are written: chosen by the composition root, on unless the "LogFiles"
        /// setting is false (a player needs a file to send when something goes wrong).
        /// </summary>
        public static bool IsSupport { get => s_support.Value; set => s_support.Value = value; }

        /// <summary>
        /// Null before OnCreateInstance and again after OnDestroy, so its users check for null.
        /// </summary>
        private LogQueue? _queue;
        /// <summary>
        /// Stays null when the log folder cannot be made; when present it may still report itself
        /// not enabled.
        /// </summary>
        private FileLogAppender? _appender;
        private bool _subscribed;

        public static void Begin()
        {
            if (!IsSupport)
                return;
            SafeCreate();
        }

        public static void BeginOrReset()
        {
            if (!IsSupport)
                return;
            // A new instance opens its own appender, so only an existing one needs its appender
            // replaced.
            if (Held)
                Instance!.RecreateLogAppender();
            else
                SafeCreate();
        }

        public static void ChangeFileTag(string tag)
        {
            if (IsSupport && Held)
                Instance!._appender?.ChangeTag(tag);
        }

        public static void ClearFiles()
        {
            if (IsSupport && Held)
                Instance!._appender?.ClearLogFiles();
        }

        public static void Flush(string separator)
        {
            if (!IsSupport || !Held)
                return;
            var instance = Instance!;
            // Queued messages are written first, so the separator lands after them; an empty
            // separator writes no line, but the flush still happens.
            instance.PrintAllLog();
            if (!string.IsNullOrEmpty(separator))
                instance._appender?.Write(separator + "\n");
            instance._appender?.Flush();
        }

        /// <summary>
        /// Asks the base class by name because IsActive is redefined below, and creates nothing,
        /// whereas reading Instance could.
        /// </summary>
        private static bool Held => SingletonMono<LogManager>.IsActive;

        /// <summary>True while log files are written.</summary>
        public static new bool IsActive => IsSupport && Held && Instance!._appender?.enabled == true;

        public static string filePath() => IsActive ? Instance!._appender!.filePath : string.Empty;

        /// <summary>The log file's base path: "log" under the state folder, then the identifier's last segment.</summary>
        public static string GetLogFilePath()
        {
            var dir = Path.Combine(CorePaths.StateDirectory, "log");
            Matgo.Engine.OwnerOnlyFiles.CreateFolder(dir);
            // The identifier "a.b.game" has its last dot at 3, so the name is "game" and the file
            // "game.txt"; with no dot the name is "log".
            var id = FileLogAppender.ApplicationIdentifier;
            int dot = id.LastIndexOf('.');
            var name = dot < 0 ? "log" : id[(dot + 1)..];
            return dir + Path.DirectorySeparatorChar + name + ".txt";
        }

        protected override void OnCreateInstance()
        {
            _queue = new LogQueue();
            string path;
            try
            {
                path = GetLogFilePath();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                AppLog.Warning("The log folder cannot be made; no log file is written: " + e.Message);
                return;
            }
            _appender = new FileLogAppender(path, string.Empty);
            if (_appender.enabled)
            {
                // Subscribing only with an enabled appender keeps the queue from filling with
                // messages that have nowhere to go.
                _appender.WriteHeader();
                Subscribe();
            }
        }

        private void Subscribe()
        {
            // Removing an absent handler does nothing, so this pair leaves one subscription
            // however often it runs.
            AppLog.MessageLogged -= OnLogCallback;
            AppLog.MessageLogged += OnLogCallback;
            _subscribed = true;
        }

        /// <summary>
        /// Masks before queueing, so secrets matched by the scrubber do not wait in memory or reach
        /// the file.
        /// </summary>
        private void OnLogCallback(string condition, string stackTrace, LogType type) =>
            _queue?.Push(new LogItem { condition = LogScrubber.Scrub(condition), stackTrace = LogScrubber.Scrub(stackTrace), logType = type });

        public void PrintAllLog()
        {
            if (_queue == null || _appender == null)
                return;
            // Pop ends the loop by returning null.
            while (_queue.Pop() is { } item)
                _appender.Write(item);
        }

        public void PrintAllLogAndFlush()
        {
            PrintAllLog();
            _appender?.Flush();
        }

        public void RecreateLogAppender()
        {
            var path = _appender?.filePath;
            // The old appender is released before the new one opens on the same base path; the
            // queue is untouched, so waiting messages go to the new file.
            _appender?.Dispose();
            _appender = null;
            try
            {
                path = GetLogFilePath();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return;
            }
            _appender = new FileLogAppender(path, string.Empty);
            if (_appender.enabled)
                _appender.WriteHeader();
        }

        protected override void Update() => PrintAllLogAndFlush();

        protected override void OnApplicationPause(bool paused)
        {
            if (paused && _appender != null && _queue != null)
                PrintAllLogAndFlush();
        }

        protected override void OnDestroy()
        {
            // Must come before the appender and queue are cleared, or the last messages would be
            // lost.
            PrintAllLogAndFlush();
            if (_subscribed)
                AppLog.MessageLogged -= OnLogCallback;
            _subscribed = false;
            _appender?.Dispose();
            _appender = null;
            _queue = null;
        }
    }
}
