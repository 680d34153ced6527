namespace Quietbox.Platform;

/// <summary>
/// Where particles start and which way they fly, in the emitter's local space:
/// Circle — on a disc of the x-y plane, outward within it; Cone — from a disc of the x-y plane
/// along +z, spreading up to Angle at the rim; Sphere — inside a ball, outward; Box — inside a box,
/// along +z. Arc limits Circle and Cone to a slice starting at +x, counter-clockwise.
/// </summary>
public enum ParticleShape { Circle, Cone, Sphere, Box }
