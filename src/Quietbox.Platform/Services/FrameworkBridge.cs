/*
 * Answers script calls made by class, member and arguments, and passes shares and vibrations on to
 * the host. Handles from GetClass and the objects reached from them forward into GetStatic,
 * CallStatic and Call, which record the call before matching it. A share goes from New through
 * setAction, setType and putExtra to startActivity on the activity; a vibration goes from
 * getSystemService to vibrate. The activity, the application and their vibrator objects are made
 * on first use and then reused.
 */
namespace Quietbox.Platform;

/// <summary>
/// The bridge to the framework classes the share and vibration scripts use, by class name. The
/// classes behave as on the phone where that matters to the scripts (intents carry their action,
/// type and extras; the chooser wraps an intent); what starting an intent or vibrating does is the
/// host's, through <see cref="IShareTarget"/> and <see cref="IVibrator"/>. Every call is logged in
/// <see cref="CallLog"/> (the last <see cref="CallLogCapacity"/> of them, so a long session of
/// buzzing does not grow it without end). Bad calls (unknown class, method or arguments) log a warning and return null.
/// </summary>
public sealed class FrameworkBridge
{
    public const string IntentClass = "android.content.Intent";
    public const string ContextClass = "android.content.Context";
    public const string VibratorClass = "android.os.Vibrator";
    /// <summary>Our platform layer's class that exposes the current activity.</summary>
    public const string PlayerActivityClass = "com.quietbox.platform.PlayerActivity";
    public const string ActivityClass = "com.quietbox.platform.QuietboxActivity";
    public const string ApplicationClass = "com.quietbox.platform.QuietboxApplication";

    public const string ActionSend = "android.intent.action.SEND";
    public const string ActionChooser = "android.intent.action.CHOOSER";
    public const string ExtraSubject = "android.intent.extra.SUBJECT";
    public const string ExtraTitle = "android.intent.extra.TITLE";
    public const string ExtraText = "android.intent.extra.TEXT";
    public const string ExtraIntent = "android.intent.extra.INTENT";
    public const string VibratorService = "vibrator";

    readonly Log log;
    readonly IShareTarget share;
    readonly IVibrator vibrator;
    readonly List<BridgeCall> calls = new();
    /// <summary>
    /// Raised before use, so the first object gets id 1 and 0 stays free to mark class-level calls
    /// in the log.
    /// </summary>
    int nextId;
    /// <summary>
    /// Cached so that asking again gives the same object with the same id.
    /// </summary>
    FrameworkObject? activity, application, activityVibrator, applicationVibrator;

    public FrameworkBridge(Log log, IShareTarget share, IVibrator vibrator)
    {
        this.log = log;
        this.share = share;
        this.vibrator = vibrator;
    }

    /// <summary>Calls kept in <see cref="CallLog"/>; the oldest tenth goes when it is full.</summary>
    public const int CallLogCapacity = 1000;

    /// <summary>
    /// A live view, not a snapshot: later calls, trimming and ClearCallLog change what a holder
    /// sees.
    /// </summary>
    public IReadOnlyList<BridgeCall> CallLog => calls;
    public void ClearCallLog() => calls.Clear();

    /// <summary>
    /// Gives a handle even for an unknown or null name, so callers need no null check; they see the
    /// difference in Exists. The activity and application classes are not offered here: their
    /// objects are reached through currentActivity and getApplicationContext.
    /// </summary>
    public FrameworkClass GetClass(string className)
    {
        var exists = className is IntentClass or ContextClass or VibratorClass or PlayerActivityClass;
        if (!exists) log.Warn($"Framework bridge: no class '{className}'.");
        return new FrameworkClass(this, className ?? "", exists);
    }

    /// <summary>Constructs an object of <paramref name="className"/>; only intents can be constructed.</summary>
    public FrameworkObject? New(string className, params object?[] args)
    {
        // A literal null passed for a params array arrives as a null array, not as one null
        // argument, and is treated as no arguments.
        args ??= [];
        // Recorded before any check, so refused calls appear in the log too.
        Record(BridgeCallKind.New, className, 0, "<new>", args);
        if (className != IntentClass) return Refuse<FrameworkObject>($"cannot construct '{className}'");
        var data = new IntentData();
        // No arguments give an intent with a null action, a string becomes the action, and a first
        // argument of another type, such as 5, is refused.
        if (args.Length >= 1 && args[0] is string action) data.Action = action;
        else if (args.Length > 0) return Refuse<FrameworkObject>($"no constructor {IntentClass}({Describe(args)})");
        return Make(IntentClass, data);
    }

