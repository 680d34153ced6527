using Quietbox.Platform;

namespace Quietbox.Shared.Behaviours;

/// <summary>A clickable promotion icon; it opens its link, when it has one.</summary>
public sealed class ShowInGameIcon : Component
{
    SpriteRenderer? spr;
    Image? thisimage;
    public Sprite? loadedsprite;
    public string? loadedlink;

    protected override void OnCreate()
    {
        spr = GetComponent<SpriteRenderer>();
        thisimage = GetComponent<Image>();
        if (loadedsprite is not null)
        {
            if (spr is not null) spr.Sprite = loadedsprite;
            if (thisimage is not null) thisimage.Sprite = loadedsprite;
        }
    }

    /// <summary>Bound to the icon's button.</summary>
    public void OnButtonClick()
    {
        if (string.IsNullOrEmpty(loadedlink)) return;
        Engine.Services.Get<IBrowser>()?.Open(loadedlink);
    }
}
