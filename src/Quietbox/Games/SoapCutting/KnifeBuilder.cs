using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Games.SoapCutting;

/// <summary>
/// Builds the knife. In its own frame the blade runs along x, its edge points along +z and its
/// faces look along ±y, so the sharp pose (a quarter turn about x) stands it upright, edge down.
/// The origin is at the middle of the edge's top: at the working height the edge dips into the
/// top layer of the bar.
/// </summary>
internal static class KnifeBuilder
{
    const float EdgeDepth = 0.09f;

    public static KnifeControl Build(Scene s, Vector3 rest, int raycastLayer)
    {
        var knife = s.Create("Knife");
        knife.Transform.Position = rest;
        knife.Transform.EulerAngles = KnifeControl.SharpPose;

        var steel = new Material(Color.Hex("#D5DDE8")) { Name = "Steel", Shininess = 0.9f, SpecularStrength = 2.2f, RimLight = 0.3f, RimWidth = 0.35f, RimColor = Color.Hex("#F4F8FF") };
        var edgeSteel = new Material(Color.Hex("#F1F5FA")) { Name = "SteelEdge", Shininess = 0.95f, SpecularStrength = 2.6f };
        var handleMat = new Material(Color.Hex("#3B4478")) { Name = "KnifeHandle", Shininess = 0.5f, SpecularStrength = 0.8f, RimLight = 0.25f, RimColor = Color.Hex("#9AA8E8") };

        Part(s, knife, "Blade", new Vector3(0.8f, 0.018f, 0.29f), new Vector3(-0.05f, 0f, -0.095f), steel, 0.008f);
        Part(s, knife, "BladeEdge", new Vector3(0.8f, 0.008f, 0.05f), new Vector3(-0.05f, 0f, EdgeDepth - 0.025f), edgeSteel, 0.004f);
        Part(s, knife, "Bolster", new Vector3(0.045f, 0.05f, 0.15f), new Vector3(0.36f, 0f, -0.16f), steel, 0.015f);
        Part(s, knife, "Handle", new Vector3(0.5f, 0.075f, 0.12f), new Vector3(0.62f, 0f, -0.16f), handleMat, 0.035f);
        var rivet = Mesh.Sphere(0.016f, 12);
        foreach (var x in new[] { 0.5f, 0.74f })
            foreach (var y in new[] { -0.038f, 0.038f })
            {
                var r = s.Create("Rivet", knife);
                r.Transform.LocalPosition = new Vector3(x, y, -0.16f);
                var mr = r.AddComponent<MeshRenderer>();
                mr.Mesh = rivet;
                mr.Material = steel;
            }

        // The blade's flat pushes loose pieces along as the knife moves, in either pose.
        var blade = knife.AddComponent<BoxCollider>();
        blade.Center = new Vector3(-0.05f, 0f, -0.1f);
        blade.Size = new Vector3(0.8f, 0.03f, 0.28f);
        var body = knife.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;

        var edges = s.Create("Colliders", knife);
        var kc = edges.AddComponent<Knife_Colliders>();
        var sharp = s.Create("SharpEdge", edges);
        sharp.Transform.LocalPosition = new Vector3(-0.05f, 0f, EdgeDepth - 0.025f);
        var sharpBox = sharp.AddComponent<BoxCollider>();
        sharpBox.IsTrigger = true;
        // Deep across the blade, so a quick stroke still touches each piece it passes.
        sharpBox.Size = new Vector3(0.8f, 0.12f, 0.09f);
        sharp.AddComponent<Knife_Sharpe>();

        // The blunt edge looks back along the blade, so its shove sends a piece off the bar to the side, not over it.
        var blunt = s.Create("BluntEdge", edges);
        blunt.Transform.LocalPosition = sharp.Transform.LocalPosition;
        blunt.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
        blunt.AddComponent<BoxCollider>().Size = new Vector3(0.09f, 0.05f, 0.8f);
        blunt.AddComponent<Knife_Blunt>();
        blunt.SetActive(false);
        kc.sharpEdge = sharp;
        kc.bluntEdge = blunt;

        var control = knife.AddComponent<KnifeControl>();
        control.raycastLayer = raycastLayer;
        knife.AddComponent<Knife>();
        return control;
    }

    static void Part(Scene s, SceneObject knife, string name, Vector3 size, Vector3 at, Material mat, float radius)
    {
        var o = s.Create(name, knife);
        o.Transform.LocalPosition = at;
        var mr = o.AddComponent<MeshRenderer>();
        mr.Mesh = Mesh.RoundedBox(size, radius, 2);
        mr.Material = mat;
    }
}
