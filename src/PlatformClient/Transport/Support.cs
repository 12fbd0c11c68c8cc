/*
 * Provides the logging, gzip packing and millisecond clocks that the transport relies on. A log
 * call passes through Log, which drops lines above the current level, hides secrets with Redact
 * and hands the finished line to the PrintLog of the concrete logger; the composite logger passes
 * it on to its children. Compressed bodies are inflated under a size limit and returned as UTF-8
 * text. Time is read through an interface, so time-outs can run on a real or a hand-driven clock.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using System.Text.RegularExpressions;

namespace QRV
{
    public static class QRVAttributes
    {
        public const int LibraryVersion = 1;
    }

    /// <summary>
    /// The order matters: a higher number means more detail, and Log compares the numbers.
    /// </summary>
    public enum LogLevel { None = 0, Fatal = 1, Error = 2, Warning = 3, Info = 4, Debug = 5, Trace = 6, Print = 7 }

    public abstract partial class Logger
    {
        private volatile LogLevel logLevel = LogLevel.None;

        public virtual LogLevel LogLevel { get => logLevel; set => logLevel = value; }

        public abstract void PrintLog(LogLevel level, string log);

        public void Log(LogLevel level, string log)
        {
            var current = LogLevel;
            // With the level at Warning (3), Error (2) passes and Info (4) is dropped. None needs
            // its own test so that it also mutes a line logged with level None.
            if (current == LogLevel.None || current < level) return;
            var line = $"{level}\t=>\t{DateTime.Now} : {Redact(log)}\n";
            PrintLog(level, line);
        }

        // Login payloads carry the access token and second-factor codes; no line may show them.
        [GeneratedRegex("(\"(?:quiln_plus|password|access_token|token)\"\\s*:\\s*)\"(?:[^\"\\\\]|\\\\.)*\"", RegexOptions.IgnoreCase)]
        private static partial Regex SecretPattern();

        /// <summary>
        /// The pattern needs double quotes, so text without any skips the regex. The key and colon
        /// are kept and only the value is replaced: "token":"abc" becomes "token":"&lt;hidden&gt;".
        /// An escaped quote inside the value does not end the match early.
        /// </summary>
        public static string Redact(string text) =>
            text.Contains('"') ? SecretPattern().Replace(text, "$1\"<hidden>\"") : text;

        public void Fatal(string log) => Log(LogLevel.Fatal, log);
        public void Error(string log) => Log(LogLevel.Error, log);
        public void Warning(string log) => Log(LogLevel.Warning, log);
        public void Info(string log) => Log(LogLevel.Info, log);
        public void Debug(string log) => Log(LogLevel.Debug, log);
        public void Trace(string log) => Log(LogLevel.Trace, log);
    }

    public sealed class CompositeLogger : Logger
    {
        private readonly List<Logger> childLogger = [];

        public override LogLevel LogLevel
        {
            get => base.LogLevel;
            set
            {
                base.LogLevel = value;
                // Reaches only the children present now; a logger added later keeps its own level
                // until the next set.
                lock (childLogger) foreach (var c in childLogger) c.LogLevel = value;
            }
        }

        public override void PrintLog(LogLevel level, string log)
        {
            Logger[] children;
            // Prints from a copy, so the lock is not held during output and a logger added
            // meanwhile cannot disturb the loop.
            lock (childLogger) children = childLogger.ToArray();
            // Calls PrintLog rather than Log because the line is already filtered, stamped and
            // redacted; the child's own level is not consulted.
            foreach (var c in children) c.PrintLog(level, log);
        }

        public void AddLogger(Logger logger)
        {
            Info("add " + logger + ", to composite logger");
            lock (childLogger) childLogger.Add(logger);
        }
    }

    public sealed class ConsoleLogger : Logger
    {
        /// <summary>
        /// A logger starts at None, which mutes it, so a level has to be set before anything is
        /// printed.
        /// </summary>
        public ConsoleLogger() { LogLevel = LogLevel.Trace; }
        public override void PrintLog(LogLevel level, string log) => Console.Out.Write(log);
    }

    public static class LoggerUtil
    {
        /// <summary>
        /// Matches exact upper-case names; null, "debug" or any unknown word gives None and so
        /// turns logging off.
        /// </summary>
        public static LogLevel ParseLogLevel(string? logLevelString) => logLevelString switch
        {
            "NONE" => LogLevel.None,
            "FATAL" => LogLevel.Fatal,
            "ERROR" => LogLevel.Error,
            "WARNING" => LogLevel.Warning,
            "INFO" => LogLevel.Info,
            "DEBUG" => LogLevel.Debug,
            "TRACE" => LogLevel.Trace,
            "PRINT" => LogLevel.Print,
            _ => LogLevel.None,
        };
    }

    public static class GZipUtil
    {
        private static bool? isSupport;

        public static byte[] CompressGZip(byte[] src)
        {
            using var ms = new MemoryStream();
            // The inner using must end before ToArray, since GZipStream writes its last block and
            // trailer on dispose; leaveOpen keeps the memory stream usable after that.
            using (var gz = new GZipStream(ms, CompressionLevel.Fastest, leaveOpen: true)) gz.Write(src, 0, src.Length);
            return ms.ToArray();
        }

        /// <summary>Inflates, reads the result as text and gives it back as UTF-8; output past the frame limit is refused.</summary>
        public static byte[] DecompressGZip(byte[] src, int maxOutput = Frame.MaxFrameLength)
        {
            using var input = new MemoryStream(src, writable: false);
            using var gz = new GZipStream(input, CompressionMode.Decompress);
            using var output = new MemoryStream();
            var chunk = new byte[16384];
            int n;
            while ((n = gz.Read(chunk, 0, chunk.Length)) > 0)
            {
                // Checked before the write, so the buffer never grows past the limit. With a limit
                // of 100 and 90 bytes held, 10 more pass and 11 throw.
                if (output.Length + n > maxOutput) throw new InvalidDataException($"inflated body exceeds {maxOutput} bytes");
                output.Write(chunk, 0, n);
            }
            output.Position = 0;
            // A byte order mark selects the encoding and is dropped. Bytes that are not valid text
            // get replaced, so binary data would not survive this step.
            using var reader = new StreamReader(output, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return Encoding.UTF8.GetBytes(reader.ReadToEnd());
        }

        /// <summary>
        /// The probe's answer is kept, so later calls do not compress again.
        /// </summary>
        public static bool IsSupported() => isSupport ??= IsSuportedGZip();

        private static bool IsSuportedGZip()
        {
            try
            {
                var c = CompressGZip(Encoding.UTF8.GetBytes("helloworld"));
                // Gzip output starts with these two signature bytes; a probe that throws or yields
                // anything else counts as unsupported.
                return c.Length > 2 && c[0] == 31 && c[1] == 139;
            }
            catch (Exception)
            {
                return false;
            }
        }
    }

    /// <summary>A monotonic millisecond clock; tests drive a manual one.</summary>
    public interface IMonotonicClock
    {
        long NowMilliseconds { get; }
    }

    public sealed class SystemMonotonicClock : IMonotonicClock
    {
        public static readonly SystemMonotonicClock Instance = new();
        /// <summary>
        /// Counts from the creation of this object, so readings may only be compared with others
        /// from the same instance.
        /// </summary>
        private readonly Stopwatch watch = Stopwatch.StartNew();
        public long NowMilliseconds => watch.ElapsedMilliseconds;
    }

    public sealed class ManualMonotonicClock : IMonotonicClock
    {
        private long now;
        public ManualMonotonicClock(long start = 0) { now = start; }
        public long NowMilliseconds => Interlocked.Read(ref now);
        /// <summary>
        /// Time stands still between calls. The interlocked add lets one thread move the clock
        /// while others read it.
        /// </summary>
        public void Advance(long milliseconds) => Interlocked.Add(ref now, milliseconds);
    }
}
