/*
 * Reads two parts of a profile answer into plain objects: the frame with its steps, and the win
 * statistics. FrameInfo holds the current steps and the following ones in two lists; Parse empties
 * both and refills them through ReadSteps, and UpdateByNext later moves the following steps into
 * the current place. GetEventCode and the two text methods only read that state. PlayInfo is
 * independent of it and is built in one go by its static Parse.
 */
using System.Globalization;
using System.Text;
using Matgo.Core;

namespace Matgo.Game.Data;

public static partial class Definition
{
    /// <summary>The player's profile frame: its type, its current steps and the steps that follow.</summary>
    public sealed class FrameInfo
    {
        public sealed class FrameStep
        {
            public int frameNo;
            public string frameDesign = "";
            public string popupText = "";

            public FrameStep() { }

            /// <summary>
            /// Null texts become empty strings, so steps built here can be joined and formatted
            /// without null checks.
            /// </summary>
            public FrameStep(int frameNo, string frameDesign, string popupText)
            {
                this.frameNo = frameNo;
                this.frameDesign = frameDesign ?? "";
                this.popupText = popupText ?? "";
            }
        }

        public string frameType = "";
        public List<FrameStep> frames = new();
        public List<FrameStep> nextFrames = new();

        public FrameInfo() { }

        /// <summary>Copies of the lists are stored; a null next list leaves the empty one.</summary>
        public FrameInfo(string frameType, List<FrameStep>? frames, List<FrameStep>? nextFrames)
        {
            this.frameType = frameType ?? "";
            // Only the list is copied. The FrameStep objects are shared with the caller, so a
            // later change to one of them shows on both sides.
            if (frames != null) this.frames = new List<FrameStep>(frames);
            if (nextFrames != null) this.nextFrames = new List<FrameStep>(nextFrames);
        }

        /// <summary>
        /// Empties the existing lists in place, so code still holding one of them sees it become
        /// empty. UpdateByNext differs: it puts new lists in the fields.
        /// </summary>
        public void Reset()
        {
            frameType = "";
            frames.Clear();
            nextFrames.Clear();
        }

        /// <summary>Fills from the "user_frame_info" object of an answer; a malformed entry ends the parse and keeps what was read.</summary>
        public void Parse(JsonDictionary? json)
        {
            // Runs before the presence check, so an answer without the frame object leaves an
            // empty frame rather than the previous one.
            Reset();
            if (json == null || !json.HasKey("user_frame_info")) return;
            try
            {
                var info = json.GetDictionary("user_frame_info");
                if (info == null) return;
                frameType = info.GetString("frame_type");
                // ReadSteps adds to the list it is given, which is how entries read before a
                // failure survive. If steps 3 and 1 are followed by a malformed one, frames keeps
                // 3, 1 in arrival order because the sort was never reached, and nextFrames stays
                // empty.
                frames = ReadSteps(info.GetList("frames"), frames);
                nextFrames = ReadSteps(info.GetList("next_frames"), nextFrames);
            }
            catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException or ArgumentException)
            {
                // What was read so far stays.
            }
        }

        private static List<FrameStep> ReadSteps(JsonList? list, List<FrameStep> into)
        {
            // A missing list gives back the one passed in, which Parse has just emptied.
            if (list == null) return into;
            for (var i = 0; i < list.Count; i++)
            {
                var step = list[i];
                if (step == null) continue;
                into.Add(new FrameStep((int)step.GetLong("frame_no"), step.GetString("frame_design"), step.GetString("popup_text")));
            }
            // A stable sort: steps with equal numbers keep their order.
            return into.OrderBy(s => s.frameNo).ToList();
        }

        /// <summary>
        /// Works once per parse: a second call in a row finds nextFrames empty and so empties
        /// frames too.
        /// </summary>
        public void UpdateByNext()
        {
            frames = new List<FrameStep>(nextFrames);
            nextFrames = new List<FrameStep>();
        }

        /// <summary>The frame type, then "." and each step's design in rising step order.</summary>
        public string GetEventCode()
        {
            // Without steps the bare type is returned, with no trailing dot. Type "A" with steps 2
            // "y" and 1 "x" gives "A.x.y"; sorting here keeps the code independent of the list's
            // own order.
            if (frames.Count == 0) return frameType;
            return frameType + "." + string.Join(".", frames.OrderBy(s => s.frameNo).Select(s => s.frameDesign));
        }

        /// <summary>
        /// Type "A", current step 1,x,p and next step 2,y,q give "A/1,x,p/2,y,q".
        /// </summary>
        public string ToStringData()
        {
            var sb = new StringBuilder();
            sb.Append(frameType).Append('/');
            foreach (var step in frames) sb.Append(Step(step)).Append('/');
            foreach (var step in nextFrames) sb.Append(Step(step));
            return sb.ToString();
        }

        public override string ToString()
        {
            var sb = new StringBuilder("FrameInfo/");
            sb.Append("frameType:").Append(frameType);
            sb.Append("Frames: ");
            foreach (var step in frames) sb.Append(Step(step)).Append('/');
            sb.Append("nextFrames: ");
            foreach (var step in nextFrames) sb.Append(Step(step));
            return sb.ToString();
        }

        private static string Step(FrameStep step) =>
            string.Format(CultureInfo.InvariantCulture, "{0},{1},{2}", step.frameNo, step.frameDesign, step.popupText);
    }

    /// <summary>The win statistics of a profile answer.</summary>
    public sealed class PlayInfo
    {
        public int todayWin;
        public int todayLose;
        public int todayMaxWinPoint;
        /// <summary>
        /// Read from "today_max_consec_win", so it is the day's longest streak and not the running
        /// one.
        /// </summary>
        public int todayWinningStreak;
        public int totalWin;
        public int totalLose;
        public int totalMaxWinPoint;
        public int totalWinningStreak;
        public long todayMaxWinMoney;
        public long totalMaxWinMoney;

        /// <summary>
        /// Unlike FrameInfo.Parse this catches nothing: a null answer or a failed conversion
        /// reaches the caller, and no half-filled object is returned.
        /// </summary>
        public static PlayInfo Parse(JsonDictionary json)
        {
            ArgumentNullException.ThrowIfNull(json);
            return new PlayInfo
            {
                todayWin = (int)json.GetLong("today_win"),
                todayLose = (int)json.GetLong("today_lose"),
                todayMaxWinPoint = (int)json.GetLong("today_max_win_point"),
                todayWinningStreak = (int)json.GetLong("today_max_consec_win"),
                totalWin = (int)json.GetLong("total_win"),
                totalLose = (int)json.GetLong("total_lose"),
                totalMaxWinPoint = (int)json.GetLong("max_win_point"),
                totalWinningStreak = (int)json.GetLong("max_consec_win"),
                todayMaxWinMoney = json.GetLong("today_max_win_money"),
                totalMaxWinMoney = json.GetLong("max_win_money"),
            };
        }
    }
}
