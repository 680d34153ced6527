/*
 * Records shared texts in order, without showing or sending them.
 */
namespace Quietbox.Platform;

public sealed class FakeShareTarget : IShareTarget
{
    public List<ShareText> Shared { get; } = new();
    public void Share(ShareText text) => Shared.Add(text);
}
