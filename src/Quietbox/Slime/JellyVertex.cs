using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Slime;

/// <summary>
/// One vertex of the jelly: a damped spring tied to its rest position. All vectors are in the
/// slime object's local space and every step takes the seconds it covers, so the owner decides
/// how a frame is split.
/// </summary>
public sealed class JellyVertex
{
    public int vertexIndex;
    public Vector3 initialVertexPosition;
    public Vector3 currentVertexPosition;
    public Vector3 currentVelocity;

    public JellyVertex(int _vertexIndex, Vector3 _initialVertexPosition, Vector3 _currentVertexPosition, Vector3 _currentVelocity)
    {
        vertexIndex = _vertexIndex;
        initialVertexPosition = _initialVertexPosition;
        currentVertexPosition = _currentVertexPosition;
        currentVelocity = _currentVelocity;
    }

    /// <summary>The pull back to rest: velocity loses the displacement times the spring strength per second.</summary>
    public void UpdateVelocity(float _bounceSpeed, float _dt) =>
        currentVelocity -= GetCurrentDisplacement() * _bounceSpeed * _dt;

    /// <summary>Damping: the fraction <paramref name="_stiffness"/> of the velocity is removed per second.</summary>
    public void Settle(float _stiffness, float _dt) => currentVelocity *= 1f - _stiffness * _dt;

    /// <summary>Moves the vertex by its velocity over <paramref name="_dt"/> seconds.</summary>
    public void Move(float _dt) => currentVertexPosition += currentVelocity * _dt;

    public Vector3 GetCurrentDisplacement() => currentVertexPosition - initialVertexPosition;

    /// <summary>
    /// A press at the world point <paramref name="_position"/> (seen through <paramref name="_transform"/>)
    /// changes this vertex's velocity; its position moves on the next update.
    /// </summary>
    public void ApplyPressureToVertex(Transform _transform, Vector3 _position, float _pressure, float _targetElevation,
        float _follow, float _maxFollow, float _aoe, float _sum, float _dt) =>
        ApplyPressureFromLocalPoint(_transform.InverseTransformPoint(_position), _pressure, _targetElevation, _follow, _maxFollow, _aoe, _sum, _dt);

    /// <summary>
    /// The same push with the pressed point already in local space (the jelly converts it once
    /// for all its vertices). Returns false when the push was not a finite number and was skipped.
    /// </summary>
    public bool ApplyPressureFromLocalPoint(Vector3 local, float _pressure, float _targetElevation,
        float _follow, float _maxFollow, float _aoe, float _sum, float _dt)
    {
        var d = currentVertexPosition - local;
        var r = d.Length();
        var p = _pressure / (Falloff(r, _aoe) + _sum);
        var push = d * (p * _dt) + new Vector3(0f, 0f, 1f) * _targetElevation * p;
        var finite = float.IsFinite(push.X) && float.IsFinite(push.Y) && float.IsFinite(push.Z);
        if (finite) currentVelocity += push;

        // The follow push: the present sideways displacement, weighted by closeness to the press.
        var displacement = GetCurrentDisplacement();
        var f = new Vector3(displacement.X, displacement.Y, 0f) * _follow / r;
        if (float.IsFinite(f.X) && float.IsFinite(f.Y) && f.Length() < _maxFollow) currentVelocity += f;
        return finite;
    }

    // r ^ aoe; the common whole exponents skip the general power function (they give the same value).
    static float Falloff(float r, float aoe) => aoe switch
    {
        0f => 1f,
        1f => r,
        2f => r * r,
        3f => r * r * r,
        _ => MathF.Pow(r, aoe),
    };
}
