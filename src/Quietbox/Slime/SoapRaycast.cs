using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Slime;

/// <summary>
/// Foam from the bar of soap: while the finger rubs the soap (a surface tagged "Soap") at least
/// <see cref="emissionThreshold"/> per frame, foam flows where it touches; resting, leaving the
/// soap or lifting stops it. Distances are in reference-canvas units, so the rub needed is the
/// same at any window size.
/// </summary>
public sealed class SoapRaycast : Component
{
    public ParticleSystem? soapParticles;
    /// <summary>Reference-canvas units per frame the finger must move for foam to flow.</summary>
    public float emissionThreshold = 6f;
    public Vector3 actualPos;
    public Vector3 previousPos;
    public Camera? mainCamera;
    public bool emitting;

    protected override void OnStart() => mainCamera = Scene.MainCamera;

    protected override void OnFrame()
    {
        if (Input.PointerHeld) Foam();
        else if (Input.PointerUp)
        {
            soapParticles?.Stop();
            emitting = false;
        }
    }

    void Foam()
    {
        if (mainCamera is null || soapParticles is null) return;
        var pointer = Input.PointerPosition;
        if (Scene.Physics3D.Raycast(mainCamera.ScreenPointToRay(pointer), float.PositiveInfinity, out var hit) && hit.SceneObject.Tag == "Soap")
        {
            var scale = Engine.Screen.CanvasScale;
            actualPos = new Vector3(scale > 0f ? pointer / scale : pointer, 0f);
            if (Vector3.Distance(actualPos, previousPos) < emissionThreshold)
            {
                emitting = false;
                soapParticles.Stop();
            }
            else if (!emitting)
            {
                soapParticles.Play();
                emitting = true;
            }
            soapParticles.Transform.Position = new Vector3(hit.Point.X, hit.Point.Y, -0.5f);
            previousPos = actualPos;
        }
        else if (soapParticles.IsPlaying)
        {
            soapParticles.Stop();
            emitting = false;
        }
    }
}
