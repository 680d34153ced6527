using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Toys.Pen;

/// <summary>
/// Clicks the pen on each tap whose ray hits its clicked part: the part jumps between its two
/// positions and the matching click plays.
/// </summary>
public sealed class PenScript : Component
{
    /// <summary>1 = the clicked part at rest, 2 = pushed out; kept for the whole run.</summary>
    public static int TheNumber = 1;

    /// <summary>Click played when the part goes out.</summary>
    public AudioSource? Click1;
    /// <summary>Click played when the part goes back.</summary>
    public AudioSource? Click2;
    /// <summary>The clicked part, so the pen can look as the user left it on return.</summary>
    public Transform? penPart;

    const float MaxDistance = 100f;
    static readonly Vector3 Rest = Vector3.Zero;
    static readonly Vector3 Out = new(0.5f, 0f, 0f);

    protected override void OnStart()
    {
        // Coming back to a pen left out: show it out, so the first tap visibly clicks it back in.
        if (TheNumber == 2 && penPart is not null) penPart.LocalPosition = Out;
    }

    /// <summary>Writes the given object's name to the log.</summary>
    public void PrintName(SceneObject? go)
    {
        if (go is null) { Log.Warn("PenScript.PrintName: no object given."); return; }
        Log.Write(go.Name);
    }

    /// <summary>Clicks the pen: moves <paramref name="target"/> to its other position with its click.</summary>
    internal void Click(Transform target)
    {
        if (TheNumber == 2)
        {
            Play(Click2);
            target.LocalPosition = Rest;
            TheNumber = 1;
        }
        else
        {
            Play(Click1);
            target.LocalPosition = Out;
            TheNumber = 2;
        }
    }

    void Play(AudioSource? click)
    {
        if (click is null) return;
        // A real pen never clicks quite the same twice.
        click.Pitch = Random.Range(0.95f, 1.05f);
        click.Play();
    }

    protected override void OnFrame()
    {
        if (!Input.GetMouseButtonDown(0)) return;
        var cam = Scene.MainCamera;
        if (cam is null) return;
        var ray = cam.ScreenPointToRay(Input.PointerPosition);
        if (!Scene.Physics3D.Raycast(ray, MaxDistance, out var hit) || hit.Transform is null) return;
        Click(hit.Transform);
    }
}