    internal object? GetStatic(FrameworkClass cls, string field)
    {
        Record(BridgeCallKind.GetStatic, cls.Name, 0, field, []);
        switch (cls.Name, field)
        {
            case (IntentClass, "ACTION_SEND"): return ActionSend;
            case (IntentClass, "ACTION_CHOOSER"): return ActionChooser;
            case (IntentClass, "EXTRA_SUBJECT"): return ExtraSubject;
            case (IntentClass, "EXTRA_TITLE"): return ExtraTitle;
            case (IntentClass, "EXTRA_TEXT"): return ExtraText;
            case (IntentClass, "EXTRA_INTENT"): return ExtraIntent;
            case (ContextClass, "VIBRATOR_SERVICE"): return VibratorService;
            // Made at the first read; the activity has no state, so null is passed.
            case (PlayerActivityClass, "currentActivity"): return activity ??= Make(ActivityClass, null);
            default: return Refuse<object>($"no static field {cls.Name}.{field}");
        }
    }

    internal object? CallStatic(FrameworkClass cls, string method, object?[] args)
    {
        args ??= [];
        Record(BridgeCallKind.CallStatic, cls.Name, 0, method, args);
        // The State pattern lets through intent objects only; passing the activity, for example,
        // ends in the refusal below.
        if (cls.Name == IntentClass && method == "createChooser" && args.Length == 2 && args[0] is FrameworkObject { State: IntentData } target)
        {
            var chooser = new IntentData { Action = ActionChooser };
            // Holds the intent object itself, so extras put on it after the chooser is made are
            // still shared.
            chooser.Extras[ExtraIntent] = target;
            chooser.Extras[ExtraTitle] = args[1]?.ToString();
            return Make(IntentClass, chooser);
        }
        return Refuse<object>($"no static method {cls.Name}.{method}({Describe(args)})");
    }

    internal object? Call(FrameworkObject self, string method, object?[] args)
    {
        args ??= [];
        Record(BridgeCallKind.Call, self.ClassName, self.Id, method, args);
        return self.ClassName switch
        {
            IntentClass => CallIntent(self, (IntentData)self.State!, method, args),
            ActivityClass or ApplicationClass => CallContext(self, method, args),
            VibratorClass => CallVibrator(self, method, args),
            _ => Refuse<object>($"no method {self.ClassName}.{method}"),
        };
    }

    object? CallIntent(FrameworkObject self, IntentData data, string method, object?[] args)
    {
        switch (method)
        {
            // Null is accepted and clears the action; returning self lets scripts chain the
            // setters.
            case "setAction" when args.Length == 1 && args[0] is string or null:
                data.Action = (string?)args[0];
                return self;
            case "setType" when args.Length == 1 && args[0] is string or null:
                data.Type = (string?)args[0];
                return self;
            case "putExtra" when args.Length == 2 && args[0] is string key:
                // A value of any type is stored and an existing key is overwritten. Only strings
                // are read back for sharing: an EXTRA_TEXT of 5 is kept here but shared as null
                // text.
                data.Extras[key] = args[1];
                return self;
            case "getAction" when args.Length == 0: return data.Action;
            case "getType" when args.Length == 0: return data.Type;
            default: return Refuse<object>($"no method {IntentClass}.{method}({Describe(args)})");
        }
    }

    object? CallContext(FrameworkObject self, string method, object?[] args)
    {
        switch (method)
        {
            case "getSystemService" when args.Length == 1 && args[0] is string name:
                if (name != VibratorService) return Refuse<object>($"no system service '{name}' on this platform");
                // Each context hands out its own service object, as the scripts rely on telling them apart.
                return self.ClassName == ActivityClass
                    ? activityVibrator ??= Make(VibratorClass, self)
                    : applicationVibrator ??= Make(VibratorClass, self);
            case "getApplicationContext" when args.Length == 0:
                return application ??= Make(ApplicationClass, null);
            // Only the activity can start an intent; the same call on the application object is
            // refused.
            case "startActivity" when self.ClassName == ActivityClass && args.Length == 1 && args[0] is FrameworkObject { State: IntentData } intent:
                StartActivity((IntentData)intent.State!);
                return null;
            default: return Refuse<object>($"no method {self.ClassName}.{method}({Describe(args)})");
        }
    }

