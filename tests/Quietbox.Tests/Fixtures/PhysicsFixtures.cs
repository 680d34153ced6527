using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Tests.Fixtures;

/// <summary>Small physics scenes shared by the determinism checks, in this process and in a child one.</summary>
public static class PhysicsFixtures
{
    /// <summary>Builders by name, for <see cref="FixtureHost"/>.</summary>
    public static readonly IReadOnlyDictionary<string, Action<Scene>> ByName = new Dictionary<string, Action<Scene>>
    {
        ["box-pile"] = s => BoxPile(s),
    };

    /// <summary>
    /// Boxes dropped in tilted layers onto a floor, so they tumble into each other and keep many
    /// contacts changing for a few seconds: the case where solver order shows in the result.
    /// </summary>
    public static void BoxPile(Scene s, int count = 40)
    {
        var cam = s.Create("Camera");
        cam.Transform.Position = new Vector3(0, 4, -14);
        cam.AddComponent<Camera>().Orthographic = false;
        var floor = s.Create("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        for (var i = 0; i < count; i++)
        {
            var b = s.Create("Box" + i);
            b.Transform.Position = new Vector3((i % 4) * 0.6f - 1f + (i / 4) * 0.05f, 1f + (i / 4) * 1.1f, (i % 3) * 0.3f);
            b.Transform.EulerAngles = new Vector3(i * 7, i * 13, i * 3);
            b.AddComponent<BoxCollider>().Size = Vector3.One;
            b.AddComponent<Rigidbody>().Mass = 1f + (i % 5) * 0.25f;
        }
    }
}
