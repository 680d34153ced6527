using Quietbox.Platform;

namespace Quietbox.Slime;

/// <summary>The row of toy buttons at the bottom: the k-th active button under <see cref="buttonsParent"/> opens page k.</summary>
public sealed class BottomScroll : Component
{
    public GameController? gameController;
    public Animator? bottomScrollPanelAnimator;
    public Transform? buttonsParent;

    readonly List<Button> found = new();
    /// <summary>Click handlers by button, in the order the row was wired.</summary>
    public readonly List<PageButton> Wired = new();

    protected override void OnStart()
    {
        if (buttonsParent is null) return;
        found.Clear();
        Collect(buttonsParent);
        for (var k = 0; k < found.Count; k++)
        {
            var page = found[k].SceneObject.GetComponent<PageButton>() ?? found[k].SceneObject.AddComponent<PageButton>();
            page.row = this;
            page.gameIndex = k;
            found[k].OnClick.AddListener(page.Click);
            Wired.Add(page);
        }
    }

    // The parent first, then its children depth-first in sibling order; only active buttons count.
    void Collect(Transform t)
    {
        if (!t.Owner.ActiveInHierarchy) return;
        if (t.Owner.GetComponent<Button>() is { } b) found.Add(b);
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i));
    }

    public void SetGame(int gameIndex)
    {
        if (gameController is null) return;
        switch (gameIndex)
        {
            case 0: gameController.BackToSlime(); break;
            case 1: gameController.SetSoapBubbles(); break;
            case 2: gameController.SetBubblePop(); break;
        }
    }

    public void OpenBottomScroll() => bottomScrollPanelAnimator?.Play("Open");
    public void CloseBottomScroll() => bottomScrollPanelAnimator?.Play("Close");
}
