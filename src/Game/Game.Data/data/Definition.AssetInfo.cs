namespace Matgo.Game.Data;

public static partial class Definition
{
    /// <summary>
    /// Everything the player owns, each a plain 64-bit amount; dates are texts. The one owner of
    /// these amounts: they change only through <see cref="Apply(AssetFields)"/> with what a server
    /// answer carried, and every change is announced by <see cref="Changed"/>, which the top bar and
    /// the screens that show money observe while they exist.
    /// </summary>
    public sealed class AssetInfo
    {
        public const long DefaultPiggyPointMax = 30000000;

        public long currMoney { get; private set; }
        public long limitMoney { get; private set; }
        public long safeBoxMoney { get; private set; }
        public long limitSafeBoxMoney { get; private set; }
        public string safeBoxEndDate { get; private set; } = "";
        public long safeBoxRemainDate { get; private set; }
        public long extMoney { get; private set; }
        public string extMoneyEndDate { get; private set; } = "";
        public long marbleCnt { get; private set; }
        public long marbleLimit { get; private set; }
        public long diaCnt { get; private set; }
        public long quilnCash { get; private set; }
        public long quilnCashManual { get; private set; }
        public long quilnCashBalance { get; private set; }
        public long quilnCashTicket { get; private set; }
        public long quilnCashEvent { get; private set; }
        /// <summary>
        /// How many answers have set the cash. Answers can arrive out of the order they were asked in,
        /// so a read asked before one of them must not put back the older amount it read.
        /// </summary>
        public int quilnCashChanges { get; private set; }
        public long normalPaybookMoney { get; private set; }
        public string normalPaybookEndDate { get; private set; } = "";
        public long normalPaybookRemainDate { get; private set; }
        public string classPaybookType { get; private set; } = "";
        public long classPaybookMoney { get; private set; }
        public string classPaybookEndDate { get; private set; } = "";
        public long classPaybookRemainDate { get; private set; }
        public long hoguRobotMoney { get; private set; }
        public long classBankMoney { get; private set; }
        public long curStar { get; private set; }
        public long ownStarLimit { get; private set; }
        public long piggyPoint { get; private set; }
        public long piggyPointMax { get; private set; } = DefaultPiggyPointMax;
        /// <summary>Seconds.</summary>
        public long piggyPointRemainTime { get; private set; }

        private Action? _changed;
        private int _observers;

        /// <summary>
        /// Raised after an <see cref="Apply(AssetFields)"/> that changed an amount. An observer subscribes
        /// when its screen is shown and unsubscribes when the screen is destroyed.
        /// </summary>
        public event Action Changed
        {
            add { _changed += value; _observers++; }
            remove { if (_changed is not null && Array.IndexOf(_changed.GetInvocationList(), value) >= 0) { _changed -= value; _observers--; } }
        }

        /// <summary>How many observers are subscribed: a destroyed screen leaves none behind.</summary>
        public int Observers => _observers;

