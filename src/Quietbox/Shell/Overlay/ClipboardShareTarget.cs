/*
 * Share joins the two parts of a request through Compose and shows the toast only once the
 * clipboard has taken the text; an empty result or a failed copy ends in a logged warning, not an
 * exception.
 */
using Quietbox.Platform;

namespace Quietbox.Shell.Overlay;

/// <summary>A desktop has no share sheet: the share text (subject, then body) goes to the clipboard, with a toast saying so.</summary>
public sealed class ClipboardShareTarget : IShareTarget
{
    public const string CopiedMessage = "Share text copied to the clipboard";

    readonly IClipboard clipboard;
    readonly Toasts? toast;
    readonly Log log;

    public ClipboardShareTarget(IClipboard clipboard, Toasts? toast, Log log)
    {
        this.clipboard = clipboard;
        this.toast = toast;
        this.log = log;
    }

    public ShareText? Last { get; private set; }

    /// <summary>
    /// A null part counts as empty, and an empty part brings no separator: "Hi" with "there" gives
    /// "Hi\nthere", "Hi\n" with "there" gives the same, and "Hi" alone stays "Hi".
    /// </summary>
    public static string Compose(ShareText share)
    {
        var subject = share.Subject ?? "";
        var body = share.Text ?? "";
        if (subject.Length == 0) return body;
        if (body.Length == 0) return subject;
        return subject.EndsWith('\n') ? subject + body : subject + "\n" + body;
    }

    public void Share(ShareText text)
    {
        // Set before the checks, so it holds the request even when nothing was copied.
        Last = text;
        var composed = Compose(text);
        if (composed.Length == 0) { log.Warn("Share: nothing to share (no subject and no text)."); return; }
        try
        {
            clipboard.SetText(composed);
        }
        catch (Exception ex)
        {
            log.Warn($"Share: could not copy to the clipboard ({ex.Message}).");
            return;
        }
        log.Write("Share: text copied to the clipboard.");
        toast?.Show(CopiedMessage);
    }
}
