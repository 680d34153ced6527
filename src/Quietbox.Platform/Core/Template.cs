using System.Numerics;

namespace Quietbox.Platform;

/// <summary>
/// An object description cloned into the scene at run time: a builder that makes a fresh tree
/// and sets its fields. Creation steps run after the builder returns, as for scene objects.
/// </summary>
public sealed class Template
{
    readonly Func<Scene, SceneObject?, SceneObject> build;

    public Template(string name, Func<Scene, SceneObject?, SceneObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    public SceneObject Instantiate(Scene scene, Transform? parent, Vector3? position = null, Quaternion? rotation = null)
    {
        var lifecycle = scene.Engine.Lifecycle;
        lifecycle.BeginBatch();
        SceneObject root;
        try
        {
            root = build(scene, parent?.Owner);
            if (position is { } p) root.Transform.Position = p;
            if (rotation is { } r) root.Transform.Rotation = r;
        }
        finally
        {
            lifecycle.EndBatch();
        }
        return root;
    }
}
