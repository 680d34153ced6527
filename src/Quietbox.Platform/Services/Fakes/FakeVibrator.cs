namespace Quietbox.Platform;

/// <summary>Records vibration requests in order.</summary>
public sealed class FakeVibrator : IVibrator
{
    public bool HasVibrator { get; set; } = true;
    /// <summary>Every call in order: "default", "ms:300", "pattern:0,100,50,100@-1", "cancel".</summary>
    public List<string> Calls { get; } = new();
    public int DefaultCount { get; private set; }

    public void Vibrate() { DefaultCount++; Calls.Add("default"); }
    public void Vibrate(long milliseconds) => Calls.Add("ms:" + milliseconds);
    public void Vibrate(long[] pattern, int repeat) => Calls.Add("pattern:" + string.Join(",", pattern ?? []) + "@" + repeat);
    public void Cancel() => Calls.Add("cancel");
}
