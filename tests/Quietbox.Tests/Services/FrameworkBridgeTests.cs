/*
 * Drives the bridge the way a caller of the Android framework would, by class, field and method
 * name, and checks what comes out on the desktop side. Each test gets a bridge from registered
 * services, asks it for classes and objects, and then compares the clipboard, toast, fake
 * vibrator, call log or engine log with the calls made. Member names and argument types are
 * resolved at run time, so a misspelt name shows up as a warning and an empty result, not as a
 * build error.
 */
using Quietbox.Desktop;
using Quietbox.Shell.Overlay;
using Quietbox.Platform;
using Xunit;

namespace Quietbox.Tests.Services;

public class FrameworkBridgeTests
{
    /// <summary>
    /// The trailing space and line break matter: the clipboard text is this string followed
    /// directly by Body, with no separator added.
    /// </summary>
    const string Subject = "Hey Check Out This Quietbox Games \n";
    const string Body = "Hey, Check Out This Quietbox Game, Here is the link: https://quietbox.example/app";

    /// <summary>
    /// The order counts: the intent must hold its action, type and extras before createChooser
    /// wraps it, and the chooser is what startActivity receives. Nothing is returned, so callers
    /// look at the clipboard and the share record instead.
    /// </summary>
    static void ShareLikeTheApp(FrameworkBridge bridge)
    {
        var intentClass = bridge.GetClass(FrameworkBridge.IntentClass);
        var intent = bridge.New(FrameworkBridge.IntentClass)!;
        intent.Call("setAction", intentClass.GetStatic<string>("ACTION_SEND"));
        intent.Call("setType", "text/plain");
        intent.Call("putExtra", intentClass.GetStatic<string>("EXTRA_SUBJECT"), Subject);
        intent.Call("putExtra", intentClass.GetStatic<string>("EXTRA_TITLE"), "TITLE");
        intent.Call("putExtra", intentClass.GetStatic<string>("EXTRA_TEXT"), Body);
        var chooser = intentClass.CallStatic<FrameworkObject>("createChooser", intent, "Share Via");
        var activity = bridge.GetClass(FrameworkBridge.PlayerActivityClass).GetStatic<FrameworkObject>("currentActivity")!;
        activity.Call("startActivity", chooser);
    }

    [Fact]
    public void ShareSequencePutsSubjectThenBodyOnTheClipboardWithAToast()
    {
        var e = TestKit.Fixture(_ => { });
        var clipboard = new FakeClipboard();
        var d = AppServices.Register(e, new AppServiceOptions { Clipboard = clipboard });
        ShareLikeTheApp(d.Bridge);
        Assert.Equal(Subject + Body, clipboard.Text);
        // The record keeps the title and the chooser heading too, although the clipboard gets just
        // the subject and body.
        Assert.Equal(new ShareText("text/plain", Subject, "TITLE", Body, "Share Via"), d.Share.Last);
        Assert.True(d.Toasts.Visible);
        Assert.Equal(ClipboardShareTarget.CopiedMessage, d.Toasts.Text);
        // Any warning or error would mean that some call in the sequence was not understood by the
        // bridge.
        Assert.Equal(0, e.Log.Lines.Count(l => l.level != LogLevel.Info));
    }

    [Fact]
    public void ConstantsAreTheFrameworksOwnStrings()
    {
        var e = TestKit.Fixture(_ => { });
        var b = FakeServices.Register(e).Bridge;
        var intent = b.GetClass("android.content.Intent");
        Assert.Equal("android.intent.action.SEND", intent.GetStatic<string>("ACTION_SEND"));
        Assert.Equal("android.intent.extra.SUBJECT", intent.GetStatic<string>("EXTRA_SUBJECT"));
        Assert.Equal("android.intent.extra.TITLE", intent.GetStatic<string>("EXTRA_TITLE"));
        Assert.Equal("android.intent.extra.TEXT", intent.GetStatic<string>("EXTRA_TEXT"));
        Assert.Equal("vibrator", b.GetClass("android.content.Context").GetStatic<string>("VIBRATOR_SERVICE"));
    }

