using Quietbox.Platform;

namespace Quietbox.Slime;

/// <summary>The click of one button of the bottom row: asks the row for its page.</summary>
public sealed class PageButton : Component
{
    public BottomScroll? row;
    public int gameIndex;

    public void Click() => row?.SetGame(gameIndex);
}