        /// <summary>The amounts an answer carried; a null member leaves its amount as it was.</summary>
        public void Apply(AssetFields fields)
        {
            ArgumentNullException.ThrowIfNull(fields);
            var changed = false;
            Set(fields.currMoney, () => currMoney, v => currMoney = v, ref changed);
            Set(fields.limitMoney, () => limitMoney, v => limitMoney = v, ref changed);
            Set(fields.safeBoxMoney, () => safeBoxMoney, v => safeBoxMoney = v, ref changed);
            Set(fields.limitSafeBoxMoney, () => limitSafeBoxMoney, v => limitSafeBoxMoney = v, ref changed);
            Set(fields.safeBoxEndDate, () => safeBoxEndDate, v => safeBoxEndDate = v, ref changed);
            Set(fields.safeBoxRemainDate, () => safeBoxRemainDate, v => safeBoxRemainDate = v, ref changed);
            Set(fields.extMoney, () => extMoney, v => extMoney = v, ref changed);
            Set(fields.extMoneyEndDate, () => extMoneyEndDate, v => extMoneyEndDate = v, ref changed);
            Set(fields.marbleCnt, () => marbleCnt, v => marbleCnt = v, ref changed);
            Set(fields.marbleLimit, () => marbleLimit, v => marbleLimit = v, ref changed);
            Set(fields.diaCnt, () => diaCnt, v => diaCnt = v, ref changed);
            if (fields.quilnCash is { } cash)
            {
                changed |= quilnCash != cash;
                quilnCash = cash;
                quilnCashChanges++;
            }
            Set(fields.quilnCashManual, () => quilnCashManual, v => quilnCashManual = v, ref changed);
            Set(fields.quilnCashBalance, () => quilnCashBalance, v => quilnCashBalance = v, ref changed);
            Set(fields.quilnCashTicket, () => quilnCashTicket, v => quilnCashTicket = v, ref changed);
            Set(fields.quilnCashEvent, () => quilnCashEvent, v => quilnCashEvent = v, ref changed);
            Set(fields.normalPaybookMoney, () => normalPaybookMoney, v => normalPaybookMoney = v, ref changed);
            Set(fields.normalPaybookEndDate, () => normalPaybookEndDate, v => normalPaybookEndDate = v, ref changed);
            Set(fields.normalPaybookRemainDate, () => normalPaybookRemainDate, v => normalPaybookRemainDate = v, ref changed);
            Set(fields.classPaybookType, () => classPaybookType, v => classPaybookType = v, ref changed);
            Set(fields.classPaybookMoney, () => classPaybookMoney, v => classPaybookMoney = v, ref changed);
            Set(fields.classPaybookEndDate, () => classPaybookEndDate, v => classPaybookEndDate = v, ref changed);
            Set(fields.classPaybookRemainDate, () => classPaybookRemainDate, v => classPaybookRemainDate = v, ref changed);
            Set(fields.hoguRobotMoney, () => hoguRobotMoney, v => hoguRobotMoney = v, ref changed);
            Set(fields.classBankMoney, () => classBankMoney, v => classBankMoney = v, ref changed);
            Set(fields.curStar, () => curStar, v => curStar = v, ref changed);
            Set(fields.ownStarLimit, () => ownStarLimit, v => ownStarLimit = v, ref changed);
            Set(fields.piggyPoint, () => piggyPoint, v => piggyPoint = v, ref changed);
            Set(fields.piggyPointMax, () => piggyPointMax, v => piggyPointMax = v, ref changed);
            Set(fields.piggyPointRemainTime, () => piggyPointRemainTime, v => piggyPointRemainTime = v, ref changed);
            if (changed) _changed?.Invoke();
        }

        /// <summary>The asset keys of an answer's object; a key the object does not carry leaves its amount as it was.</summary>
        public void Apply(Matgo.Core.JsonDictionary json) => Apply(AssetFields.Parse(json));

        /// <summary>The portal-cash object.</summary>
        public void ApplyQuilnCash(Matgo.Core.JsonDictionary cash) => Apply(AssetFields.OfQuilnCash(cash));

        /// <summary>The piggy-bank object.</summary>
        public void ApplyPiggyBank(Matgo.Core.JsonDictionary piggy) => Apply(AssetFields.OfPiggyBank(piggy));

        /// <summary>
        /// The period effects' amounts (both paybooks, the class bank, the robot's money): what the
        /// effects list no longer carries is cleared, then the effects' own amounts are applied.
        /// </summary>
        public void ApplyPeriodAmounts(AssetFields fields)
        {
            ArgumentNullException.ThrowIfNull(fields);
            Apply(fields with
            {
                normalPaybookMoney = fields.normalPaybookMoney ?? 0,
                normalPaybookEndDate = fields.normalPaybookEndDate ?? "",
                normalPaybookRemainDate = fields.normalPaybookRemainDate ?? 0,
                classPaybookType = fields.classPaybookType ?? "",
                classPaybookMoney = fields.classPaybookMoney ?? 0,
                classPaybookEndDate = fields.classPaybookEndDate ?? "",
                classPaybookRemainDate = fields.classPaybookRemainDate ?? 0,
                classBankMoney = fields.classBankMoney ?? 0,
                hoguRobotMoney = fields.hoguRobotMoney ?? 0,
            });
        }

        private static void Set<T>(T? value, Func<T> read, Action<T> write, ref bool changed) where T : struct
        {
            if (value is not { } v) return;
            changed |= !EqualityComparer<T>.Default.Equals(read(), v);
            write(v);
        }

        private static void Set(string? value, Func<string> read, Action<string> write, ref bool changed)
        {
            if (value is null) return;
            changed |= read() != value;
            write(value);
        }
    }
}
