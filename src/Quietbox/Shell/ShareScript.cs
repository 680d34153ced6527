/*
 * Shares a text through Android's own intent classes, reached by the framework bridge. The text is
 * composed once on creation; a click then starts a coroutine that fills a send intent, wraps it in
 * a chooser and starts that from the current activity.
 */
using System.Collections;
using Quietbox.Platform;

namespace Quietbox.Shell;

/// <summary>Hands a short recommendation with the store link to the system's share sheet.</summary>
public sealed class ShareScript : Component
{
    string subject = "";
    string body = "";

    protected override void OnCreate()
    {
        subject = "Hey Check Out This Quietbox Games \n";
        body = "Hey, Check Out This Quietbox Game, Here is the link: " + ShellSettings.Of(Engine).StorePageUrl;
    }

    /// <summary>Bound to the share button.</summary>
    public void OnAndroidTextSharingClick() => StartSequence(ShareAndroidText(), nameof(ShareAndroidText));

    IEnumerator ShareAndroidText()
    {
        yield return Wait.EndOfFrame;
        var bridge = Engine.Services.Get<FrameworkBridge>();
        // Where no bridge is registered, the click ends here quietly and no sheet opens.
        if (bridge is null) yield break;
        var intentClass = bridge.GetClass(FrameworkBridge.IntentClass);
        var intent = bridge.New(FrameworkBridge.IntentClass);
        if (intent is null) yield break;
        // The action and extra keys are read from the Intent class itself, so they match what
        // receiving apps look up.
        intent.Call("setAction", intentClass.GetStatic<string>("ACTION_SEND"));
        intent.Call("setType", "text/plain");
        intent.Call("putExtra", intentClass.GetStatic<string>("EXTRA_SUBJECT"), subject);
        intent.Call("putExtra", intentClass.GetStatic<string>("EXTRA_TITLE"), "TITLE");
        intent.Call("putExtra", intentClass.GetStatic<string>("EXTRA_TEXT"), body);
        var chooser = intentClass.CallStatic<FrameworkObject>("createChooser", intent, "Share Via");
        var activity = bridge.GetClass(FrameworkBridge.PlayerActivityClass).GetStatic<FrameworkObject>("currentActivity");
        // The chooser is launched from an activity, so with none current nothing is shown.
        activity?.Call("startActivity", chooser);
    }
}
