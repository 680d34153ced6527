using Quietbox.Platform;

namespace Quietbox.Slime;

/// <summary>
/// One bubble of the playground's wrap: a finger sliding onto it pops it once (a mouse only while
/// its button is held; moving over the sheet without a press pops nothing), and so does a press
/// that lands on it.
/// </summary>
public sealed class BubbleWrap : Component
{
    public SpriteRenderer? renderer;
    public Collider2D? collider;
    public Sprite? explodedBubble;
    public Sprite? bubble;

    public bool Popped => collider is { Enabled: false };

    protected override void OnStart() => bubble = renderer?.Sprite;

    protected override void OnPointerEnterCollider()
    {
        if (Input.PointerHeld) Pop();
    }

    protected override void OnPointerDownOnCollider() => Pop();

    void Pop()
    {
        if (collider is { Enabled: false }) return;
        if (renderer is not null) renderer.Sprite = explodedBubble;
        if (collider is not null) collider.Enabled = false;
        SceneObject.GetComponentInParent<BubbleWrapParent>()?.PlayPopSound();
    }

    public void Reset()
    {
        if (renderer is not null && bubble is not null) renderer.Sprite = bubble;
        if (collider is not null) collider.Enabled = true;
    }
}
