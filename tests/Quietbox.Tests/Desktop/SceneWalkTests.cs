/*
 * Builds a small scene holding each kind of world item and checks the lists that SceneWalk.Collect
 * fills from it. Names and kinds are joined into strings, so one comparison covers both which
 * items were taken and their order.
 */
using System.Numerics;
using Quietbox.Desktop;
using Quietbox.Platform;
using Xunit;

namespace Quietbox.Tests.Desktop;

public class SceneWalkTests
{
    [Fact]
    public void WorldItemsSortBySortingOrderThenHierarchyAndCanvasesKeepTheirSubtrees()
    {
        var e = TestKit.Fixture(s =>
        {
            s.Create("Camera").AddComponent<Camera>();
            // A and its child C share order 2, so their place in the hierarchy has to settle the
            // tie.
            var a = s.Create("A"); a.AddComponent<SpriteRenderer>().SortingOrder = 2;
            var b = s.Create("B"); b.AddComponent<LineRenderer>().SortingOrder = 0;
            var c = s.Create("C", a); c.AddComponent<ParticleSystem>().SortingOrder = 2;
            var d = s.Create("D"); d.AddComponent<MeshRenderer>().SortingOrder = -1;
            var hidden = s.Create("Hidden"); hidden.AddComponent<SpriteRenderer>(); hidden.SetActive(false);
            var off = s.Create("Off"); off.AddComponent<SpriteRenderer>().Enabled = false;
            var canvas = s.Create("Panel");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>().Mode = CanvasMode.WorldSpace;
            canvas.GetComponent<Canvas>()!.SortingOrder = 1;
            s.Create("InsidePanel", canvas).AddComponent<SpriteRenderer>();
        });
        var walk = new SceneWalk();
        walk.Collect(e.Scene);
        var names = new List<string>();
        foreach (var item in walk.World) names.Add($"{item.Component.SceneObject.Name}:{item.Kind}");
        // Orders run -1, 0, 1, 2, 2. The inactive object and the disabled renderer are left out,
        // and InsidePanel is missing because its sprite belongs to the panel's canvas.
        Assert.Equal(new[] { "D:Mesh", "B:Line", "Panel:WorldCanvas", "A:Sprite", "C:Particles" }, names);
        Assert.Single(walk.Meshes);
        Assert.Single(walk.Cameras);
        // The one canvas is in world space, so it is listed among the world items instead.
        Assert.Empty(walk.Canvases);
    }
}