    void StartActivity(IntentData intent)
    {
        string? chooserTitle = null;
        if (intent.Action == ActionChooser)
        {
            // Must be read before intent is replaced by the inner one, whose own EXTRA_TITLE is a
            // separate value passed on below.
            chooserTitle = intent.ExtraString(ExtraTitle);
            // Unwraps one level only. A chooser inside a chooser still has the chooser action
            // afterwards, so the next check logs it and starts nothing.
            if (intent.Extras.TryGetValue(ExtraIntent, out var inner) && inner is FrameworkObject { State: IntentData d }) intent = d;
            else { log.Warn("Framework bridge: a chooser without an intent to choose for; nothing started."); return; }
        }
        if (intent.Action != ActionSend)
        {
            log.Warn($"Framework bridge: nothing here handles the action '{intent.Action}'.");
            return;
        }
        // Missing or non-string extras arrive as null, and so does the chooser title when the send
        // intent was started directly.
        share.Share(new ShareText(intent.Type, intent.ExtraString(ExtraSubject), intent.ExtraString(ExtraTitle), intent.ExtraString(ExtraText), chooserTitle));
    }

    object? CallVibrator(FrameworkObject self, string method, object?[] args)
    {
        switch (method)
        {
            // The number and types of arguments pick the overload: vibrate(300) is a single
            // duration, while an array and a number are a pattern with its repeat index.
            case "vibrate" when args.Length == 1 && TryLong(args[0], out var ms):
                vibrator.Vibrate(ms);
                return null;
            case "vibrate" when args.Length == 2 && TryLongArray(args[0], out var pattern) && TryLong(args[1], out var repeat):
                // Clamped because a plain cast would wrap: a repeat of 5000000000 becomes
                // 2147483647 here instead of 705032704.
                vibrator.Vibrate(pattern, (int)Math.Clamp(repeat, int.MinValue, int.MaxValue));
                return null;
            case "cancel" when args.Length == 0:
                vibrator.Cancel();
                return null;
            case "hasVibrator" when args.Length == 0:
                return vibrator.HasVibrator;
            default: return Refuse<object>($"no method {VibratorClass}.{method}({Describe(args)})");
        }
    }

    /// <summary>
    /// Arguments arrive boxed, and a boxed int does not match long, so each accepted width has its
    /// own case. Null, strings and floating-point numbers give false, which leads to the refusal.
    /// </summary>
    static bool TryLong(object? o, out long v)
    {
        switch (o)
        {
            case long l: v = l; return true;
            case int i: v = i; return true;
            case short s: v = s; return true;
            case byte b: v = b; return true;
            default: v = 0; return false;
        }
    }

    static bool TryLongArray(object? o, out long[] v)
    {
        switch (o)
        {
            // Passed on as the caller's own array, while an int array is widened into a new one.
            case long[] l: v = l; return true;
            case int[] ints:
                v = new long[ints.Length];
                for (var i = 0; i < ints.Length; i++) v[i] = ints[i];
                return true;
            default: v = []; return false;
        }
    }

    FrameworkObject Make(string className, object? state) => new(this, className, ++nextId, state);

    void Record(BridgeCallKind kind, string className, int id, string member, object?[] args)
    {
        // At 1000 entries the oldest 100 go, so the log holds 901 after the new one is added.
        // Removing a batch avoids shifting the whole list on every call once it is full.
        if (calls.Count >= CallLogCapacity) calls.RemoveRange(0, CallLogCapacity / 10);
        // The copy keeps the entry unchanged if the caller reuses its argument array, but it is
        // shallow: a pattern array inside it is still shared.
        calls.Add(new BridgeCall(kind, className, id, member, (object?[])args.Clone()));
    }

    /// <summary>
    /// Logs and returns null in one expression, so each failing branch can simply return it; T only
    /// fits the result to the caller's return type.
    /// </summary>
    T? Refuse<T>(string why) where T : class
    {
        log.Warn("Framework bridge: " + why + ".");
        return null;
    }

    internal void Warn(string text) => log.Warn("Framework bridge: " + text + ".");

    /// <summary>
    /// Lists type names rather than values, so a refusal for (5, null) reads "Int32, null".
    /// </summary>
    static string Describe(object?[] args)
    {
        var parts = new string[args.Length];
        for (var i = 0; i < args.Length; i++) parts[i] = args[i]?.GetType().Name ?? "null";
        return string.Join(", ", parts);
    }

    internal static T? Convert<T>(object? value, FrameworkBridge bridge, string what)
    {
        // Null passes without a warning, since it is a normal result of calls such as vibrate, and
        // a refused call has already logged. For a value type it becomes the default, so a refused
        // hasVibrator call read as bool gives false.
        if (value is null) return default;
        // Matches the exact boxed type without numeric conversion: an int result asked for as long
        // warns and gives 0.
        if (value is T t) return t;
        bridge.Warn($"{what} gives a {value.GetType().Name}, not a {typeof(T).Name}");
        return default;
    }
}