    /// <summary>
    /// Fetches the vibrator service twice, once from the activity and once from the application
    /// context. Both reach one device, but they must keep separate ids so that the log shows which
    /// object a call was made on.
    /// </summary>
    [Fact]
    public void VibratorCallsReachTheDeviceAndTheLogTellsTheTwoServicesApart()
    {
        var e = TestKit.Fixture(_ => { });
        var f = FakeServices.Register(e);
        var b = f.Bridge;
        var activity = b.GetClass(FrameworkBridge.PlayerActivityClass).GetStatic<FrameworkObject>("currentActivity")!;
        var vibrator = activity.Call<FrameworkObject>("getSystemService", "vibrator")!;
        var context = activity.Call<FrameworkObject>("getApplicationContext")!;
        vibrator.Call("vibrate", 250L);
        // The second argument is the repeat index; -1 plays the pattern once. It appears after the
        // @ in the fake's record.
        vibrator.Call("vibrate", new long[] { 0, 100, 50, 100 }, -1);
        vibrator.Call("cancel");
        var service = b.GetClass("android.content.Context").GetStatic<string>("VIBRATOR_SERVICE");
        var contextVibrator = context.Call<FrameworkObject>("getSystemService", service)!;
        // Switched off after the buzzes, so that hasVibrator has to report the device's present
        // state.
        f.Vibrator.HasVibrator = false;
        Assert.False(contextVibrator.Call<bool>("hasVibrator"));

        Assert.Equal(["ms:250", "pattern:0,100,50,100@-1", "cancel"], f.Vibrator.Calls);
        Assert.NotEqual(vibrator.Id, contextVibrator.Id);
        // Single also fails if the query was logged twice.
        var has = b.CallLog.Single(c => c.Member == "hasVibrator");
        Assert.Equal(contextVibrator.Id, has.ObjectId);
        Assert.All(b.CallLog.Where(c => c.Member is "vibrate" or "cancel"), c => Assert.Equal(vibrator.Id, c.ObjectId));
    }

    [Fact]
    public void ALongSessionOfBuzzingKeepsOnlyTheLatestCalls()
    {
        var e = TestKit.Fixture(_ => { });
        var b = FakeServices.Register(e).Bridge;
        var activity = b.GetClass(FrameworkBridge.PlayerActivityClass).GetStatic<FrameworkObject>("currentActivity")!;
        var vibrator = activity.Call<FrameworkObject>("getSystemService", "vibrator")!;
        for (var i = 0; i < 5000; i++) vibrator.Call("vibrate", (long)i);
        // 5000 calls must not grow the log past its capacity; the lower bound rules out a log that
        // was simply emptied.
        Assert.InRange(b.CallLog.Count, 1, FrameworkBridge.CallLogCapacity);
        // The newest entry is last. The loop ends at i = 4999, passed as a long, so the expected
        // value has to be a long as well.
        Assert.Equal(4999L, b.CallLog[^1].Args[0]);
    }

    [Fact]
    public void BadCallsLogAndReturnNothing()
    {
        var e = TestKit.Fixture(_ => { });
        var b = FakeServices.Register(e).Bridge;
        Assert.False(b.GetClass("android.nope.Missing").Exists);
        Assert.Null(b.GetClass(FrameworkBridge.IntentClass).GetStatic<string>("NO_SUCH_FIELD"));
        var intent = b.New(FrameworkBridge.IntentClass)!;
        Assert.Null(intent.Call("putExtra", 42, "x"));                           // key must be a string
        // A mismatched result type gives the default of the type asked for, here 0, and does not
        // throw.
        Assert.Equal(0, intent.Call<int>("setType", "text/plain"));             // wrong result type asked
        var activity = b.GetClass(FrameworkBridge.PlayerActivityClass).GetStatic<FrameworkObject>("currentActivity")!;
        Assert.Null(activity.Call("getSystemService", "location"));
        // Five calls above are bad: the missing class, the missing field, the integer key, the
        // wrong result type and the unknown service. Each should leave at least one warning.
        Assert.True(e.Log.Lines.Count(l => l.level == LogLevel.Warning) >= 5);
    }
}
