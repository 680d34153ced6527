namespace Quietbox.Platform;

/// <summary>What a share sheet was asked to send: plain text with its subject and titles.</summary>
public sealed record ShareText(string? MimeType, string? Subject, string? Title, string? Text, string? ChooserTitle);

/// <summary>Where the framework bridge hands a started share intent (the desktop copies it to the clipboard).</summary>
public interface IShareTarget
{
    void Share(ShareText text);
}
