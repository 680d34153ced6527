using Quietbox.Platform;

namespace Quietbox.Desktop;

/// <summary>What a sorted world item is, so the renderer can hand it to its drawer without a type test per frame.</summary>
internal enum DrawKind : byte { Sprite, Line, Particles, Mesh, WorldCanvas }

/// <summary>
/// One depth-first pass over the active hierarchy per frame, collecting what each drawer needs in
/// hierarchy order. Buffers are reused, so the walk allocates nothing once they have grown.
/// </summary>
internal sealed class SceneWalk
{
    internal struct Item<T>
    {
        public T Component;
        public int Order;   // the kind's sorting order
        public int Index;   // hierarchy order, the tie-breaker
        public DrawKind Kind;
    }

    public readonly List<Item<Camera>> Cameras = new(4);
    /// <summary>Every mesh renderer in hierarchy order (the opaque pass takes these).</summary>
    public readonly List<Item<MeshRenderer>> Meshes = new(64);
    /// <summary>Sprites, lines, particles, meshes and world-space canvases by sorting order, then hierarchy order.</summary>
    public readonly List<Item<Component>> World = new(256);
    public readonly List<Item<Canvas>> Canvases = new(8);

    int index;

    /// <summary>Walks the loaded scene, then the persistent one (whose canvases draw over the scene's at equal order).</summary>
    public void Collect(Scene? scene, Scene? persistent = null)
    {
        Cameras.Clear();
        Meshes.Clear();
        World.Clear();
        Canvases.Clear();
        index = 0;
        if (scene is null) return;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Visit(roots[i]);
        if (persistent is not null)
        {
            roots = persistent.Roots;
            for (var i = 0; i < roots.Count; i++) Visit(roots[i]);
        }
        Sort(Cameras);
        Sort(World);
        Sort(Canvases);
    }

    void Visit(SceneObject o)
    {
        if (o.IsDestroyed || !o.ActiveSelf) return;
        var order = index++;
        var components = o.Components;
        var isCanvas = false;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || !c.Enabled) continue;
            switch (c)
            {
                case SpriteRenderer s:
                    World.Add(new Item<Component> { Component = s, Order = s.SortingOrder, Index = order, Kind = DrawKind.Sprite });
                    break;
                case LineRenderer l:
                    World.Add(new Item<Component> { Component = l, Order = l.SortingOrder, Index = order, Kind = DrawKind.Line });
                    break;
                case ParticleSystem p:
                    World.Add(new Item<Component> { Component = p, Order = p.SortingOrder, Index = order, Kind = DrawKind.Particles });
                    break;
                case MeshRenderer m:
                    Meshes.Add(new Item<MeshRenderer> { Component = m, Order = m.SortingOrder, Index = order, Kind = DrawKind.Mesh });
                    World.Add(new Item<Component> { Component = m, Order = m.SortingOrder, Index = order, Kind = DrawKind.Mesh });
                    break;
                case Camera cam:
                    Cameras.Add(new Item<Camera> { Component = cam, Order = cam.Depth, Index = order });
                    break;
                case Canvas canvas when canvas.Mode == CanvasMode.ScreenOverlay:
                    Canvases.Add(new Item<Canvas> { Component = canvas, Order = canvas.SortingOrder, Index = order });
                    isCanvas = true;
                    break;
                case Canvas canvas:
                    World.Add(new Item<Component> { Component = canvas, Order = canvas.SortingOrder, Index = order, Kind = DrawKind.WorldCanvas });
                    isCanvas = true;
                    break;
            }
        }
        // A canvas draws its own subtree; nested canvases are drawn with it, not again on their own.
        if (isCanvas) return;
        var t = o.Transform;
        for (var i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i).Owner);
    }

    // Insertion sort: stable, allocation-free, and the lists are nearly sorted frame to frame.
    static void Sort<T>(List<Item<T>> list)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var x = list[i];
            var j = i - 1;
            while (j >= 0 && (list[j].Order > x.Order || (list[j].Order == x.Order && list[j].Index > x.Index)))
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = x;
        }
    }
}
