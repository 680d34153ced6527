using Quietbox.Platform;

namespace Quietbox.Slime;

/// <summary>A second look drawn on the jelly's own mesh (glitter or stars inside it), so it dents and wobbles with the jelly.</summary>
public sealed class JellyShell : Component
{
    public Jellyfier? jelly;

    MeshRenderer? own;

    protected override void OnCreate() => own = GetComponent<MeshRenderer>();

    protected override void OnLateFrame()
    {
        if (own is not null && jelly?.mesh is { } m && own.Mesh != m) own.Mesh = m;
    }
}
